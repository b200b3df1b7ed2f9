using Smashvale.Platform.Ads;
using Smashvale.Platform.Ads.Sim;
using TrackedKind = Smashvale.Game.Services.Timing.LevelSessionTracker.AdType;

namespace Smashvale.Game.Services.Timing;

/// <summary>
/// Feeds the level-session tracker the full-screen open and close of every loaded network ad, so the time
/// a player spends in ads during play is counted by kind. The handlers of each kind are made once and shared.
/// </summary>
public static class AdMobAutoTracker
{
    sealed record Handlers(Action Opened, Action Closed);

    static readonly Handlers Interstitial = For(TrackedKind.Interstitial), Rewarded = For(TrackedKind.Rewarded),
        RewardedInterstitial = For(TrackedKind.RewardedInterstitial), AppOpen = For(TrackedKind.AppOpen), NativeOverlay = For(TrackedKind.NativeOverlay);

    // The tracker is the current world's: the handlers hold no state of their own.
    static Handlers For(TrackedKind kind) => new(() => LevelSessionTracker.Instance.OnAdOpened(kind), () => LevelSessionTracker.Instance.OnAdClosed(kind));

    /// <summary>Binds a loaded full-screen ad by its kind; banners, rectangles and a missing ad are not tracked.</summary>
    public static void Bind(SimFullScreenAd? ad)
    {
        if (ad == null) return;
        var handlers = ad.Kind switch
        {
            AdType.Interstitial => Interstitial,
            AdType.Rewarded => Rewarded,
            AdType.RewardedInter => RewardedInterstitial,
            AdType.AppOpen => AppOpen,
            AdType.NativeOverlay => NativeOverlay,
            _ => null,
        };
        if (handlers == null) return;
        ad.Opened += handlers.Opened;
        ad.Closed += handlers.Closed;
    }
}
