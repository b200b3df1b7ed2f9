namespace Smashvale.Platform.Ads;

/// <summary>Stands in for the ad network until a real ad manager is registered: shows nothing, and a rewarded ad pays at once.</summary>
public sealed class SilentAds : IAdService
{
    public void ShowAd(AdType type, string placement) { }
    public void ShowReward(Action onRewarded, string placement) => onRewarded?.Invoke();
    public bool IsAdReady(AdType type) => type != AdType.Native;
    public void HideBanner() { }
    public void HideMREC() { }
    public void LoadAdSequentially(AdType type) { }
}
