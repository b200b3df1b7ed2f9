using Smashvale.Engine.Diagnostics;

namespace Smashvale.Game.Core;

/// <summary>Logs a warning or an error the first time a given text comes up in this world, so a bad saved value read every frame does not flood the log.</summary>
internal static class LogOnce
{
    static readonly WorldLocal<HashSet<string>> Seen = new();

    public static void Warning(string message)
    {
        if (Seen.Value.Add(message)) Log.Warning(message);
    }

    public static void Error(string message)
    {
        if (Seen.Value.Add(message)) Log.Error(message);
    }
}
