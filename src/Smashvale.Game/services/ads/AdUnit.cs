/*
 * Wraps one ad unit of the network behind a common load, show and hide interface. LoadAd chooses
 * by the configured kind between a banner view, a full-screen ad and a native overlay, and the
 * answer comes back later through callbacks that store the object and report to the ad manager.
 * ShowAd works only on what IsLoaded accepts. A shown banner also starts a routine that keeps
 * replacing its view until HideBanner or StopBannerRefresh ends it, so view handlers must allow
 * for events from a view that is no longer the current one.
 */
using System.Collections;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Ads.Sim;

namespace Smashvale.Game.Services.Ads;

/// <summary>
/// One configured network ad unit: owns the network's object of its kind, loads, shows and hides it, and
/// turns every network event of the unit into a report to the ad manager.
/// </summary>
public sealed class AdUnit
{
    public const int MaxPenalty = 3;

    /// <summary>
    /// Runs on the ad manager, because this class is not a component and cannot host a routine
    /// itself.
    /// </summary>
    Routine? bannerRefreshCo;
    readonly AdManager adManager;
    SimBannerView? bannerView;
    SimFullScreenAd? fullScreenAd;
    SimFullScreenAd? nativeOverlayAd;

    public AdUnit(AdUnitConfig config, AdManager adManager)
    {
        this.config = config;
        this.adManager = adManager;
    }

    public readonly AdUnitConfig config;
    public int penaltyScore;

    SimAdNetwork Network => adManager.Sdk.Network;
    public string GetAdName() => config.adName;
    public AdType GetAdType() => config.adType;
    public int GetPriority() => config.priority;
    public int GetPenaltyScore() => penaltyScore;
    /// <summary>
    /// For whole numbers this is the same as having reached MaxPenalty, 3.
    /// </summary>
    public bool IsPenalized() => penaltyScore > 2;
    public void IncreasePenalty() => penaltyScore++;
    public void ResetPenalty() => penaltyScore = 0;
    public bool IsBannerRefreshing => bannerRefreshCo is { IsRunning: true };

    /// <summary>
    /// A banner or MREC counts from the moment its view is created, before its Loaded event, so a
    /// second LoadAd in between does not create another. A full-screen ad must also be able to
    /// show: one that is held but cannot show counts as not loaded, and LoadAd then requests a new
    /// one.
    /// </summary>
    public bool IsLoaded() => config.adType switch
    {
        AdType.Banner or AdType.MREC => bannerView != null,
        AdType.Interstitial or AdType.InterstitialOpen or AdType.Rewarded or AdType.AppOpen or AdType.RewardedInter => fullScreenAd is { CanShowAd: true },
        AdType.NativeOverlay => nativeOverlayAd != null,
        _ => false,
    };

    /// <summary>
    /// Returns before the outcome is known; success or failure reaches the ad manager through
    /// TriggerAdLoaded or TriggerAdFailedToLoad. The two early returns, for an empty ID and for an
    /// ad already held, call neither.
    /// </summary>
    public void LoadAd()
    {
        if (string.IsNullOrEmpty(config.adUnitId)) { Log.Error("No valid ad unit ID provided for " + config.adName); return; }
        if (IsLoaded()) { Log.Info(config.adName + " loaded............"); return; }
        Log.Info("Loading ad " + config.adName + " with ID: " + config.adUnitId);
        switch (config.adType)
        {
            case AdType.Banner or AdType.MREC: LoadBannerOrMREC(); break;
            case AdType.Interstitial or AdType.InterstitialOpen or AdType.Rewarded or AdType.AppOpen or AdType.RewardedInter:
                // Copied so that the callback reports the kind that was requested, whatever the
                // config holds by then.
                var kind = config.adType;
                Network.Load(kind, config.adUnitId, (ad, error) => OnFullScreenLoaded(kind, ad, error));
                break;
            case AdType.NativeOverlay: Network.Load(AdType.NativeOverlay, config.adUnitId, OnOverlayLoaded); break;
        }
    }

