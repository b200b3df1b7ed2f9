using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Match;

/// <summary>A trigger before a tight corner: race drivers inside it keep to its target speed.</summary>
public sealed class BrakeZone : Component
{
    public float targetSpeed = 60f;
    public float brakeAmount = 0.5f;

    // A car may touch the zone with several colliders: it is inside from the first in to the last out.
    readonly Dictionary<OpponentControl, int> inside = new(8);   // a full grid: no growing in the race

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Transform.Root.Owner.GetComponent<OpponentControl>() is not { } driver) return;
        inside.TryGetValue(driver, out int n);
        inside[driver] = n + 1;
        if (n == 0) driver.BrakeZoneEnter(targetSpeed, brakeAmount);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Transform.Root.Owner.GetComponent<OpponentControl>() is not { } driver) return;
        if (!inside.TryGetValue(driver, out int n)) return;
        if (n > 1) { inside[driver] = n - 1; return; }
        inside.Remove(driver);
        driver.BrakeZoneExit();
    }
}
