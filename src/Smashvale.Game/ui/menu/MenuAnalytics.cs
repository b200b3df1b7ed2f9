using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Menu;

/// <summary>Where the menu's analytics events go until the analytics service is in the world.</summary>
public static class MenuAnalytics
{
    public static void LogEvent(World world, string name) => Log.Info($"[Analytics] {name}");
}