    void LoadBannerOrMREC()
    {
        Log.Info(">>>>>>>>>>>>>>>>>LoadBannerOrMREC<<<<<<<<<<<<<<");
        DestroyView();
        // A network MREC takes the place of the native placement's rectangle when there is one.
        // GetMRECRect gives all zeros without a placement, and then the configured position is
        // used.
        if (config.adType == AdType.MREC && adManager.NativeAds is { } native)
        {
            var rect = native.GetMRECRect();
            if (rect.X != 0 && rect.Y != 0)
            {
                Log.Info($"MREC position from Orbel: {rect}");
                // The casts drop the fraction: 120.7 becomes 120.
                bannerView = Network.CreateBanner(config.adType, config.adUnitId, (int)config.position, ((int)rect.X, (int)rect.Y));
                SubscribeView(bannerView);
                bannerView.LoadAd();
                return;
            }
        }
        bannerView = Network.CreateBanner(config.adType, config.adUnitId, (int)config.position, null);
        SubscribeView(bannerView);
        bannerView.LoadAd();
    }

    /// <summary>
    /// Must run before the view's LoadAd, so that no result is missed. The handlers stay on a view
    /// after it is replaced, which is why Loaded and LoadFailed compare it with the current one.
    /// </summary>
    void SubscribeView(SimBannerView view)
    {
        var type = config.adType;
        // A view that loads stays hidden until a request shows it: a fresh rectangle never covers the game by itself.
        view.Loaded += () => { if (bannerView == view) adManager.TriggerAdLoaded(type); };
        view.LoadFailed += error =>
        {
            // DestroyView works on the field, so a late failure of a replaced view would otherwise
            // destroy its successor.
            if (bannerView != view) return;
            // Cleared before the report, so that IsLoaded is already false if the ad manager
            // reacts by loading again.
            DestroyView();
            adManager.TriggerAdFailedToLoad(type, error);
        };
        view.Opened += () => adManager.TriggerAdShown(type);
        view.Closed += () => adManager.TriggerAdClosed(type);
        view.Paid += v => adManager.ReportRevenue(type, config.adName, v);
        view.Clicked += () => adManager.RaiseAdClicked(type);
    }

    /// <summary>
    /// Takes the answer for the five full-screen kinds. A null ad is a failure, reported with "No
    /// fill." when the network gives no text; otherwise the ad replaces the one held.
    /// </summary>
    void OnFullScreenLoaded(AdType type, SimFullScreenAd? ad, string? error)
    {
        if (ad == null) { adManager.TriggerAdFailedToLoad(type, error ?? "No fill."); return; }
        fullScreenAd = ad;
        Timing.AdMobAutoTracker.Bind(ad);
        ad.Opened += () =>
        {
            adManager.TriggerAdShown(type);
            // An app-open ad logs its show event on opening, the other full-screen kinds on
            // closing.
            if (type == AdType.AppOpen) adManager.LogShowEvent(type, config.adName);
        };
        ad.Closed += () =>
        {
            adManager.TriggerAdClosed(type);
            if (type != AdType.AppOpen) adManager.LogShowEvent(type, config.adName);
        };
        ad.FailedToShow += e => adManager.TriggerAdShowFailed(type, config.adName, e);
        ad.Clicked += () => adManager.RaiseAdClicked(type);
        ad.Paid += v => adManager.ReportRevenue(type, config.adName, v);
        // Only the two rewarded kinds can grant a reward.
        if (type is AdType.Rewarded or AdType.RewardedInter) ad.Earned += adManager.TriggerUserEarnedReward;
        // Comes last, when the ad is stored and its handlers are attached, so a show started from
        // within this call has its events reported.
        adManager.TriggerAdLoaded(type);
    }

    void OnOverlayLoaded(SimFullScreenAd? ad, string? error)
    {
        if (ad == null) { adManager.TriggerAdFailedToLoad(AdType.NativeOverlay, error ?? "No fill."); return; }
        Log.Info("Native Overlay ad " + config.adName + " loaded with ID: " + config.adUnitId);
        nativeOverlayAd = ad;
        Timing.AdMobAutoTracker.Bind(ad);
        adManager.TriggerAdLoaded(AdType.NativeOverlay);
        ad.Opened += () =>
        {
            adManager.TriggerAdShown(AdType.NativeOverlay);
            adManager.LogShowEvent(AdType.NativeOverlay, config.adName);
        };
        // Only logged: the close of an overlay is reported by HideNativeOverlayAd, which also
        // destroys it.
        ad.Closed += () => Log.Info("Native Overlay ad " + config.adName + " closed");
        ad.Clicked += () => adManager.RaiseAdClicked(AdType.NativeOverlay);
    }

