/*
 * Assembles a simple physics car and drives it without a player. Spawn builds the root, two box
 * colliders, four wheels and the rigid body, and returns the component; the caller then fills
 * Field with the cars it may chase. OnStart seeds the car's own random numbers, and OnPhysicsStep
 * uses them to choose a target, steer and drive at it, and right the car if it has tipped over.
 */
using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Bench;

/// <summary>A 1 200 kg car with four wheels and a driver that rams other cars and picks new targets.</summary>
internal sealed class BenchCar : Component
{
    public RigidBody Body = null!;
    public readonly WheelCollider[] Wheels = new WheelCollider[4];
    /// <summary>
    /// Cars to choose targets from, this one included. While it holds fewer than two, the car has
    /// no target and heads for the world origin.
    /// </summary>
    public IReadOnlyList<BenchCar> Field = [];
    public int Seed;
    Random rng = null!;
    BenchCar? target;
    float retarget;

    public static BenchCar Spawn(Vector3 position, float yawRadians, int seed)
    {
        const float radius = 0.35f;
        var root = new SceneObject("Car" + seed) { Layer = PhysicsLayers.Vehicle };
        root.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawRadians));
        var body = new SceneObject("Body") { Layer = PhysicsLayers.Vehicle };
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        body.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 0.5f, 4.2f));
        var cabin = new SceneObject("Cabin") { Layer = PhysicsLayers.Vehicle };
        cabin.Transform.SetParent(root.Transform, false);
        cabin.Transform.LocalPosition = new Vector3(0, 0.6f, -0.3f);
        cabin.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.6f, 0.45f, 2.2f));
        // Seed is set while the component is being added because OnStart reads it to create rng.
        var car = root.AddComponent<BenchCar>(c => c.Seed = seed);
        // Front pair first (positive Z is forward): OnPhysicsStep steers wheels 0 and 1 only, so
        // this order matters.
        Vector3[] tops = [new(-0.8f, -0.1f, 1.3f), new(0.8f, -0.1f, 1.3f), new(-0.8f, -0.1f, -1.3f), new(0.8f, -0.1f, -1.3f)];
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject("Wheel" + i) { Layer = PhysicsLayers.Vehicle };
            w.Transform.SetParent(root.Transform, false);
            w.Transform.LocalPosition = tops[i];
            car.Wheels[i] = w.AddComponent<WheelCollider>(wc =>
            {
                wc.Radius = radius;
                // Comes to 42 for the 0.35 radius.
                wc.Mass = 1200f / 10f * radius;
                wc.SuspensionDistance = 0.25f;
                wc.Spring = 35000f;
                wc.Damper = 4500f;
                wc.ForceAppPointDistance = 0.475f;
                wc.DampingRate = 1f;
            });
        }
        car.Body = root.AddComponent<RigidBody>(b =>
        {
            b.Mass = 1200f;
            b.CenterOfMass = new Vector3(0, -0.1f, 0);
            b.LinearDamping = 0.05f;
            b.AngularDamping = 0.25f;
            b.MaxAngularVelocity = 8f;
        });
        return car;
    }

    protected override void OnStart()
    {
        rng = new Random(Seed);
        retarget = 2f + (float)rng.NextDouble() * 3f;
    }

    protected override void OnPhysicsStep()
    {
        float dt = World.Clock.FixedDelta;
        retarget -= dt;
        // A missing target forces a draw without waiting for the timer, so a car that drew itself
        // tries again on the next step.
        if (target == null || retarget <= 0f)
        {
            target = Field.Count > 1 ? Field[rng.Next(Field.Count)] : null;
            if (target == this) target = null;
            retarget = 3f + (float)rng.NextDouble() * 4f;
        }
        var t = Transform;
        var aim = target != null ? target.Transform.Position : Vector3.Zero;
        var local = t.InverseTransformPoint(aim);
        // Degrees off the nose, positive towards local X: a target at local (5, 0, 5) gives 45,
        // which the next line limits to 35.
        float angle = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
        float steer = Math.Clamp(angle, -35f, 35f);
        float speed = Vector3.Dot(Body.Velocity, t.Forward);
        // Backing up needs a target well behind, little forward speed and a coin toss made anew on
        // each step. A target at local (1, 0, -5) lies about 169 degrees off and qualifies; one at
        // (5, 0, -2.5), about 117 degrees off, does not.
        bool reverse = local.Z < -2f && MathF.Abs(angle) > 120f && speed < 3f && rng.NextDouble() < 0.5;
        float torque = speed < 22f ? 450f : 0f;
        for (int i = 0; i < 4; i++)
        {
            Wheels[i].MotorTorque = reverse ? -torque : torque;
            Wheels[i].BrakeTorque = 0f;
            // Steering is mirrored in reverse so that the nose still swings towards the target.
            if (i < 2) Wheels[i].SteerAngle = reverse ? -steer : steer;
        }
        // An up vector this low means a tilt of more than about 78 degrees.
        if (t.Up.Y < 0.2f)
        {
            // Rolled over: put it back on its wheels, as the game's reset does.
            var p = t.Position;
            // Keeps the place but picks a new heading; the velocities are then cleared, or the car
            // would go on tumbling from its new pose.
            Body.Teleport(new Vector3(p.X, 1f, p.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 6f));
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
    }
}
