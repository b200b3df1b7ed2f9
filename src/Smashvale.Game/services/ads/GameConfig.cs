using Smashvale.Game.Core;

namespace Smashvale.Game.Services.Ads;

/// <summary>The game's ad settings with their defaults, one set per world; remote configuration overwrites some of them.</summary>
public static class GameConfig
{
    sealed class Values
    {
        public float AdDuration = 30f, BannerRefreshTime = 30f, AdDurationNativeCollapse = 15f;
        public int CountDownTime = 5, MaxRetryLoadAd = 3;
        public bool InReview, IsRequireInternet = true, isFirstOpen = true, UseBannerNative;
    }

    static readonly WorldLocal<Values> values = new();

    /// <summary>Seconds that must pass between two full-screen ads.</summary>
    public static float AdDuration { get => values.Value.AdDuration; set => values.Value.AdDuration = value; }
    public static float BannerRefreshTime { get => values.Value.BannerRefreshTime; set => values.Value.BannerRefreshTime = value; }
    public static float AdDurationNativeCollapse { get => values.Value.AdDurationNativeCollapse; set => values.Value.AdDurationNativeCollapse = value; }
    /// <summary>Seconds the ad break counts down before it can be closed.</summary>
    public static int CountDownTime { get => values.Value.CountDownTime; set => values.Value.CountDownTime = value; }
    public static int MaxRetryLoadAd { get => values.Value.MaxRetryLoadAd; set => values.Value.MaxRetryLoadAd = value; }
    /// <summary>While the store reviews the build, only rewarded ads are served.</summary>
    public static bool InReview { get => values.Value.InReview; set => values.Value.InReview = value; }
    public static bool IsRequireInternet { get => values.Value.IsRequireInternet; set => values.Value.IsRequireInternet = value; }
    public static bool isFirstOpen { get => values.Value.isFirstOpen; set => values.Value.isFirstOpen = value; }
    public static bool UseBannerNative { get => values.Value.UseBannerNative; set => values.Value.UseBannerNative = value; }
}
