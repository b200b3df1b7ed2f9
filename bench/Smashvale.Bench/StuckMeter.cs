using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles;

namespace Smashvale.Bench;

/// <summary>
/// How much of the cars' driving time is spent stuck: below <see cref="SlowSpeed"/> for more than
/// <see cref="StuckAfter"/> seconds while the driver asks for gas or brake. A stretch that lasts longer counts
/// whole. Only cars still in play are watched.
/// </summary>
public sealed class StuckMeter
{
    public const float SlowSpeed = 1f, StuckAfter = 5f;
    const float Trying = 0.05f;

    readonly Dictionary<VCK_CarControllerV3, float> slowFor = [];
    double driving, stuck;

    static readonly bool Debug = Environment.GetEnvironmentVariable("STUCK_DEBUG") != null;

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
            if (Debug && now > StuckAfter && before <= StuckAfter)
            {
                var near = new List<Smashvale.Engine.Physics.Collider>();
                Smashvale.Engine.Physics.Physics.OverlapSphere(t.Position, 3.5f, near);
                var ai = t.Owner.GetComponent<Smashvale.Game.Match.CarAI>();
                var f = new Smashvale.Engine.Physics.QueryFilter(-1, ignoreHierarchy: t.Root);
                var o = t.Position + t.Up * 0.75f;
                bool ahead = Smashvale.Engine.Physics.Physics.SphereCast(o, ai?.probeRadius ?? 0.9f, t.Forward, out var ha, 5f, f);
                bool behind = Smashvale.Engine.Physics.Physics.SphereCast(o, ai?.probeRadius ?? 0.9f, -t.Forward, out var hb, 3.5f, f);
                Console.WriteLine($"   probe ahead {ahead} {(ahead ? ha.Collider.Owner.Name + " " + ha.Distance.ToString("0.0") : "")} behind {behind} {(behind ? hb.Collider.Owner.Name + " " + hb.Distance.ToString("0.0") : "")} timer {ai?.actionTimer:0.0}/{ai?.actionTimerNew:0.0} target {ai?.target?.Owner.Name}");
                Console.WriteLine($"stuck {t.Owner.Name} at {t.Position} up {t.Up} state {ai?.state} gas {car.gasInput:0.0} brake {car.brakeInput:0.0} gear {car.currentGear} dir {car.direction} wheels {car.allWheelColliders.Count(w => w != null && w.IsAlive)} rpm {car.engineRPM:0} clutch {car.clutchInput:0.00} grounded {car.allWheelColliders.Count(w => w != null && w.IsAlive && w.isGrounded)} near {string.Join(",", near.Select(c => c.Transform.Root.Owner.Name + "/" + c.Owner.Name).Distinct())}");
            }
        }
    }
}
