using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>The ad service as the weapon and upgrade buttons use it: whether a rewarded ad is ready, and showing one that pays a reward.</summary>
public interface IRewardedAds
{
    bool IsRewardedReady();
    /// <summary>Shows a rewarded ad at the named placement; <paramref name="onReward"/> runs when it pays (never, when none can be shown).</summary>
    void ShowReward(string placement, Action onReward);
}

/// <summary>Analytics as the weapons use it: an event without parameters.</summary>
public interface IEventLog
{
    void LogEvent(string eventName);
}

/// <summary>The garage as the attachment list and the menu's buttons use it: the car it shows and its message popup.</summary>
public interface IGarage
{
    SceneObject? ShownCar { get; }
    void ShowMessage(string message);
}

/// <summary>
/// Where the weapons reach the ad service, analytics and the garage of their world. A world without an
/// ad service gets the stand-in, which pays every reward at once.
/// </summary>
public static class WeaponServices
{
    public const string RewardNotAvailable = "Reward not available. Please try again later.";

    sealed class InstantRewards : IRewardedAds
    {
        public bool IsRewardedReady() => true;
        public void ShowReward(string placement, Action onReward) => onReward();
    }

    static readonly InstantRewards Instant = new();

    public static IRewardedAds Ads(World world) => world.Services.Get<IRewardedAds>() ?? Instant;

    public static void LogEvent(World world, string eventName)
    {
        if (world.Services.Get<IEventLog>() is { } log) log.LogEvent(eventName);
        else Log.Info("[Analytics] " + eventName);
    }

    public static IGarage? Garage(World world) => world.Services.Get<IGarage>();

    /// <summary>The garage's message popup; the log when there is no garage.</summary>
    public static void ShowMessage(World world, string message)
    {
        if (Garage(world) is { } garage) garage.ShowMessage(message);
        else Log.Info("[Message] " + message);
    }
}
