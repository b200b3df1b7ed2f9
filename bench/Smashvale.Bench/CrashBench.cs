/*
 * Times crash damage in two separate worlds and prints both results on one line. DeformTimes calls
 * the dent code directly on a single body. PileUp lets real cars collide, with two StepTimer
 * components placed around the collision manager's physics step to catch its time and allocation.
 * PileUp first runs until crashes have happened, then clears the counters and measures a fixed
 * number of steps, while Shake keeps throwing the cars together.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Content.Effects;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Bench;

/// <summary>
/// Crashes: one dent of a generated body, and the crash step of a pile-up of eight of the game's cars
/// thrown into each other on a floor, headless. After the first crashes have made their clips, pooled sparks and sound
/// sources, allocation is counted in the crash step (alloc_bytes_per_step) and in the whole world step.
/// </summary>
public sealed class CrashBench : IBenchMode
{
    public string Name => "crash";

    /// <summary>
    /// Within this class the name hides the game's Cars type, which is why PileUp writes
    /// Game.Vehicles.Cars in full.
    /// </summary>
    const int Cars = 8;

    public void Run(string[] args)
    {
        var (deformMs, vertices) = DeformTimes();
        var (stepMs, crashAlloc, worldAlloc, steps, crashes) = PileUp();
        Console.WriteLine($"bench crash median_deform_ms={deformMs:F4} median_crash_step_ms={stepMs:F4} alloc_bytes_per_step={crashAlloc} " +
                          $"world_alloc_bytes_per_step={worldAlloc} body_vertices={vertices} cars={Cars} steps={steps} crash_steps={crashes}");
    }

    /// <summary>
    /// Generates a new mesh on each call, so dents made in one never show in another. The spans
    /// look straight into the generator's lists, which must not grow or shrink while they are being
    /// read.
    /// </summary>
    static Mesh Body(CarShape shape)
    {
        var d = CarModelGenerator.Build(shape).Body;
        var m = new Mesh(shape.Style);
        m.SetVertices(CollectionsMarshal.AsSpan(d.Positions));
        m.SetNormals(CollectionsMarshal.AsSpan(d.Normals));
        m.SetTriangles(CollectionsMarshal.AsSpan(d.Indices));
        return m;
    }

    /// <summary>Median time of one Deform call with a four-point contact on the largest car body.</summary>
    static (double ms, int vertices) DeformTimes()
    {
        using var host = new HeadlessHost();
        // Builds a body for each candidate just to compare vertex counts; "Tank" and styles
        // without a shape are left out.
        var shape = CarBodies.I!.styles.Where(s => s.name != "Tank" && s.shape != null).Select(s => s.shape!).MaxBy(s => Body(s).VertexCount)!;
        var mesh = Body(shape);
        var car = new SceneObject("Car");
        var bodyObject = new SceneObject("Body");
        bodyObject.Transform.SetParent(car.Transform, false);
        var mr = bodyObject.AddComponent<MeshRenderer>(r => r.SharedMesh = mesh);
        var d = car.AddComponent<MeshDeform>(x => x.meshFilters = [mr]);
        // No frame is run in this method, so the component's fixed update is called by hand once
        // before the first dent.
        d.FixedUpdateMD();
        var sw = new Stopwatch();
        var times = new List<double>();
        // The fixed seed gives the same series of contacts on each run.
        var rng = new Engine.MathX.Rng(5);
        var points = new ContactPoint[4];
        for (int i = 0; i < 2000; i++)
        {
            var at = new Vector3(rng.Range(-0.9f, 0.9f), rng.Range(0.3f, 1.2f), rng.Range(-2.2f, 2.2f));
            // Four contacts in a column, 0.1 apart, all with the same normal. They are filled in
            // before the stopwatch starts, so only Deform is timed.
            for (int k = 0; k < 4; k++) points[k] = new ContactPoint(at + new Vector3(0, 0.1f * k, 0), -Vector3.UnitZ, 0f, 0f);
            sw.Restart();
            d.Deform(points, 400f);
            sw.Stop();
            // The first 100 calls are left out as warm-up, which leaves 1900 samples.
            if (i >= 100) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return (BenchStats.Median(times), mesh.VertexCount);
    }

    /// <summary>Times the crash step from just before to just after it.</summary>
    sealed class StepTimer : Component
    {
        public readonly Stopwatch Watch = new();
        public bool After;
        /// <summary>
        /// Puts the start timer just below the crash step's priority and the end timer just above
        /// it. This relies on lower numbers running first; anything else placed between the two
        /// would be counted as well.
        /// </summary>
        public override int PhysicsPriority => After ? CollisionManager.CrashStepPriority + 1 : CollisionManager.CrashStepPriority - 1;
        /// <summary>
        /// Set only on the end timer, which reads the watch, the allocation mark and HadPairs from
        /// its partner. It must be linked before the first physics step.
        /// </summary>
        public StepTimer? Start;
        /// <summary>
        /// Roomy enough for the 3000 measured steps, so the list does not grow, and so allocate,
        /// while allocation is being counted.
        /// </summary>
        public readonly List<double> Times = new(4096);
        public bool HadPairs;
        long allocatedAt;
        /// <summary>Bytes the crash steps allocated, summed.</summary>
        public long Allocated;

        protected override void OnPhysicsStep()
        {
            if (!After)
            {
                // Noted ahead of the crash step, so the end timer can tell steps with collisions
                // waiting from empty ones.
                HadPairs = CollisionManager.I!.collisions.Count > 0;
                allocatedAt = GC.GetAllocatedBytesForCurrentThread();
                Watch.Restart();
                return;
            }
            // Stopped first, so the bookkeeping below is not part of the time.
            Start!.Watch.Stop();
            // Bytes are summed for steps with and without collisions, whereas Times only takes
            // those with collisions.
            Allocated += GC.GetAllocatedBytesForCurrentThread() - Start.allocatedAt;
            if (Start.HadPairs) Times.Add(Start.Watch.Elapsed.TotalMilliseconds);
        }
    }

    static (double ms, long crashAllocPerStep, long allocPerStep, int steps, int crashSteps) PileUp()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        Game.Vehicles.Cars.InitializeFromDefault();
        CarEffects.InitializeFromDefault();
        GameSettings.InitializeFromDefault();
        EffectTemplates.Register(w);
        Smashvale.Game.GameBoot.AddCarPieces(w, new Smashvale.Game.Vehicles.CarDressers(CarDamageDressing.Dresser));
        CarTemplates.Register();
        // The start timer reads CollisionManager.I on each physics step, so the manager has to
        // exist before the first frame.
        new SceneObject("CollisionManager").AddComponent<CollisionManager>();
        var floor = new SceneObject("Floor") { Position = new Vector3(0, -0.5f, 0) };
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(400, 1, 400));
        var before = new SceneObject("Timer").AddComponent<StepTimer>();
        var after = new SceneObject("TimerEnd").AddComponent<StepTimer>(t => { t.After = true; });
        after.Start = before;
        string[] models = ["Cars/Sedan/Boulevard", "Cars/Coupe/Streak", "Cars/Muscle/Bullhorn", "Cars/Hatchback/Rookie"];
        var bodies = new List<RigidBody>();
        for (int i = 0; i < Cars; i++)
        {
            // Cars stand on a circle of radius 14, 45 degrees apart, facing the middle: car 2 is
            // at x = 14, z = 0.
            float a = i * MathF.Tau / Cars;
            var at = new Vector3(MathF.Sin(a) * 14f, 0.05f, MathF.Cos(a) * 14f);
            var car = w.Resources.LoadTemplate(models[i % models.Length])!
                .Instantiate<VCK_CarControllerV3>(w, at, Engine.MathX.Rotation.LookRotation(-at with { Y = 0 }));
            car.canControl = true;
            car.GetComponent<Health>()!.maxHealth = 100000f;   // the pile-up goes on: nobody is wrecked
            bodies.Add(car.rigid);
        }
        // One second of game time for the cars to settle on their wheels before they are launched
        // at the centre.
        for (int i = 0; i < 50; i++) host.Frame(0.02f);
        foreach (var b in bodies) b.Velocity = Vector3.Normalize(-b.Transform.Position with { Y = 0 }) * 16f;

        // Warm up past the first crashes (first clips, first pooled sparks and sound sources), then count.
        int steps = 0;
        // Ends at the first step that had collisions, or after 500 steps (10 seconds of game time)
        // if none comes.
        while (after.Times.Count == 0 && steps < 500) { host.Frame(0.02f); steps++; }
        for (int i = 0; i < 600; i++)
        {
            // Kicks the cars at i = 50, 150, 250 and so on: 6 times in this warm-up, 30 times in
            // the measured loop.
            if (i % 100 == 50) Shake(bodies, i);
            host.Frame(0.02f);
        }
        // Drops the warm-up's samples but keeps the list's capacity; Allocated is reset below for
        // the same reason.
        after.Times.Clear();
        const int measured = 3000;
        after.Allocated = 0;
        long allocated = 0, quiet = 0;
        int quietSteps = 0;
        for (int i = 0; i < measured; i++)
        {
            if (i % 100 == 50) Shake(bodies, i);
            int crashesBefore = after.Times.Count;
            // Read after Shake and again right after the frame, so neither the kick nor the trace
            // output counts towards the world's bytes.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(0.02f);
            long used = GC.GetAllocatedBytesForCurrentThread() - b0;
            allocated += used;
            // No new entry in Times means the frame had no collisions to handle; its bytes go to
            // the quiet total, which only the trace prints.
            if (after.Times.Count == crashesBefore) { quiet += used; quietSteps++; }
            if (Environment.GetEnvironmentVariable("CRASH_BENCH_TRACE") != null && used > 0)
                Console.WriteLine($"step {i}: {used} bytes, crash {after.Times.Count != crashesBefore}, in crash steps so far {after.Allocated}");
        }
        if (Environment.GetEnvironmentVariable("CRASH_BENCH_TRACE") != null)
            Console.WriteLine($"quiet steps {quietSteps} allocated {quiet}; crash steps allocated {after.Allocated}");
        // Both byte figures are averages over all 3000 steps, not just those with crashes, and
        // whole-number division rounds down: 2999 bytes in total would show as 0. The median
        // covers crash steps only and is 0 if there were none.
        return (BenchStats.Median(after.Times), after.Allocated / measured, allocated / measured, measured, after.Times.Count);
    }

    /// <summary>Drives every car at the pile's centre again, so crashes keep coming.</summary>
    static void Shake(List<RigidBody> bodies, int seed)
    {
        var centre = Vector3.Zero;
        foreach (var b in bodies) centre += b.Transform.Position;
        centre /= bodies.Count;
        for (int i = 0; i < bodies.Count; i++)
        {
            var to = centre - bodies[i].Transform.Position;
            to.Y = 0;
            // A car within 0.1 of the centre has no usable direction, and normalising a zero
            // vector would give NaN, so it gets one computed from its index and the step.
            var dir = to.LengthSquared() > 0.01f ? Vector3.Normalize(to) : new Vector3(MathF.Sin(i + seed), 0, MathF.Cos(i + seed));
            // Replaces the whole velocity, so any vertical motion is dropped too.
            bodies[i].Velocity = dir * 14f;
        }
    }
}
