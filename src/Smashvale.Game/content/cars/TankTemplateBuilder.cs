/*
 * Builds a tank on a template root, and the shell it fires, out of generated meshes and physics
 * components. Build starts with the rigid body and the drive controller, goes on to hull, turret,
 * tracks and road wheels, and ends with the gun controller, weapon mounts, layer and dressing. The
 * controllers refer to objects made later, so Build keeps those in locals and assigns them once
 * they exist. Heights count from the ground at y = 0, and +z is forward.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Weapons;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Content.Cars;

/// <summary>
/// Builds the tank's object tree on a template root:
/// <code>
/// tank [RigidBody, VCK_TankController, VCK_TankGunController, CarInfo]
///   COM, Body/Collider, Parts/Body, Engine
///   Chassis/BodyModel        the painted hull
///   Turret                   turns about its up axis; Turret/Model, Turret/Barrel (elevates) with Barrel/Model and Barrel/Muzzle
///   TrackL, TrackR           the track bands; their tread texture scrolls
///   RoadWheels/L0..L5, R0..R5           road wheel models that follow the ground
///   WheelColliders/L0..L5, R0..R5       physics wheels with the tank's wheel components
///   SmokeSpawn, FireSpawn, ProjectileSpawn, Attachments
/// </code>
/// </summary>
public static class TankTemplateBuilder
{
    public const int WheelsPerSide = 6;
    /// <summary>
    /// Each track band is centred 1.3 m from the middle; at 0.62 m wide it covers x from 0.99 to
    /// 1.61.
    /// </summary>
    public const float WheelRadius = 0.4f, TrackX = 1.3f;
    public const float SuspensionDistance = 0.25f;
    public const string FireClip = "Sounds/TankFire";

    /// <summary>
    /// One template serves as the projectile of every tank; BuildShell fills in each shell made
    /// from it.
    /// </summary>
    public static readonly ObjectTemplate Shell = new("TankShell", BuildShell);

    /// <summary>
    /// The shape sets the hull mesh, collision hull and length, and the tuning sets the physics
    /// figures. Turret, tracks and wheel spacing come from fixed sizes, so they don't follow a
    /// longer or shorter shape.
    /// </summary>
    public static void Build(SceneObject root, CarShape shape, CarTuning tuning, PlayerCar? identity, Color paint)
    {
        var meshes = CarMeshes.For(shape);
        float halfL = shape.Length * 0.5f;
        // The handling data gives mass, torque per road wheel, brakes and the top speed (in the tank's unit, |v| × 3).
        var rigid = root.AddComponent<RigidBody>(b => b.Mass = tuning.Mass);
        var tank = root.AddComponent<VCK_TankController>(c =>
        {
            // Tune has to come first: the torque curve below reads the top speed from the
            // controller, and the engine speeds set here must be the ones that stay.
            CarTemplateBuilder.Tune(c, tuning);
            c.minEngineRPM = 700f;
            c.maxEngineRPM = 2600f;
            // Turns degrees into tread repeats: radians times wheel radius is metres of track,
            // divided by metres per repeat. With a 0.4 m wheel and 1 m per repeat, the result is
            // about 6.98, including the factor of 1000.
            c.trackScrollSpeedMultiplier = 1000f * Mathf.Deg2Rad * WheelRadius / TankModels.MetresPerTread;
            // Full pull from standstill, easing off toward the top speed (the tank's speed unit: |v| × 3).
            float top = c.maxspeed;
            // The keys must rise in time. For a top speed of 60 they lie at 0, 30, 54 and 65, so
            // some torque is left at 60 and none at 65.
            c.engineTorqueCurve = [new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(top * 0.5f, 0.8f), new Keyframe(top * 0.9f, 0.35f), new Keyframe(top + 5f, 0f))];
        });
        var info = root.AddComponent<CarInfo>(i => { CarTemplateBuilder.Identify(i, identity); i.switchableWheelModels = false; });

        var com = CarTemplateBuilder.Child(root, "COM", new Vector3(0f, tuning.ComHeight, 0f));
        tank.COM = com.Transform;
        var hull = CarTemplateBuilder.Child(CarTemplateBuilder.Child(root, "Body", Vector3.Zero), "Collider", Vector3.Zero);
        hull.AddComponent<ConvexHullCollider>(h => h.Points = CarTemplateBuilder.HullPoints(shape));
        // The generic car wheels are left out because the road wheels are made further down.
        CarTemplateBuilder.BuildParts(root, shape, wheels: false);

        var chassis = CarTemplateBuilder.Child(root, "Chassis", Vector3.Zero);
        var bodyModel = CarTemplateBuilder.Child(chassis, "BodyModel", Vector3.Zero);
        var bodyMR = bodyModel.AddComponent<MeshRenderer>(m =>
        {
            m.SharedMesh = meshes.Body;
            m.SharedMaterial = CarMaterials.Body(shape.Style, paint);
        });
        _ = bodyMR.Mesh;
        // Read back from the renderer so that turret and barrel can be given this same material
        // object.
        var paintMaterial = bodyMR.GetMaterial(0)!;
        info.bodyMR = bodyMR;

        // The turret and barrel wear the hull's own paint.
        var turret = CarTemplateBuilder.Child(root, "Turret", new Vector3(0f, 1.48f, -0.35f));
        CarTemplateBuilder.Child(turret, "Model", Vector3.Zero).AddComponent<MeshRenderer>(m => { m.SharedMesh = TankModels.Turret; m.SharedMaterial = paintMaterial; });
        var barrel = CarTemplateBuilder.Child(turret, "Barrel", new Vector3(0f, 0.3f, 1.35f));
        CarTemplateBuilder.Child(barrel, "Model", Vector3.Zero).AddComponent<MeshRenderer>(m => { m.SharedMesh = TankModels.Barrel; m.SharedMaterial = paintMaterial; });
        // The muzzle brake ends at z = 3.1 + 0.12 = 3.22, so this point lies 0.13 m in front of
        // the barrel mesh. As a child of the barrel it follows both turning and elevation.
        var muzzle = CarTemplateBuilder.Child(barrel, "Muzzle", new Vector3(0f, 0f, 3.35f));

        SceneObject Track(string name, float x)
        {
            var t = CarTemplateBuilder.Child(root, name, new Vector3(x, 0f, 0f));
            // TrackMaterial makes a new material on each call, so the two bands can scroll at
            // different speeds while sharing one tread texture.
            var mr = t.AddComponent<MeshRenderer>(m => { m.SharedMesh = TankModels.Track; m.SharedMaterial = TankModels.TrackMaterial(); });
            _ = mr.GetMaterial(0);
            return t;
        }
        var trackL = Track("TrackL", -TrackX);
        var trackR = Track("TrackR", TrackX);

        var models = CarTemplateBuilder.Child(root, "RoadWheels", Vector3.Zero);
        var colliders = CarTemplateBuilder.Child(root, "WheelColliders", Vector3.Zero);
        var left = new WheelCollider?[WheelsPerSide];
        var right = new WheelCollider?[WheelsPerSide];
        var leftModels = new Transform?[WheelsPerSide];
        var rightModels = new Transform?[WheelsPerSide];
        // Track length less the two end radii: 5.9 - 0.86 = 5.04 m, the straight run. The first
        // and last wheels therefore sit at the centres of the band's round ends.
        float span = TankModels.TrackLength - 2f * TankModels.TrackHeight * 0.5f;
        // Each of the twelve wheels carries an equal share of the mass, so springs and dampers
        // scale with it: 12,000 kg gives 1,000 kg per wheel, and a spring of 100,000 at 100 per
        // kg.
        float sprung = tuning.Mass / (2f * WheelsPerSide);
        for (int i = 0; i < WheelsPerSide; i++)
        {
            // Runs from front to rear: 2.52, 1.512, 0.504, -0.504, -1.512, -2.52. Dividing by the
            // count less one needs at least two wheels per side.
            float z = span * 0.5f - span * i / (WheelsPerSide - 1);
            for (int side = 0; side < 2; side++)
            {
                float x = side == 0 ? -TrackX : TrackX;
                string name = (side == 0 ? "L" : "R") + i;
                var at = new Vector3(x, WheelRadius, z);
                var model = CarTemplateBuilder.Child(models, name, at);
                model.Transform.LocalScale = new Vector3(WheelRadius);
                model.AddComponent<MeshRenderer>(m => { m.SharedMesh = meshes.Wheel; m.SharedMaterial = CarMaterials.Plain("TankWheel"); });
                // Mounted half the suspension travel (0.125 m) above the model, to match the
                // target position of 0.5 set below.
                var wheelObject = CarTemplateBuilder.Child(colliders, name, at + new Vector3(0f, SuspensionDistance * 0.5f, 0f));
                var wc = wheelObject.AddComponent<WheelCollider>(w =>
                {
                    w.Radius = WheelRadius;
                    w.Mass = 40f;
                    w.SuspensionDistance = SuspensionDistance;
                    w.TargetPosition = 0.5f;
                    w.Spring = sprung * tuning.SpringPerKg;
                    w.Damper = sprung * tuning.DamperPerKg;
                    w.ForceAppPointDistance = 0.55f;
                    // Steel on the ground: a firm pull along the track, a looser hold across it so the hull can slew.
                    w.ForwardFriction = new FrictionCurve(0.2f, 1.1f, 0.8f, 0.9f, 1f);
                    w.SidewaysFriction = new FrictionCurve(0.25f, 0.8f, 0.7f, 0.55f, 1f);
                });
                wheelObject.AddComponent<VCK_TankWheelCollider>();
                // Collider and model of a wheel share one index, which pairs them in the
                // controller's arrays.
                if (side == 0) { left[i] = wc; leftModels[i] = model.Transform; }
                else { right[i] = wc; rightModels[i] = model.Transform; }
            }
        }
        tank.wheelColliders_L = left;
        tank.wheelColliders_R = right;
        tank.wheelTransform_L = leftModels;
        tank.wheelTransform_R = rightModels;
        tank.leftTrackMesh = trackL;
        tank.rightTrackMesh = trackR;

        var gun = root.AddComponent<VCK_TankGunController>(g =>
        {
            g.tankRigid = rigid;
            g.tank = tank;
            g.mainGun = turret.Transform;
            g.barrel = barrel;
            g.barrelOut = muzzle.Transform;
            g.projectile = Shell;
            g.fireSoundClip = FireClip;
        });
        // Tank and gun refer to each other, so this half of the link waits until the gun exists.
        tank.turretController = gun;

        tank.smokeParticleSpawn = CarTemplateBuilder.Child(root, "SmokeSpawn", new Vector3(0f, 1.6f, -halfL + 0.8f)).Transform;
        tank.fireParticleSpawn = CarTemplateBuilder.Child(root, "FireSpawn", new Vector3(0f, 1.55f, -halfL + 1f)).Transform;
        WeaponMounts.Build(root, shape);
        // Comes after all the children are added, since the recursive call can only reach those
        // already in the tree. Dressing follows on the finished tank, and is skipped when there is
        // no world or no dresser service.
        root.SetLayerRecursively(PhysicsLayers.Vehicle);
        World.CurrentOrNull?.Services.Get<CarDressers>()?.Dress(root);
    }

    static void BuildShell(SceneObject root)
    {
        // Continuous collision keeps a small, fast shell from passing through thin obstacles
        // between two physics steps.
        root.AddComponent<RigidBody>(b => { b.Mass = 20f; b.ContinuousCollision = true; });
        root.AddComponent<SphereCollider>(c => c.Radius = 0.14f);
        root.AddComponent<MeshRenderer>(m => { m.SharedMesh = TankModels.Shell; m.SharedMaterial = WeaponModels.Flame; });
        root.AddComponent<VCK_Projectile>(p => p.explosionPrefab = WeaponTemplates.Blast);
    }
}
