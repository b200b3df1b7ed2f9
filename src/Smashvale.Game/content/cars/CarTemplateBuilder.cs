using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Content.Cars;

/// <summary>
/// Builds one car's object tree on a template root:
/// <code>
/// car [RigidBody, VCK_CarControllerV3, CarInfo, WheelMeshMerger]
///   COM
///   Body/Collider            the physics hull (a wreck's slides on the wreck material)
///   Parts/Body, Engine, Wheel_FL, Wheel_FR, Wheel_RL, Wheel_RR   damage boxes (switched-off box colliders)
///   Chassis                  sways; Chassis/BodyModel sways too and holds the painted body
///     BodyModel/Glass, BodyModel/SteeringColumn/SteeringWheel, BodyModel/Kit (upgrade kit), BodyModel/LightBar
///   Wheels/FL..RR            wheel pivots that follow the physics wheels; each holds its Model (radius-scaled)
///   WheelColliders/FL..RR    physics wheels with their wheel components
///   SmokeSpawn, FireSpawn, Exhaust
///   ProjectileSpawn, Attachments/RamBar, RoofSpikes, SideBlades   [Weapon, FOV on the root]
/// </code>
/// </summary>
public static class CarTemplateBuilder
{
    public const string PartsName = "Parts";
    /// <summary>Names of the damage boxes under "Parts", as the car parts know them.</summary>
    public static readonly string[] PartNames = ["Body", "Engine", "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"];

    static readonly string[] WheelNames = ["FL", "FR", "RL", "RR"];

    /// <summary>
    /// Fills <paramref name="root"/> with the car of this shape, identity and paint. A <paramref name="chaser"/> (the
    /// police car of the traffic) gets the simple controller and wheels instead, no weapons and no dressing.
    /// </summary>
    public static void Build(SceneObject root, CarShape shape, CarTuning tuning, PlayerCar? identity, Color paint, bool lightBar = false, bool chaser = false)
    {
        var meshes = CarMeshes.For(shape);
        float halfL = shape.Length * 0.5f;
        float r = shape.WheelRadius;

        var rigid = root.AddComponent<RigidBody>(b => b.Mass = tuning.Mass);
        var cc = chaser
            ? root.AddComponent<VCK_CarControllerSimple>(c => { Tune(c, tuning); c.Enabled = false; })
            : root.AddComponent<VCK_CarControllerV3>(c => Tune(c, tuning));
        var info = root.AddComponent<CarInfo>(i => Identify(i, identity));
        root.AddComponent<WheelMeshMerger>();

        var com = Child(root, "COM", new Vector3(0f, tuning.ComHeight, shape.Length * 0.5f - shape.Length * (shape.FrontAxle + shape.RearAxle) * 0.5f));
        cc.COM = com.Transform;

        var bodyBox = Child(root, "Body", Vector3.Zero);
        var hull = Child(bodyBox, "Collider", Vector3.Zero);
        hull.AddComponent<ConvexHullCollider>(h => h.Points = HullPoints(shape));

        BuildParts(root, shape);

        var chassis = Child(root, "Chassis", Vector3.Zero);
        var bodyModel = Child(chassis, "BodyModel", Vector3.Zero);
        cc.chassis = chassis.Transform;
        cc.body = bodyModel.Transform;
        var bodyMR = bodyModel.AddComponent<MeshRenderer>(m =>
        {
            m.SharedMesh = meshes.Body;
            m.SharedMaterial = CarMaterials.Body(shape.Style, paint);
            m.Lods = meshes.BodyLods;
        });
        _ = bodyMR.Mesh;              // each car dents its own copy
        _ = bodyMR.GetMaterial(0);    // and paints its own material
        var glass = Child(bodyModel, "Glass", Vector3.Zero);
        var glassMR = glass.AddComponent<MeshRenderer>(m =>
        {
            m.SharedMesh = meshes.Glass;
            m.SharedMaterial = CarMaterials.Load(CarMaterials.GlassIntact);
            m.Lods = meshes.GlassLods;
        });
        _ = glassMR.GetMaterial(0);
        info.bodyMR = bodyMR;
        info.windowMR = glassMR;
        cc.steeringWheel = BuildSteeringWheel(bodyModel, shape);
        var tail = shape.At(0.985f);
        var kit = Child(bodyModel, "Kit", new Vector3(0f, tail.Top, -halfL + 0.35f));
        info.chassis = kit;
        if (lightBar) BuildLightBar(bodyModel, shape);

        var pivots = Child(root, "Wheels", Vector3.Zero);
        var colliders = Child(root, "WheelColliders", Vector3.Zero);
        var wheels = new VCK_WheelCollider[4];
        var models = new SceneObject[4];
        var pivotTs = new Transform[4];
        float x = shape.Width * 0.5f - shape.WheelWidth * 0.5f + 0.015f;
        float zFront = halfL - shape.Length * shape.FrontAxle;
        float zRear = halfL - shape.Length * shape.RearAxle;
        float rest = tuning.SuspensionDistance * 0.5f;
        float sprung = tuning.Mass / 4f;
        for (int i = 0; i < 4; i++)
        {
            bool left = i % 2 == 0;
            var at = new Vector3(left ? -x : x, r, i < 2 ? zFront : zRear);
            var pivot = Child(pivots, WheelNames[i], at);
            pivot.Tag = "Wheel";
            var model = Child(pivot, "Model", Vector3.Zero);
            model.Transform.LocalScale = new Vector3(r);
            if (left) model.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
            model.AddComponent<MeshRenderer>(m =>
            {
                m.SharedMesh = meshes.Wheel;
                m.SharedMaterial = CarMaterials.Plain("Wheel");
                m.Lods = meshes.WheelLods;
            });
            pivotTs[i] = pivot.Transform;
            models[i] = model;

            var wheelObject = Child(colliders, WheelNames[i], at + new Vector3(0f, rest, 0f));
            wheelObject.AddComponent<WheelCollider>(w =>
            {
                w.Radius = r;
                w.SuspensionDistance = tuning.SuspensionDistance;
                w.TargetPosition = 0.5f;
                w.Spring = sprung * tuning.SpringPerKg;
                w.Damper = sprung * tuning.DamperPerKg;
                w.ForceAppPointDistance = tuning.ComHeight;
                // The car's root wakes before its wheels, so each wheel's copy of these curves replaces the
                // handling preset's stored ones: the template's tyre is the one that reaches the road.
                w.ForwardFriction = tuning.ForwardTyre;
                w.SidewaysFriction = tuning.SidewaysTyre;
            });
            wheels[i] = chaser ? wheelObject.AddComponent<VCK_WheelColliderSimple>() : wheelObject.AddComponent<VCK_WheelCollider>();
        }
        cc.FrontLeftWheelTransform = pivotTs[0];
        cc.FrontRightWheelTransform = pivotTs[1];
        cc.RearLeftWheelTransform = pivotTs[2];
        cc.RearRightWheelTransform = pivotTs[3];
        cc.FrontLeftWheelCollider = wheels[0];
        cc.FrontRightWheelCollider = wheels[1];
        cc.RearLeftWheelCollider = wheels[2];
        cc.RearRightWheelCollider = wheels[3];
        info.wheelFL = models[0];
        info.wheelFR = models[1];
        info.wheelRL = models[2];
        info.wheelRR = models[3];

        var hood = shape.At(0.12f);
        cc.smokeParticleSpawn = Child(root, "SmokeSpawn", new Vector3(0f, hood.Top + 0.05f, halfL - shape.Length * 0.12f)).Transform;
        cc.fireParticleSpawn = Child(root, "FireSpawn", new Vector3(0f, hood.Top, halfL - shape.Length * 0.08f)).Transform;
        var exhaust = Child(root, "Exhaust", new Vector3(shape.Width * 0.3f, tail.Bottom + 0.08f, -halfL - 0.05f));
        exhaust.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);

