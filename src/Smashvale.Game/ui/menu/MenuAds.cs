using Smashvale.Engine.Scene;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Analytics;

namespace Smashvale.Game.Menu;

/// <summary>The menu's way to the world's ad and analytics services; a world without them gets the silent stand-ins.</summary>
public static class MenuAds
{
    static readonly SilentAds silentAds = new();
    static readonly SilentAnalytics silentAnalytics = new();

    public static IAdService Of(World world) => world.Services.Get<IAdService>() ?? silentAds;

    public static IAnalytics AnalyticsOf(World world) => world.Services.Get<IAnalytics>() ?? silentAnalytics;
}
