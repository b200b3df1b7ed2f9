using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Menu;

/// <summary>What the menu asks of the ad service: a rewarded ad's readiness, a rewarded ad with its reward, an interstitial and the banner.</summary>
public interface IMenuAds
{
    bool IsRewardedReady();
    void ShowReward(string placement, Action onReward);
    void ShowInterstitial(string placement);
    void ShowBanner();
}

/// <summary>The world's ad service, or a stand-in that grants every reward at once when the world has none.</summary>
public static class MenuAds
{
    public static IMenuAds Of(World world) => world.Services.Get<IMenuAds>() ?? Instant.Shared;

    sealed class Instant : IMenuAds
    {
        public static readonly Instant Shared = new();
        public bool IsRewardedReady() => true;
        public void ShowReward(string placement, Action onReward)
        {
            Log.Info($"[Ads] Rewarded ad \"{placement}\" (stand-in: rewarded at once).");
            onReward();
        }
        public void ShowInterstitial(string placement) => Log.Info($"[Ads] Interstitial \"{placement}\" (stand-in: not shown).");
        public void ShowBanner() { }
    }
}
