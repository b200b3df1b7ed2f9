namespace Smashvale.Platform.Ads;

/// <summary>The kind of an ad unit, and of an ad request.</summary>
public enum AdType
{
    Banner = 0,
    MREC = 1,
    Interstitial = 2,
    InterstitialOpen = 3,
    Rewarded = 4,
    AppOpen = 5,
    Native = 6,
    NativeOverlay = 7,
    RewardedInter = 8,
}