    /// <summary>
    /// Does nothing when no ad is ready, and reports nothing either, so a caller that needs to know
    /// must ask IsLoaded first.
    /// </summary>
    public void ShowAd()
    {
        if (!IsLoaded()) return;
        switch (config.adType)
        {
            case AdType.Banner or AdType.MREC:
                Log.Info("Show " + config.adName + " with ID: " + config.adUnitId);
                bannerView!.Show();
                StartBannerRefreshIfNeeded();
                // Reported directly after the call to Show; the overlay and full-screen kinds
                // report from their Opened event instead.
                adManager.TriggerAdShown(config.adType);
                break;
            case AdType.NativeOverlay:
                Log.Info("Showing Native Overlay ad");
                nativeOverlayAd!.Show();
                break;
            default:
                fullScreenAd!.Show();
                break;
        }
    }

    public void HideBanner()
    {
        // Without this the refresh routine would create a new view and show it after the banner
        // was hidden. The hidden view itself is kept, so ShowAd can bring it back without a load.
        StopBannerRefresh();
        if (config.adType == AdType.Banner && bannerView != null)
        {
            bannerView.Hide();
            Log.Info("Banner " + config.adName + " hidden");
        }
    }

    public void HideMREC()
    {
        if (config.adType != AdType.MREC || bannerView == null) return;
        bannerView.Hide();
        Log.Info("MREC " + config.adName + " hidden");
    }

    /// <summary>
    /// Unlike a hidden banner, the overlay is destroyed, so it must be loaded again before the next
    /// show. With no overlay held it returns at once, so a repeated call does not report a second
    /// close.
    /// </summary>
    public void HideNativeOverlayAd()
    {
        if (nativeOverlayAd == null) return;
        nativeOverlayAd.Destroy();
        nativeOverlayAd = null;
        adManager.TriggerAdClosed(AdType.NativeOverlay);
        adManager.UpdateTimeShow();
        Log.Info("Native Overlay ad " + config.adName + " hidden");
    }

    public void StartBannerRefreshIfNeeded()
    {
        try
        {
            // Only banners refresh, a refresh time of zero or less turns it off, and a routine
            // already running is left alone so that repeated shows do not stack cycles.
            if (config.adType != AdType.Banner || Math.Max(0f, GameConfig.BannerRefreshTime) <= 0f || IsBannerRefreshing) return;
            bannerRefreshCo = adManager.StartRoutine(BannerRefreshCycle());
        }
        catch (Exception e) { Log.Warning("[AdUnit] StartBannerRefreshIfNeeded error: " + e.Message); }
    }

    public void StopBannerRefresh()
    {
        if (bannerRefreshCo == null) return;
        bannerRefreshCo.Stop();
        bannerRefreshCo = null;
    }

    IEnumerator BannerRefreshCycle()
    {
        while (true)
        {
            // Read anew each round, so a changed setting applies from the next wait on.
            yield return new WaitSeconds(Math.Max(0f, GameConfig.BannerRefreshTime));
            // The catch sits inside the loop so that one failed round does not end the refresh;
            // the next try comes after another full wait.
            try
            {
                // The old view goes before the new one is created, so the unit holds one at a
                // time. If the new one fails to load, its handler clears the field and the
                // following round creates another.
                DestroyView();
                if (string.IsNullOrEmpty(config.adUnitId)) { Log.Warning("[AdUnit] Banner refresh skipped: adUnitId is null/empty."); continue; }
                bannerView = Network.CreateBanner(config.adType, config.adUnitId, (int)config.position, null);
                SubscribeView(bannerView);
                bannerView.LoadAd();
                // Shown without waiting for Loaded, because the banner was already on screen when
                // the cycle replaced it.
                bannerView.Show();
                Log.Info("[AdUnit] Banner refreshed: " + config.adName + " (" + config.adUnitId + ")");
            }
            catch (Exception e) { Log.Warning("[AdUnit] Banner refresh error: " + e.Message); }
        }
    }

    void DestroyView()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    /// <summary>A full-screen ad that could not show: forget it so that the next load replaces it.</summary>
    internal void DropFailedAd() => fullScreenAd = null;
}
