using System.Diagnostics;
using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Physics;

namespace Smashvale.Bench;

/// <summary>
/// Physics step cost: N cars (four wheels each) driving and crashing on a triangle-mesh arena with 200
/// static props. After 10 s of play (pools and caches grown), prints the median and 95th percentile of
/// one physics step over 30 s more, and the bytes allocated per step in that time.
/// </summary>
public static class PhysicsBench
{
    public static int Run(string[] args)
    {
        int[] counts = args.Length > 0 ? args.Select(int.Parse).ToArray() : [8, 32, 100];
        foreach (int n in counts) Measure(n, warmSteps: 500, steps: 1500);
        return 0;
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
        var times = new double[steps];
        var physics = PhysicsWorld.For(host.World);
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame(dt);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        Array.Sort(times);
        double median = times[steps / 2];
        double p95 = times[(int)(steps * 0.95)];
        Console.WriteLine($"bench physics cars={carCount} median_step_ms={median:F3} p95_step_ms={p95:F3} alloc_bytes_per_step={alloc / steps}");
        int upright = cars.Count(c => c.Transform.Up.Y > 0.5f);
        Console.Error.WriteLine($"  ({carCount} cars, {upright} upright, {physics.ContactPairCount} touching pairs at the end)");
    }
}
