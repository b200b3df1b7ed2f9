namespace Smashvale.Platform.Ads;

/// <summary>
/// The ad manager as screens and matches ask it: show an ad of a kind at a named placement, a rewarded ad
/// with a callback, whether one is ready, hide the banner or the rectangle, load ads of a kind.
/// </summary>
public interface IAdService
{
    /// <summary>Asks for an ad of <paramref name="type"/> at <paramref name="placement"/> ("" for none); the outcome shows in events and logs.</summary>
    void ShowAd(AdType type, string placement);

    /// <summary>Asks for a rewarded ad; <paramref name="onRewarded"/> runs at most once, when the player has earned the reward.</summary>
    void ShowReward(Action onRewarded, string placement);

    /// <summary>Whether a request of <paramref name="type"/> would find an ad now.</summary>
    bool IsAdReady(AdType type);

    void HideBanner();

    /// <summary>Hides the medium-rectangle ad.</summary>
    void HideMREC();

    /// <summary>Loads the units of <paramref name="type"/> one after another, in priority order.</summary>
    void LoadAdSequentially(AdType type);
}
