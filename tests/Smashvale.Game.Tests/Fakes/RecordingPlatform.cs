using Smashvale.Engine.Scene;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Analytics;

namespace Smashvale.Game.Tests.Fakes;

/// <summary>
/// Ads and analytics that write what they were asked into one list, in order: "hide", "load",
/// "interstitial:PLACE", "show:PLACE" (a rectangle), "reward:PLACE", "event:NAME". A rewarded ad pays at once.
/// </summary>
public sealed class RecordingPlatform : IAdService, IAnalytics
{
    public List<string> Log { get; } = [];

    /// <summary>Registers a new recorder as the world's ads and analytics.</summary>
    public static RecordingPlatform On(World world)
    {
        var r = new RecordingPlatform();
        world.Services.Add<IAdService>(r);
        world.Services.Add<IAnalytics>(r);
        return r;
    }

    public void ShowAd(AdType type, string placement) => Log.Add(type switch
    {
        AdType.Interstitial => "interstitial:" + placement,
        AdType.MREC => "show:" + placement,
        _ => $"{type}:{placement}",
    });

    public void ShowReward(Action onRewarded, string placement)
    {
        Log.Add("reward:" + placement);
        onRewarded();
    }

    public bool IsAdReady(AdType type) => true;
    public void HideBanner() => Log.Add("hide banner");
    public void HideMREC() => Log.Add("hide");
    public void LoadAdSequentially(AdType type) => Log.Add(type == AdType.MREC ? "load" : "load " + type);
    public void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null) => Log.Add("event:" + eventName);
}
