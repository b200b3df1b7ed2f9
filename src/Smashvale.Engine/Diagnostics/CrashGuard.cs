namespace Smashvale.Engine.Diagnostics;

/// <summary>
/// Process-wide flag raised when an unhandled exception is taking the game down. From then on nothing
/// writes the player's data: the state in memory may be half-updated, and the last good save must stay.
/// </summary>
public static class CrashGuard
{
    static volatile bool crashing;

    public static bool IsCrashing => crashing;

    public static void MarkCrashing() => crashing = true;

    /// <summary>Clears the flag (tests only).</summary>
    internal static void Reset() => crashing = false;
}
