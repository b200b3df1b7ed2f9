using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Smashvale.Engine.Diagnostics;
using JWorld = Jitter2.World;

namespace Smashvale.Engine.Physics;

/// <summary>
/// The first collision of each pair of shape kinds costs tens of milliseconds of code generation. Once
/// per process, before the first physics world runs, a throwaway world drops every kind of shape on
/// every other kind (and on a triangle mesh) and runs the queries, so a match never stalls on its first crash.
/// </summary>
internal static class PhysicsWarmup
{
    static readonly Lazy<bool> Done = new(Run, LazyThreadSafetyMode.ExecutionAndPublication);

    public static void EnsureDone() => _ = Done.Value;

    static bool Run()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            using var w = new JWorld { SubstepCount = PhysicsWorld.Substeps, SolveMode = SolveMode.Deterministic };
            w.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
            var mesh = new TriangleMesh(
                [new JVector(-20, 0, -20), new JVector(-20, 0, 20), new JVector(20, 0, -20), new JVector(20, 0, 20)],
                [0, 1, 2, 2, 1, 3], false);
            var ground = w.CreateRigidBody();
            foreach (var t in TriangleShape.CreateAllShapes(mesh)) ground.AddShape(t, MassInertiaUpdateMode.Preserve);
            ground.MotionType = MotionType.Static;

            Func<RigidBodyShape>[] kinds =
            [
                () => new TransformedShape(new BoxShape(1f), JVector.Zero),
                () => new TransformedShape(new SphereShape(0.5f), JVector.Zero),
                () => new TransformedShape(new CapsuleShape(0.4f, 0.6f), JVector.Zero),
                () => new TransformedShape(new PointCloudShape(
                    [new JVector(-0.5f, -0.5f, -0.5f), new JVector(0.5f, -0.5f, -0.5f), new JVector(0, -0.5f, 0.5f), new JVector(0, 0.5f, 0)]), JVector.Zero),
            ];
            float x = -16f;
            foreach (var a in kinds)
                foreach (var b in kinds)
                {
                    var lower = w.CreateRigidBody();
                    lower.AddShape(a());
                    lower.Position = new JVector(x, 0.6f, 0f);
                    var upper = w.CreateRigidBody();
                    upper.AddShape(b());
                    upper.Position = new JVector(x + 0.1f, 1.7f, 0.05f);
                    upper.Velocity = new JVector(0, -3f, 0);
                    x += 2f;
                }
            for (int i = 0; i < 40; i++) w.Step(0.02f, false);

            var tree = w.DynamicTree;
            tree.RayCast(new JVector(0, 5, 0), new JVector(0, -1, 0), null, null, out _, out _, out _);
            tree.SweepCastSphere(0.3f, new JVector(1, 5, 1), new JVector(0, -1, 0), null, null, out _, out _, out _, out _, out _);
            var sphere = SupportPrimitives.CreateSphere(0.5f);
            var q = JQuaternion.Identity;
            var p = new JVector(0, 0.3f, 0);
            foreach (var body in w.RigidBodies)
                foreach (var shape in body.Shapes)
                {
                    var s = shape;
                    var bo = body.Orientation; var bp = body.Position;
                    NarrowPhase.Overlap(in sphere, in s, in q, in bo, in p, in bp);
                    var o = new JVector(0, 5, 0); var sweep = new JVector(0, -6, 0);
                    s.Sweep(in sphere, in q, in o, in sweep, out _, out _, out _, out _);
                }
        }
        catch (Exception e)
        {
            Log.Warning($"[Physics] warm-up failed (first collisions may stall): {e.Message}");
        }
        double ms = (System.Diagnostics.Stopwatch.GetTimestamp() - started) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        Log.Info($"[Physics] warm-up done in {ms:F0} ms");
        return true;
    }
}
