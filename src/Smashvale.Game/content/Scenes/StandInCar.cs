/*
 * Builds a complete drivable car in code and drives it with simple physics. Build turns a
 * generated shape into a tree of scene objects: meshes, a box collider, four wheel colliders and
 * camera anchors, with the body and behaviours on the root. It hands the controller, the wheel
 * colliders and the wheel models to StandInDrive. Each physics step, that component reads the
 * controller's inputs, sets motor, brake and steering on the wheels, and writes speed, direction,
 * boost and gear back to the controller. Each late frame it moves the wheel models to where
 * physics put the wheels.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Content.Scenes;

/// <summary>
/// A drivable car for the driving scenes while no car template is registered: a generated body on four
/// physics wheels, the car controller's fields (driven by <see cref="StandInDrive"/>), the player's
/// controls and the camera anchors.
/// </summary>
public static class StandInCar
{
    public const float Mass = 1200f;

    /// <summary>
    /// Heights below are measured up from the given position, so it should lie at ground level
    /// under the car's middle. The caller must set canControl on the returned controller if it is
    /// not already on: until then the drive ignores the inputs and holds the brakes.
    /// </summary>
    public static VCK_CarControllerV3 Build(string name, Vector3 position, Quaternion rotation, CarShape? shape = null, Color? paint = null)
    {
        shape ??= CarShape.Hatchback;
        var model = CarModelGenerator.Build(shape);
        var root = new SceneObject(name) { Layer = PhysicsLayers.Vehicle, Tag = "Player" };
        root.Transform.SetPositionAndRotation(position, rotation);

        // First child: what only an opponent shows (the player's controls hide it).
        Child("OpponentMarker", root.Transform, new Vector3(0f, shape.Height + 0.6f, 0f));

        var body = Child("Body", root.Transform, Vector3.Zero);
        Render(body, ToMesh(model.Body, shape.Style + "Body"), new Material("CarPaint", paint ?? new Color(0.85f, 0.12f, 0.1f)));
        var glass = Child("Glass", root.Transform, Vector3.Zero);
        Render(glass, ToMesh(model.Glass, shape.Style + "Glass"), new Material("CarGlass", new Color(1f, 1f, 1f, 1f)) { Blend = BlendMode.Transparent });

        var chassis = Child("Chassis", root.Transform, new Vector3(0f, shape.Height * 0.5f + 0.12f, 0f));
        chassis.Layer = PhysicsLayers.Vehicle;
        // The box spans three quarters of the body height and its underside sits at an eighth of
        // the height plus 0.12. A height of 1.6 puts it 0.32 up, which leaves the wheels to carry
        // the car.
        chassis.AddComponent<BoxCollider>(c => c.Size = new Vector3(shape.Width * 0.95f, shape.Height * 0.75f, shape.Length * 0.95f));

        float r = shape.WheelRadius;
        float halfTrack = shape.Width * 0.5f - shape.TrackInset;
        // Axle positions are fractions of the length counted from the nose, turned here into
        // offsets from the centre. With a length of 4, a front axle at 0.2 lies at +1.2 and a rear
        // axle at 0.8 at -1.2.
        float front = shape.Length * (0.5f - shape.FrontAxle), rear = shape.Length * (0.5f - shape.RearAxle);
        const float travel = 0.25f;
        float top = r + travel * 0.5f; // wheel centre at full compression, above the ground at rest
        var com = new Vector3(0f, 0.35f, 0f);
        var wheelMesh = ToMesh(model.Wheel, shape.Style + "Wheel");
        var wheelMaterial = new Material("Wheel", Color.White);
        var wheels = new WheelCollider[4];
        var models = new Transform[4];
        // Front pair first, left before right. The names, colliders and models share this order,
        // and StandInDrive steers indices 0 and 1, so reordering would steer the wrong wheels.
        Vector3[] at = [new(-halfTrack, top, front), new(halfTrack, top, front), new(-halfTrack, top, rear), new(halfTrack, top, rear)];
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        for (int i = 0; i < 4; i++)
        {
            var w = Child(names[i] + "Collider", root.Transform, at[i]);
            w.Layer = PhysicsLayers.Vehicle;
            wheels[i] = w.AddComponent<WheelCollider>(wc =>
            {
                wc.Radius = r;
                wc.Mass = Mass / 10f * r;
                wc.SuspensionDistance = travel;
                wc.Spring = 38000f;
                wc.Damper = 4200f;
                // Half of the suspension travel, matching the half that top adds to the wheel
                // radius; change the two together or the car rests at another height.
                wc.TargetPosition = 0.5f;
                // The radius and travel terms cancel against the wheel's own height, leaving the
                // centre of mass height, 0.35, for any wheel size.
                wc.ForceAppPointDistance = r + travel * 0.5f + (com.Y - at[i].Y);
                wc.DampingRate = 1f;
            });
            var m = Child(names[i], root.Transform, at[i]);
            // The wheel mesh is made for the right side: the left wheels draw it turned round.
            var mesh = m;
            if (at[i].X < 0f)
            {
                // The half turn sits on a child because StandInDrive overwrites the wheel object's
                // own rotation every late frame.
                mesh = Child("Mesh", m.Transform, Vector3.Zero);
                mesh.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
            }
            Render(mesh, wheelMesh, wheelMaterial);
            models[i] = m.Transform;
        }

        var rigid = root.AddComponent<RigidBody>(b =>
        {
            b.Mass = Mass;
            b.CenterOfMass = com;
            b.AngularDamping = 0.3f;
            b.LinearDamping = 0.05f;
            b.MaxAngularVelocity = 8f;
        });

        var cameraFP = Child("CameraFP", root.Transform, new Vector3(-0.3f, shape.Height * 0.86f, 0.2f)).Transform;
        var cameraHood = Child("CameraHood", root.Transform, new Vector3(0f, shape.Height * 0.72f, front * 0.6f)).Transform;
        // Low beside the front wheel, a little out and behind it, looking ahead along the flank.
        var cameraWheelL = Child("CameraWheelL", root.Transform, new Vector3(-shape.Width * 0.5f - 0.45f, r + 0.1f, front - 1.4f)).Transform;
        var cameraWheelR = Child("CameraWheelR", root.Transform, new Vector3(shape.Width * 0.5f + 0.45f, r + 0.1f, front - 1.4f)).Transform;
        var camera3rdP = Child("Camera3rdP", root.Transform, new Vector3(0f, 0.6f, 0f)).Transform;

        // Comes after the rigid body and the wheels, since the controller and the drive keep
        // references to them.
        var controller = root.AddComponent<VCK_CarControllerV3>(c =>
        {
            c.rigid = rigid;
            c.maxspeed = 180f;
            c.engineRunning = true;
            c.fuelInput = 1f;
            c.boostCur = c.boostMax;
            c.isPlayer = true;
            c.volumeMultiplier = 1f;
        });
        root.AddComponent<StandInDrive>(d =>
        {
            d.car = controller;
            d.wheels = wheels;
            d.models = models;
        });
        root.AddComponent<CarPlayer>(p =>
        {
            p.cameraFP = cameraFP;
            p.cameraHood = cameraHood;
            p.cameraWheelL = cameraWheelL;
            p.cameraWheelR = cameraWheelR;
            p.camera3rdP = camera3rdP;
        });
        return controller;
    }

    static SceneObject Child(string name, Transform parent, Vector3 local)
    {
        // The layer is copied from the parent once, at creation; changing the parent's layer later
        // does not reach the child.
        var o = new SceneObject(name) { Layer = parent.Owner.Layer };
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = local;
        return o;
    }

    static void Render(SceneObject o, Mesh mesh, Material material) =>
        o.AddComponent<MeshRenderer>(r => { r.SharedMesh = mesh; r.SharedMaterial = material; });

    /// <summary>A generated mesh as an engine mesh (vertex colours carry the trim).</summary>
    public static Mesh ToMesh(MeshData data, string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(data.Positions.ToArray());
        mesh.SetNormals(data.Normals.ToArray());
        mesh.SetUV(data.Uvs.ToArray());
        var colors = new Color[data.VertexCount];
        // Colours are converted one by one, so the data needs a colour for every vertex.
        for (int i = 0; i < colors.Length; i++) colors[i] = Color.FromVector4(data.Colors[i]);
        mesh.SetColors(colors);
        mesh.SetTriangles(data.Indices.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }
}

/// <summary>
/// Drives the stand-in car from its controller's input fields as the car controller will: all-wheel
/// torque with nitro, brakes, reverse from a stop on the brake pedal, speed-sensitive steering, and the
/// read-outs the panel shows (speed in km/h, gear, direction, nitro tank).
/// </summary>
public sealed class StandInDrive : Component
{
    public const float Torque = 650f, BrakeTorque = 2600f, SteerAngle = 34f, HighSpeedSteer = 12f;

    public VCK_CarControllerV3? car;
    /// <summary>
    /// Same index, same wheel as in models: front left, front right, rear left, rear right.
    /// </summary>
    public WheelCollider[] wheels = [];
    public Transform[] models = [];

    public override int PhysicsPriority => 10;

    protected override void OnPhysicsStep()
    {
        // The arrays start empty and the loop below indexes four wheels, so nothing runs until the
        // car is fully wired.
        if (car == null || car.rigid == null || wheels.Length < 4) return;
        var body = car.rigid;
        float forward = Vector3.Dot(body.Velocity, Transform.Forward);
        // Speed is the length of the whole velocity, so it is never negative and includes sliding
        // and falling; 10 m/s reads 36. The signed forward value decides the direction changes
        // instead.
        car.speed = body.Velocity.Length() * 3.6f;

        float gas = car.canControl ? car.gasInput : 0f, brake = car.canControl ? car.brakeInput : 0f;
        // Braking at a standstill engages reverse; gas engages drive again.
        if (car.direction == 1 && brake > 0.1f && forward < 0.5f && gas <= 0f) car.direction = -1;
        else if (car.direction == -1 && gas > 0.1f && forward > -0.5f) car.direction = 1;
        // In reverse the pedals swap: brake drives and gas stops. Pressing gas while rolling back
        // at 3 m/s therefore brakes until the car is slower than 0.5 m/s, when direction flips and
        // gas drives again.
        float pedal = car.direction == 1 ? gas : brake, stop = car.direction == 1 ? brake : gas;

        bool boosting = car.useNOS && car.boostInput > 1.5f && pedal >= 0.5f && car.boostCur > 0f;
        float dt = World.Clock.DeltaTime;
        car.boostCur = boosting ? MathF.Max(0f, car.boostCur - car.boostUsageRate * dt) : MathF.Min(car.boostMax, car.boostCur + car.boostRechargeRate * 0.5f * dt);
        // With a maxspeed of 180 the limit is 225 under boost; reverse stays at 40 either way.
        // Above the limit the torque is only cut, so the car coasts down.
        float limit = car.direction == 1 ? car.maxspeed * (boosting ? 1.25f : 1f) : 40f;
        float torque = car.speed > limit ? 0f : Torque * pedal * car.direction * (boosting ? 2.5f : 1f);

        // The steering lock narrows with speed: 34 at rest, 23 at 60 km/h, 12 at 120.
        float steer = Mathf.Lerp(SteerAngle, HighSpeedSteer, car.speed / 120f) * (car.canControl ? car.steerInput : 0f);
        for (int i = 0; i < 4; i++)
        {
            wheels[i].MotorTorque = torque;
            // Without control both pedals read zero, so the added full brake torque is what holds
            // the car.
            wheels[i].BrakeTorque = stop * BrakeTorque + (car.canControl ? 0f : BrakeTorque);
            if (i < 2) wheels[i].SteerAngle = steer;
        }
        // Six equal speed bands: at a maxspeed of 180 each is 30 wide, so 95 gives gear 3. The
        // clamp keeps boosted speeds in gear 5.
        car.currentGear = Math.Clamp((int)(car.speed / (car.maxspeed / 6f)), 0, 5);
    }

    protected override void OnLateFrame()
    {
        for (int i = 0; i < wheels.Length && i < models.Length; i++)
        {
            wheels[i].GetWorldPose(out var p, out var q);
            models[i].SetPositionAndRotation(p, q);
        }
    }
}
