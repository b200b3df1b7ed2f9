using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Physics;

/// <summary>
/// The first collision of each pair of shape kinds costs tens of milliseconds of code generation, and so
/// do the first contact reports, wheel steps and queries. Once per process, before the first physics
/// world runs, a throwaway world drops every kind of collider on every other kind and on a triangle
/// mesh, drives a wheeled body through a trigger and runs every query, so a match never stalls on its
/// first crash. It makes a level's storage up front as well (<see cref="PhysicsWorld.Reserve"/>).
/// </summary>
internal static class PhysicsWarmup
{
    static readonly Lazy<bool> Done = new(Run, LazyThreadSafetyMode.ExecutionAndPublication);

    public static void EnsureDone() => _ = Done.Value;

    sealed class Listener : Component
    {
        public int Calls;
        protected internal override void OnContactBegin(Contact contact) => Calls += contact.PointCount;
        protected internal override void OnContactStay(Contact contact) => Calls++;
        protected internal override void OnContactEnd(Contact contact) => Calls++;
        protected internal override void OnTriggerEnter(Collider other) => Calls++;
        protected internal override void OnTriggerStay(Collider other) => Calls++;
        protected internal override void OnTriggerExit(Collider other) => Calls++;
    }

    static bool Run()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var previous = Scene.World.CurrentOrNull;
        try
        {
            using var world = new Scene.World();
            var physics = world.AddModule(new PhysicsWorld(warmUp: false));
            Build();
            physics.Reserve(4); // a level's storage made at load, so its code is ready too
            var q = PhysicsWorld.For(world).Queries;
            var hits = new List<RayHit>();
            var found = new List<Collider>();
            for (int i = 0; i < 30; i++)
            {
                world.Frame(0.02f);
                q.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f);
                q.RaycastAll(new Vector3(-20, 0.5f, 0), Vector3.UnitX, hits, 40f);
                q.SphereCast(new Vector3(2, 5, 0), 0.4f, -Vector3.UnitY, out _, 10f);
                q.OverlapSphere(new Vector3(0, 0.5f, 0), 3f, found);
            }
        }
        catch (Exception e)
        {
            Log.Warning($"[Physics] warm-up failed (first collisions may stall): {e.Message}");
        }
        finally
        {
            previous?.MakeCurrent();
        }
        double ms = (System.Diagnostics.Stopwatch.GetTimestamp() - started) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        Log.Info($"[Physics] warm-up done in {ms:F0} ms");
        return true;
    }

    static void Build()
    {
        var floor = new SceneObject("Floor");
        floor.AddComponent<MeshCollider>(m => m.SetMesh(
            [new(-30, 0, -30), new(-30, 0, 30), new(30, 0, -30), new(30, 0, 30)], [0, 1, 2, 2, 1, 3]));
        floor.AddComponent<Listener>();
        var zone = new SceneObject("Zone");
        zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(60, 6, 60); c.IsTrigger = true; });
        Action<SceneObject>[] kinds =
        [
            o => o.AddComponent<BoxCollider>(),
            o => o.AddComponent<SphereCollider>(),
            o => o.AddComponent<CapsuleCollider>(),
            o => o.AddComponent<ConvexHullCollider>(c => c.Points =
                [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0, -0.5f, 0.5f), new(0, 0.5f, 0)]),
        ];
        float x = -20f;
        foreach (var lower in kinds)
            foreach (var upper in kinds)
            {
                Drop(lower, new Vector3(x, 0.6f, 0), Vector3.Zero);
                Drop(upper, new Vector3(x + 0.1f, 2f, 0.05f), new Vector3(0, -3f, 0));
                x += 2.5f;
            }
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0, 1f, 10f);
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.6f, 0.4f, 3.6f));
        foreach (var p in (ReadOnlySpan<Vector3>)[new(-0.8f, 0, 1.2f), new(0.8f, 0, 1.2f), new(-0.8f, 0, -1.2f), new(0.8f, 0, -1.2f)])
        {
            var w = new SceneObject("Wheel");
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = p;
            w.AddComponent<WheelCollider>(wc => { wc.Radius = 0.35f; wc.MotorTorque = 300f; wc.SteerAngle = 10f; });
        }
        car.AddComponent<RigidBody>(b => b.Mass = 1000f);
        car.AddComponent<Listener>();
    }

    static void Drop(Action<SceneObject> shape, Vector3 at, Vector3 velocity)
    {
        var o = new SceneObject("Piece");
        o.Transform.Position = at;
        shape(o);
        o.AddComponent<Listener>();
        o.AddComponent<RigidBody>(b => b.Velocity = velocity);
    }
}
