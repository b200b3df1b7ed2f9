using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>The car's strength as damage divides by it: a strength of zero or less would make every hit infinite, so it counts as 1 (logged once).</summary>
internal static class CarStrength
{
    public static float Of(CarInfo? car)
    {
        float s = car?.carStrength ?? 1f;
        if (s > 0f && float.IsFinite(s)) return s;
        LogOnce.Warning($"[Health] '{car?.Name}' has strength {s}; using 1.");
        return 1f;
    }
}
