using System.Numerics;
using Jitter2.LinearMath;
using Smashvale.Engine.Host;
using Smashvale.Engine.Physics;

namespace Smashvale.Bench;

/// <summary>
/// Physics step cost: N cars (four wheels each) driving and crashing on a triangle-mesh arena with 200
/// static props. After 10 s of play (pools and caches grown) it times 30 s more, one physics step per
/// frame, beside the physics library's bare step of the same bodies with a ray per wheel, taking turns in
/// blocks; it prints both medians, their ratio, our 95th percentile step and the bytes allocated per step.
/// Optional arguments: the car counts (default 8 32 100).
/// </summary>
public sealed class PhysicsBench : IBenchMode
{
    public string Name => "physics";

    public void Run(string[] args)
    {
        int[] counts = args.Length > 0 ? args.Select(int.Parse).ToArray() : [8, 32, 100];
        Measure(16, warmSteps: 1500, steps: 0); // lets the JIT finish tiering up before anything is timed
        foreach (int n in counts) Measure(n, warmSteps: 500, steps: 1500);
    }

    /// <summary>The reference: the physics library's own step of the same bodies, and a ray down from every wheel.</summary>
    static void BareStep(Jitter2.World jitter, List<BenchCar> cars, float dt)
    {
        var tree = jitter.DynamicTree;
        foreach (var car in cars)
            foreach (var w in car.Wheels)
            {
                var at = w.Transform.Position;
                var down = -w.Transform.Up;
                tree.RayCast(new JVector(at.X, at.Y, at.Z), new JVector(down.X, down.Y, down.Z), 0.6f, null, null, out _, out _, out _);
            }
        jitter.Step(dt, false);
    }

    static void Measure(int carCount, int warmSteps, int steps)
    {
        using var host = new HeadlessHost();
        var rng = new Random(1234 + carCount);
        BenchArena.Build(rng, props: 200);
        var cars = new List<BenchCar>();
        for (int i = 0; i < carCount; i++)
        {
            float a = i * (2f * MathF.PI / carCount);
            float r = 12f + 0.35f * carCount;
            var at = new Vector3(MathF.Cos(a) * r, 0.7f, MathF.Sin(a) * r);
            cars.Add(BenchCar.Spawn(at, -a - MathF.PI / 2f, i + 1));
        }
        foreach (var c in cars) c.Field = cars;

        const float dt = 0.02f;
        for (int i = 0; i < warmSteps; i++) host.Frame(dt);
        if (steps == 0) return;
        // Ours and the bare reference take turns in blocks, so the load of a shared machine falls on both alike.
        // The engine keeps the library's world to itself; the bench reaches it once, outside the timing.
        var jitter = (Jitter2.World)typeof(PhysicsWorld).GetField("Jitter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(PhysicsWorld.For(host.World))!;
        var ours = new List<double>(steps);
        var bare = new List<double>(steps);
        long allocated = 0;
        const int block = 100;
        for (int done = 0; done < steps; done += block)
        {
            int n = Math.Min(block, steps - done);
            var (t, a) = BenchStats.TimeFrames(n, () => host.Frame(dt));
            ours.AddRange(t);
            allocated += a * n;
            bare.AddRange(BenchStats.TimeFrames(n, () => BareStep(jitter, cars, dt)).Milliseconds);
        }
        double median = BenchStats.Median(ours), bareMedian = BenchStats.Median(bare);
        Console.WriteLine($"bench physics cars={carCount} median_step_ms={median:F3} bare_median_step_ms={bareMedian:F3} " +
                          $"ratio={median / bareMedian:F2} p95_step_ms={BenchStats.Percentile(ours, 0.95):F3} alloc_bytes_per_step={allocated / steps}");
        int upright = cars.Count(c => c.Transform.Up.Y > 0.5f);
        Console.Error.WriteLine($"  ({upright} of {carCount} cars upright, {PhysicsWorld.For(host.World).ContactPairCount} touching pairs at the end)");
    }
}
