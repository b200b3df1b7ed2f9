using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Analytics;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>The garage as the attachment list and the menu's buttons use it: the car it shows and its message popup.</summary>
public interface IGarage
{
    SceneObject? ShownCar { get; }
    void ShowMessage(string message);
}

/// <summary>
/// Where the weapons reach the ad service, analytics and the garage of their world. A world without an
/// ad service gets the silent stand-in, which pays every reward at once.
/// </summary>
public static class WeaponServices
{
    public const string RewardNotAvailable = "Reward not available. Please try again later.";

    static readonly SilentAds Silent = new();

    public static IAdService Ads(World world) => world.Services.Get<IAdService>() ?? Silent;

    public static bool IsRewardedReady(World world) => Ads(world).IsAdReady(AdType.Rewarded);

    public static void ShowReward(World world, string placement, Action onReward) => Ads(world).ShowReward(onReward, placement);

    public static void LogEvent(World world, string eventName) => world.Services.Get<IAnalytics>()?.LogEvent(eventName);

    public static IGarage? Garage(World world) => world.Services.Get<IGarage>();

    /// <summary>The garage's message popup; the log when there is no garage.</summary>
    public static void ShowMessage(World world, string message)
    {
        if (Garage(world) is { } garage) garage.ShowMessage(message);
        else Log.Info("[Message] " + message);
    }
}
