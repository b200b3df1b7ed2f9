using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Smashvale.Engine.Host;
using Smashvale.Engine.Physics;

using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Smashvale.Bench;

/// <summary>
/// Physics step cost: N cars (four wheels each) driving and crashing on a triangle-mesh arena with 200
/// static props, its physics storage made for the cars as a level's is. After 10 s of play (pools and caches
/// grown) it times 30 s more, one physics step per frame, beside the physics library's bare step of the same bodies held up by a ray-cast spring per wheel,
/// taking turns in blocks; it prints both medians, their ratio, our 95th percentile step and the bytes
/// allocated per step.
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

    /// <summary>
    /// A car as the bare reference drives it: the physics library's body, its wheel tops about the centre of
    /// mass, and a ray filter that skips its own shapes (a ray from inside the body would hit it at once).
    /// </summary>
    sealed class BareCar(JRigidBody body, JVector[] tops)
    {
        public readonly JRigidBody Body = body;
        public readonly JVector[] Tops = tops;
        public readonly DynamicTree.RayCastFilterPre NotOwn = proxy => proxy is not RigidBodyShape s || s.RigidBody != body;
    }

    const float RayLength = 0.6f, BareSpring = 35000f, BareDamper = 4500f;

    /// <summary>
    /// The reference: the physics library's own step of the same bodies driven as a bare ray-cast car would be:
    /// gravity, and a spring and damper on a ray down from every wheel, so that the bodies keep resting and
    /// touching as they do in our step (without them they would float off the ground and apart).
    /// </summary>
    static void BareStep(Jitter2.World jitter, List<BareCar> cars, float dt)
    {
        var tree = jitter.DynamicTree;
        var gravity = new JVector(0f, -9.81f, 0f);
        foreach (var car in cars)
        {
            var j = car.Body;
            var up = JVector.Transform(JVector.UnitY, j.Orientation);
            var down = -up;
            bool active = j.IsActive;
            if (active) j.Velocity += gravity * dt;
            foreach (var local in car.Tops)
            {
                var r = JVector.Transform(local, j.Orientation);
                var at = j.Position + r;
                if (!tree.RayCast(at, down, RayLength, car.NotOwn, null, out _, out _, out float distance) || !active) continue;
                var pointVelocity = j.Velocity + JVector.Cross(j.AngularVelocity, r);
                float push = BareSpring * (RayLength - distance) - BareDamper * JVector.Dot(pointVelocity, up);
                if (push > 0f) j.ApplyImpulse(up * (push * dt), at, false);
            }
        }
        jitter.Step(dt, false);
    }

    const System.Reflection.BindingFlags Hidden = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;

    /// <summary>The library's body of a car and its wheel tops about its centre of mass (the engine keeps both to itself).</summary>
    static BareCar BareCarOf(BenchCar car)
    {
        var host = typeof(RigidBody).GetField("host", Hidden)!.GetValue(car.Body)!;
        var body = (JRigidBody)host.GetType().GetField("J")!.GetValue(host)!;
        var com = car.Transform.TransformPoint(car.Body.CenterOfMass);
        var inverse = Quaternion.Inverse(car.Transform.Rotation);
        var tops = car.Wheels.Select(w => Vector3.Transform(w.Transform.Position - com, inverse)).Select(v => new JVector(v.X, v.Y, v.Z)).ToArray();
        return new BareCar(body, tops);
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
        // As a level does once it is built: the physics library's storage made for the cars to come.
        PhysicsWorld.For(host.World).Reserve(carCount);

        const float dt = 0.02f;
        for (int i = 0; i < warmSteps; i++) host.Frame(dt);
        if (steps == 0) return;
        // Ours and the bare reference take turns in blocks, so the load of a shared machine falls on both alike.
        // The engine keeps the library's world to itself; the bench reaches it once, outside the timing.
        var jitter = (Jitter2.World)typeof(PhysicsWorld).GetField("Jitter", Hidden)!.GetValue(PhysicsWorld.For(host.World))!;
        var bare = cars.Select(c => BareCarOf(c)).ToList();
        var ours = new List<double>(steps);
        var bareTimes = new List<double>(steps);
        long allocated = 0;
        const int block = 100;
        for (int done = 0; done < steps; done += block)
        {
            int n = Math.Min(block, steps - done);
            var (t, a) = BenchStats.TimeFrames(n, () => host.Frame(dt));
            ours.AddRange(t);
            allocated += a * n;
            bareTimes.AddRange(BenchStats.TimeFrames(n, () => BareStep(jitter, bare, dt)).Milliseconds);
        }
        double median = BenchStats.Median(ours), bareMedian = BenchStats.Median(bareTimes);
        Console.WriteLine($"bench physics cars={carCount} median_step_ms={median:F3} bare_median_step_ms={bareMedian:F3} " +
                          $"ratio={median / bareMedian:F2} p95_step_ms={BenchStats.Percentile(ours, 0.95):F3} alloc_bytes_per_step={allocated / steps}");
        int upright = cars.Count(c => c.Transform.Up.Y > 0.5f);
        Console.Error.WriteLine($"  ({upright} of {carCount} cars upright, {PhysicsWorld.For(host.World).ContactPairCount} touching pairs at the end)");
    }
}
