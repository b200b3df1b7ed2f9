/*
 * Connects the native placements with the rest of the ad code. OnWake subscribes to each
 * placement's results, and the handlers turn them into close callbacks, events, reloads and calls
 * to the network ad manager. The interstitial-open placement is loaded first, when the ad manager
 * has finished starting; its close or its failure then calls LoadAd for the interstitial, banner
 * and MREC. App open stands apart and loads only through LoadNativeAppOpen. Show methods for
 * full-screen placements keep the caller's callback until the placement reports None, or run it at
 * once when nothing is ready.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Analytics;
using static Smashvale.Game.Services.Ads.OrbelAd;

namespace Smashvale.Game.Services.Ads;

/// <summary>
/// The native-ad manager: holds the game's five native placements, loads them, and routes their events to
/// the network ad manager (which falls back to network ads when a native placement fails), the loading
/// screen and the resume popup.
/// </summary>
public sealed class OAdManager : Component
{
    /// <summary>Game seconds after a native banner's show request before it is replaced.</summary>
    const float BannerRefreshDelay = 30f;

    public OrbelAd? oBanner, oInterstitial, oMREC, oAdInterOpen, oAdAppOpen;
    /// <summary>
    /// Set when the matching placement is shown and run when it reports None, which the handlers
    /// take as closed.
    /// </summary>
    public Action? onCloseNativeInter, onCloseNativeInterOpen, onCloseNativeAppOpen;
    public event Action? OnInterOpenLoaded, OnInterOpenLoadFail, OnNativeAppOpenLoaded, OnNativeAppOpenFail;
    /// <summary>
    /// True once all IDs have failed or the placement is missing; the next LoadAvaiable clears it.
    /// </summary>
    public bool IsBannerLoadFailed { get; private set; }
    public bool IsMRECLoadFailed { get; private set; }

    /// <summary>
    /// Pending replacement of the shown native banner, at most one at a time.
    /// </summary>
    Engine.Time.Routine? refreshBanner;
    AdManager? adManager;

    IAnalytics? Analytics => World.Services.Get<IAnalytics>();

    /// <summary>
    /// Each subscription here has its counterpart in OnDestroy; add or remove them in pairs, or a
    /// placement will go on calling a destroyed manager.
    /// </summary>
    protected override void OnWake()
    {
        if (oBanner != null) { oBanner.onAllIdsFailed += OnLoadNativeBannerFail; oBanner.onResult += OnBannerEvent; }
        if (oMREC != null) { oMREC.onAllIdsFailed += OnLoadNativeMRECFail; oMREC.onResult += OMREC_onResult; }
        if (oInterstitial != null) oInterstitial.onResult += OnNativeEvent;
        if (oAdInterOpen != null) { oAdInterOpen.onResult += OnNativeInterOpenEvent; oAdInterOpen.onAllIdsFailed += OnNativeInterOpenLoadedFail; }
        if (oAdAppOpen != null) { oAdAppOpen.onResult += OnNativeAppOpenEvent; oAdAppOpen.onAllIdsFailed += OnNativeAppOpenLoadedFail; }
        adManager = AdManager.Of(World);
        if (adManager != null) adManager.OnFinishInitAds += OnFinishInitAds;
    }

    protected override void OnEnable() => World.Services.Add<OAdManager>(this);
    protected override void OnDisable() => World.Services.Remove<OAdManager>(this);

    protected override void OnDestroy()
    {
        if (oBanner != null) { oBanner.onAllIdsFailed -= OnLoadNativeBannerFail; oBanner.onResult -= OnBannerEvent; }
        if (oMREC != null) { oMREC.onAllIdsFailed -= OnLoadNativeMRECFail; oMREC.onResult -= OMREC_onResult; }
        if (oInterstitial != null) oInterstitial.onResult -= OnNativeEvent;
        if (oAdInterOpen != null) { oAdInterOpen.onResult -= OnNativeInterOpenEvent; oAdInterOpen.onAllIdsFailed -= OnNativeInterOpenLoadedFail; }
        if (oAdAppOpen != null) { oAdAppOpen.onResult -= OnNativeAppOpenEvent; oAdAppOpen.onAllIdsFailed -= OnNativeAppOpenLoadedFail; }
        // Uses the reference found in OnWake, so the handler is removed from the same object it
        // was added to.
        if (adManager != null) adManager.OnFinishInitAds -= OnFinishInitAds;
        refreshBanner?.Stop();
    }

    public void LoadAd()
    {
        LoadNativeInterstitial();
        LoadNativeBanner();
        LoadNativeMREC();
    }

    public void LoadNativeInterstitial()
    {
        Log.Info("LoadNativeInterstitial............");
        oInterstitial?.LoadAd();
    }

    public void LoadNativeBanner()
    {
        Log.Info("LoadNativeBanner............");
        // A missing placement is treated as a failed load, which brings up the network banner
        // instead.
        if (oBanner == null) { OnLoadNativeBannerFail(); return; }
        // An ad already loaded is shown rather than requested again.
        if (oBanner.Status == AdEvent.LoadAvaiable) oBanner.ShowAd();
        else oBanner.LoadAd();
    }

    void LoadNativeMREC()
    {
        Log.Info("LoadNativeMREC............");
        oMREC?.LoadAd();
    }

    public void ShowMREC()
    {
        if (oMREC == null) { OnLoadNativeMRECFail(); return; }
        // Set before the load, so that the ad shows itself when it arrives.
        oMREC.showOnLoaded = true;
        oMREC.LoadAd();
    }

    /// <summary>
    /// The None result that follows a takedown makes OMREC_onResult load a replacement that stays
    /// hidden.
    /// </summary>
    public void HideMREC() => oMREC?.DestroyAd();

    /// <summary>
    /// All zeros without a placement, which AdUnit reads as having no position to use.
    /// </summary>
    public (float X, float Y, float Width, float Height) GetMRECRect() => oMREC?.GetPlaceholderRect() ?? default;

    public bool IsInterstitialReady() => oInterstitial != null && oInterstitial.Status == AdEvent.LoadAvaiable;

    /// <summary>
    /// With a native ad ready, complete waits for its close. Otherwise it runs at once, before the
    /// network ad is requested, so it must not rely on that ad having been seen.
    /// </summary>
    public void ShowInterstitial(AdType adType, string position, Action? complete)
    {
        if (IsInterstitialReady())
        {
            // Kept before ShowAd, so that an event raised during that call already finds it.
            onCloseNativeInter = complete;
            oInterstitial!.ShowAd();
            Analytics?.LogEvent("ad_native_inter_show");
            return;
        }
        complete?.Invoke();
        adManager?.ShowAd(adType, position);
    }

    public void ShowBanner()
    {
        // Falls back to the network banner when the native one is missing or cannot show.
        if (oBanner is { isCanShowAd: true })
        {
            oBanner.ShowAd();
            Analytics?.LogEvent("ad_native_banner_show");
        }
        else adManager?.ShowAd(AdType.Banner, "");
    }

    public void HideBanner()
    {
        Log.Info("HideBanner............");
        oBanner?.DestroyAd();
    }

    public void ShowNativeInterOpen(Action? complete) => ShowFullScreen(oAdInterOpen, complete, c => onCloseNativeInterOpen = c, "ad_native_inter_open_show");

    public void LoadNativeAppOpen()
    {
        Log.Info("LoadNativeAppOpen............");
        // A missing placement counts as a failure, so that whoever waits for the outcome still
        // gets one.
        if (oAdAppOpen != null) oAdAppOpen.LoadAd();
        else OnNativeAppOpenFail?.Invoke();
    }

    public void ShowNativeAppOpen(Action? complete) => ShowFullScreen(oAdAppOpen, complete, c => onCloseNativeAppOpen = c, "ad_native_app_open_show");

    /// <summary>
    /// Shared by the two opening placements; keep stores the callback in the field that belongs to
    /// the placement. When nothing is ready complete runs immediately, with no network ad in its
    /// place, so the caller is not left waiting.
    /// </summary>
    void ShowFullScreen(OrbelAd? placement, Action? complete, Action<Action?> keep, string eventName)
    {
        if (placement is { Status: AdEvent.LoadAvaiable })
        {
            keep(complete);
            placement.ShowAd();
            Analytics?.LogEvent(eventName);
        }
        else complete?.Invoke();
    }

    /// <summary>
    /// Only this placement is loaded here; the others follow once it has closed or failed.
    /// </summary>
    void OnFinishInitAds() => oAdInterOpen?.LoadAd();

    void OnLoadNativeBannerFail()
    {
        IsBannerLoadFailed = true;
        Log.Info("OnLoadNativeBannerFail............");
        adManager?.ShowAd(AdType.Banner, "");
    }

    void OnBannerEvent(AdEvent e)
    {
        if (e == AdEvent.ShowRequest)
        {
            // The network banner is hidden so that it does not stay up together with the native
            // one.
            adManager?.HideBanner();
            // Restarted on each request, so the 30 s run from the latest one. While the last load
            // counts as failed no timer is set.
            refreshBanner?.Stop();
            refreshBanner = IsBannerLoadFailed ? null : StartTimer(RefreshBanner, BannerRefreshDelay);
        }
        else if (e == AdEvent.LoadAvaiable) IsBannerLoadFailed = false;
    }

    void RefreshBanner()
    {
        if (oBanner == null) return;
        Log.Info("OrbelAd Banner ShowRequest - destroyed and reload");
        // Taken down first so that LoadNativeBanner requests a new ad; if all IDs fail, the
        // network banner takes over.
        oBanner.DestroyAd();
        LoadNativeBanner();
    }

    void OnLoadNativeMRECFail() => IsMRECLoadFailed = true;

    void OMREC_onResult(AdEvent e)
    {
        switch (e)
        {
            // Taken down: load again, but show only when asked (a rectangle left up would cover the game).
            case AdEvent.None:
                Log.Info("OrbelAd MREC None - destroyed and reload");
                // Undoes the setting made by ShowMREC; left on, the reloaded ad would show itself
                // right after being hidden.
                if (oMREC != null) { oMREC.showOnLoaded = false; LoadNativeMREC(); }
                break;
            case AdEvent.LoadAvaiable: IsMRECLoadFailed = false; break;
            case AdEvent.ShowRequest: Analytics?.LogEvent("ad_native_mrec_show"); break;
        }
    }

    void OnNativeEvent(AdEvent e)
    {
        Log.Info("OrbelAd Interstitial AdEvent: " + e);
        if (e == AdEvent.None)
        {
            Log.Info("OrbelAd Interstitial None - closed");
            adManager?.UpdateTimeShow();
            // Copied and cleared before the call, because complete may show another interstitial
            // and store a new callback, which must not be wiped here.
            var complete = onCloseNativeInter;
            onCloseNativeInter = null;
            complete?.Invoke();
            // Runs on each close of this placement, after complete, so a reward waiting in the ad
            // manager is granted then.
            adManager?.TriggerUserEarnedReward();
            adManager?.RaiseNativeInterstitialClosed();
            oInterstitial?.LoadAd();
        }
        else if (e == AdEvent.ShowFailed)
        {
            // It will not show: report it, drop it and load a fresh one.
            Analytics?.LogEvent("ad_show_failed", new Dictionary<string, object> { ["ad_type"] = "NativeInterstitial", ["position"] = adManager?.currentPosition ?? "" });
            // Dropped before DestroyAd: a None result from the takedown goes through the branch
            // above, which would otherwise grant the reward for an ad that never showed. That
            // branch also does the reload.
            adManager?.DropPendingReward();
            oInterstitial?.DestroyAd();
        }
        else if (e == AdEvent.ShowSuccess) Log.Info("OrbelAd Interstitial ShowSuccess");
    }

    /// <summary>
    /// Passes the load result on as an event and, after the close, runs the callback and starts
    /// loading the regular placements.
    /// </summary>
    void OnNativeInterOpenEvent(AdEvent e)
    {
        if (e == AdEvent.None)
        {
            Log.Info("OrbelAd InterstitialOpen None - closed");
            adManager?.UpdateTimeShow();
            onCloseNativeInterOpen?.Invoke();
            LoadAd();
        }
        else if (e == AdEvent.LoadAvaiable)
        {
            Log.Info("OrbelAd InterstitialOpen Loaded");
            OnInterOpenLoaded?.Invoke();
        }
    }

    void OnNativeInterOpenLoadedFail()
    {
        Log.Info("OrbelAd InterstitialOpen Load Fail");
        OnInterOpenLoadFail?.Invoke();
        // Same follow-up as after a close, so the regular placements load even when there was no
        // opening ad.
        LoadAd();
    }

    /// <summary>
    /// Nothing is reloaded after the close; the next app-open ad needs another LoadNativeAppOpen.
    /// </summary>
    void OnNativeAppOpenEvent(AdEvent e)
    {
        if (e == AdEvent.None)
        {
            Log.Info("OrbelAd AppOpen None - closed");
            adManager?.UpdateTimeShow();
            onCloseNativeAppOpen?.Invoke();
        }
        else if (e == AdEvent.LoadAvaiable)
        {
            Log.Info("OrbelAd AppOpen Loaded");
            OnNativeAppOpenLoaded?.Invoke();
        }
    }

    void OnNativeAppOpenLoadedFail() => OnNativeAppOpenFail?.Invoke();
}
