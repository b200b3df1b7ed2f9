using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Match;
using Smashvale.Game.Vehicles;

namespace Smashvale.Bench;

/// <summary>
/// How much of the cars' driving time is spent stuck: below <see cref="SlowSpeed"/> for more than
/// <see cref="StuckAfter"/> seconds while the driver asks for gas or brake. A stretch that lasts longer counts
/// whole. Only cars still in play are watched. With STUCK_DEBUG set, each car that gets stuck is described
/// (where, what its driver does, what its probes see and what is near), to find the arenas' traps.
/// </summary>
public sealed class StuckMeter
{
    public const float SlowSpeed = 1f, StuckAfter = 5f;
    const float Trying = 0.05f;

    static readonly bool Describe = Environment.GetEnvironmentVariable("STUCK_DEBUG") != null;

    readonly Dictionary<VCK_CarControllerV3, float> slowFor = [];
    double driving, stuck;

    public double Fraction => driving > 0 ? stuck / driving : 0;

    /// <summary>Adds one frame of <paramref name="dt"/> seconds for each car of <paramref name="cars"/>.</summary>
    public void Sample(IReadOnlyList<Transform> cars, float dt)
    {
        foreach (var t in cars)
        {
            if (!t.Owner.IsAlive || t.Owner.GetComponent<VCK_CarControllerV3>() is not { } car || car.destroyed) continue;
            driving += dt;
            bool trying = car.gasInput > Trying || car.brakeInput > Trying;
            bool slow = car.rigid.Velocity.Length() < SlowSpeed;
            float before = slowFor.GetValueOrDefault(car);
            float now = trying && slow ? before + dt : 0f;
            slowFor[car] = now;
            if (now > StuckAfter) stuck += before <= StuckAfter ? now : dt;
            if (Describe && now > StuckAfter && before <= StuckAfter) Print(t, car);
        }
    }

    static void Print(Transform t, VCK_CarControllerV3 car)
    {
        var ai = t.Owner.GetComponent<CarAI>();
        var near = new List<Collider>();
        Physics.OverlapSphere(t.Position, 3.5f, near);
        var filter = new QueryFilter(PhysicsLayers.AllLayers, ignoreHierarchy: t.Root);
        var origin = t.Position + t.Up * CarAI.ProbeHeight;
        float radius = ai?.probeRadius ?? CarAI.DefaultProbeRadius;
        string Probe(Vector3 dir, float length) =>
            Physics.SphereCast(origin, radius, dir, out var hit, length, filter) ? $"{hit.Collider.Owner.Name} at {hit.Distance:0.0} m" : "clear";
        int grounded = car.allWheelColliders.Count(w => w != null && w.IsAlive && w.isGrounded);
        Console.WriteLine($"stuck {t.Owner.Name} at {t.Position} state {ai?.state} gas {car.gasInput:0.0} brake {car.brakeInput:0.0} " +
            $"direction {car.direction} wheels grounded {grounded} ahead {Probe(t.Forward, CarAI.ProbeLength)} behind {Probe(-t.Forward, CarAI.BackRoom)} " +
            $"near {string.Join(",", near.Select(c => c.Transform.Root.Owner.Name + "/" + c.Owner.Name).Distinct())}");
    }
}