        if (!chaser) Weapons.WeaponMounts.Build(root, shape);
        root.SetLayerRecursively(PhysicsLayers.Vehicle);
        if (chaser) return;
        World.CurrentOrNull?.Services.Get<CarDressers>()?.Dress(root);
    }

    internal static void Tune(VCK_CarControllerV3 c, CarTuning t)
    {
        c.engineTorque = t.EngineTorque;
        c.maxspeed = t.MaxSpeed;
        c.brakeTorque = t.BrakeTorque;
        c.driveType = t.Drive;
        c.totalGears = t.Gears;
        c.steerAngle = t.SteerAngle;
    }

    internal static void Identify(CarInfo i, PlayerCar? car)
    {
        if (car == null) return;
        i.saveID = car.saveID;
        i.carName = car.carName;
        i.carCost = car.carCost;
        i.carAdsNum = car.carAdsNum;
        i.typeCar = car.typeCar;
        i.carStrength = car.carStrength;
        i.nitroUnlockCost = car.nitroUnlockCost;
        i.iconCar = "Icons/Car" + car.saveID;
    }

    internal static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>A few points per cross-section of the body: enough for a hull that follows the roof-line.</summary>
    internal static Vector3[] HullPoints(CarShape shape)
    {
        var points = new List<Vector3>();
        const int stations = 9;
        for (int i = 0; i < stations; i++)
        {
            float t = i / (float)(stations - 1);
            var s = shape.At(t);
            float z = shape.Length * (0.5f - t);
            float w = shape.Width * 0.5f * s.Width;
            float roof = shape.Width * 0.5f * s.RoofWidth;
            foreach (float side in new[] { -1f, 1f })
            {
                points.Add(new Vector3(side * w * 0.9f, s.Bottom, z));
                points.Add(new Vector3(side * w, s.Belt, z));
                points.Add(new Vector3(side * roof * 0.8f, s.Top, z));
            }
        }
        return [.. points];
    }

    /// <summary>The damage zones: the whole body, the engine bay, and one box round each wheel.</summary>
    internal static void BuildParts(SceneObject root, CarShape shape, bool wheels = true)
    {
        var parts = Child(root, PartsName, Vector3.Zero);
        float halfL = shape.Length * 0.5f;
        float h = shape.Height;
        Box(parts, "Body", new Vector3(0f, h * 0.5f, 0f), new Vector3(shape.Width, h, shape.Length));
        float engineLength = shape.Length * 0.3f;
        var nose = shape.At(0.15f);
        Box(parts, "Engine", new Vector3(0f, (nose.Bottom + nose.Top) * 0.5f, halfL - engineLength * 0.5f), new Vector3(shape.Width * 0.9f, nose.Top - nose.Bottom, engineLength));
        if (!wheels) return;
        float x = shape.Width * 0.5f - shape.WheelWidth * 0.5f;
        float zf = halfL - shape.Length * shape.FrontAxle, zr = halfL - shape.Length * shape.RearAxle;
        var size = new Vector3(shape.WheelWidth * 2f, shape.WheelRadius * 2.4f, shape.WheelRadius * 2.4f);
        Box(parts, "Wheel_FL", new Vector3(-x, shape.WheelRadius, zf), size);
        Box(parts, "Wheel_FR", new Vector3(x, shape.WheelRadius, zf), size);
        Box(parts, "Wheel_RL", new Vector3(-x, shape.WheelRadius, zr), size);
        Box(parts, "Wheel_RR", new Vector3(x, shape.WheelRadius, zr), size);
    }

    static void Box(SceneObject parent, string name, Vector3 centre, Vector3 size)
    {
        // The part reads its box collider's size and centre when it starts and then removes the collider;
        // the collider is off, so it never touches the physics.
        var o = Child(parent, name, centre);
        o.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; }).Enabled = false;
    }

    const float SteeringWheelRadius = 0.18f;
    const int SteeringWheelSegments = 12;
    static MeshData SteeringWheelModel(int segments) => CarModelGenerator.BuildWheel(SteeringWheelRadius, 0.04f, segments);
    static Mesh SteeringWheelMesh => CarMeshes.Named("SteeringWheel", static () => SteeringWheelModel(SteeringWheelSegments));
    // Made once, as the shared meshes are.
    static readonly Lazy<MeshLods?> SteeringWheelLods = new(() => CarMeshes.WheelLods(SteeringWheelMesh, SteeringWheelModel, SteeringWheelRadius, SteeringWheelSegments));

    static Transform BuildSteeringWheel(SceneObject bodyModel, CarShape shape)
    {
        float t = 0.0f;
        foreach (var s in shape.Profile) if (s.Section == Section.Windshield) { t = s.T; break; }
        var at = shape.At(t);
        float z = shape.Length * (0.5f - t) - 0.35f;
        var column = Child(bodyModel, "SteeringColumn", new Vector3(-shape.Width * 0.22f, at.Belt + 0.05f, z));
        column.Transform.LocalRotation = Rotation.Euler(-25f, 0f, 0f);
        var wheel = Child(column, "SteeringWheel", Vector3.Zero);
        var mesh = Child(wheel, "Mesh", Vector3.Zero);
        mesh.Transform.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        mesh.AddComponent<MeshRenderer>(m =>
        {
            m.SharedMesh = SteeringWheelMesh;
            m.SharedMaterial = CarMaterials.Plain("SteeringWheel");
            m.Lods = SteeringWheelLods.Value;
        });
        return wheel.Transform;
    }

    /// <summary>The police light bar on the roof: a red and a blue lamp on a dark bar.</summary>
    static void BuildLightBar(SceneObject bodyModel, CarShape shape)
    {
        float t = 0f;
        foreach (var s in shape.Profile) if (s.Section == Section.Roof) { t = s.T; break; }
        var roof = shape.At(t + 0.06f);
        var bar = Child(bodyModel, "LightBar", new Vector3(0f, roof.Top + 0.06f, shape.Length * (0.5f - t - 0.06f)));
        bar.AddComponent<MeshRenderer>(m =>
        {
            m.SharedMesh = CarMeshes.Named("LightBarBase", static () => CarMeshes.Box(new Vector3(1.1f, 0.06f, 0.28f), new Vector4(0.1f, 0.1f, 0.11f, 1f)));
            m.SharedMaterial = CarMaterials.Plain("LightBar");
        });
        Lamp(bar, "Red", -0.3f, new Vector4(1f, 0.08f, 0.08f, 1f));
        Lamp(bar, "Blue", 0.3f, new Vector4(0.1f, 0.3f, 1f, 1f));
    }

    static void Lamp(SceneObject bar, string name, float x, Vector4 colour)
    {
        var lamp = Child(bar, name, new Vector3(x, 0.08f, 0f));
        lamp.AddComponent<MeshRenderer>(m =>
        {
            m.SharedMesh = CarMeshes.Named("Lamp" + name, () => CarMeshes.Box(new Vector3(0.42f, 0.1f, 0.22f), colour));
            m.SharedMaterial = CarMaterials.Glow("Lamp");
        });
    }
}
