using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>
/// Who won a car-against-car crash, and what kind of hit the player sees. The weights only decide the
/// player's credit and popup; the damage itself is dealt before.
/// </summary>
public static class CrashWeights
{
    /// <summary>The weighted damages of the first and second car from their velocities and poses.</summary>
    public static (float wA, float wB) Weigh(Vector3 vA, Vector3 vB, Transform a, Transform b, float dA, float dB)
    {
        float angle = Mathf.Angle(vA, vB);
        var p1 = a.InverseTransformPoint(b.Position);
        var p2 = b.InverseTransformPoint(a.Position);
        float wA = dA, wB = dB;
        if (angle > 120f)
        {
            wA *= 0.75f;
            wB *= 0.75f;
        }
        else if (angle > 60f)
        {
            // The first car struck the second one's side.
            if (MathF.Abs(p2.Z) < 1f && p1.Z > 0f) { wA *= 0.1f; wB *= 1.5f; }
            else { wA *= 1.5f; wB *= 0.1f; }
        }
        else
        {
            // The first car ran into the second one from behind.
            if (p1.Z > 0f && p2.Z < 0f && MathF.Abs(p1.X) < 1f && MathF.Abs(p2.X) < 1f) { wA *= 0.33f; wB *= 1.2f; }
            else { wA *= 1.2f; wB *= 0.33f; }
        }
        return (wA, wB);
    }

    /// <summary>"Headon", "Side", "Rear" or "Crash", from the player's car and the other car.</summary>
    public static string PopupText(Transform player, Transform other)
    {
        var q = player.InverseTransformPoint(other.Position);
        var s = other.InverseTransformPoint(player.Position);
        float r = Mathf.Angle(player.Forward, other.Forward);
        bool aligned = MathF.Abs(q.X) < 1f && MathF.Abs(s.X) < 1f;
        if (q.Z > 0f && s.Z > 0f && aligned && r > 160f) return "Headon";
        if (MathF.Abs(s.Z) < 1f && q.Z > 0f && r > 70f && r < 110f) return "Side";
        if (q.Z > 0f && s.Z < 0f && aligned && r < 20f) return "Rear";
        return "Crash";
    }
}
