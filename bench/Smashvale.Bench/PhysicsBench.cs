using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Physics;

namespace Smashvale.Bench;

/// <summary>
/// Physics step cost: N cars (four wheels each) driving and crashing on a triangle-mesh arena with 200
/// static props. After 10 s of play (pools and caches grown) it times 30 s more, one physics step per
/// frame, and prints the median and 95th percentile step and the bytes allocated per step.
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
        var (times, allocated) = BenchStats.TimeFrames(steps, () => host.Frame(dt));
        Console.WriteLine($"bench physics cars={carCount} median_step_ms={BenchStats.Median(times):F3} " +
                          $"p95_step_ms={BenchStats.Percentile(times, 0.95):F3} alloc_bytes_per_step={allocated}");
        int upright = cars.Count(c => c.Transform.Up.Y > 0.5f);
        Console.Error.WriteLine($"  ({upright} of {carCount} cars upright, {PhysicsWorld.For(host.World).ContactPairCount} touching pairs at the end)");
    }
}
