/*
 * Runs one banner slot through load, placement, show and timed replacement. LoadAd tries the ids
 * in order through TryCurrentId, and the plugin answers in OnPluginMessage; a successful load
 * starts the refresh timer and, if wanted, ShowInternal, which works out the strip and passes it
 * to the plugin. The flags _isLoading and _isShowing, not Status, decide what may start, since
 * Status merely records the last event. Refresh takes the banner down and loads again, and
 * DestroyAd ends that cycle.
 */
using System.Collections;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Platform.Ads.Sim;

namespace Smashvale.Game.Services.Ads;

/// <summary>
/// A self-contained native banner: loads through the plugin's banner class, places itself in a strip at the
/// top or bottom of the safe area, shows, and is replaced by a fresh one every <see cref="autoRefreshSeconds"/>.
/// </summary>
public sealed class OrbelBanner : Component, IPluginMessageReceiver
{
    /// <summary>
    /// Destroyed is raised when the plugin reports the ad gone or this component is destroyed,
    /// while TakeDown raises None.
    /// </summary>
    public enum AdEvent { None = 0, LoadRequest = 1, LoadAvaiable = 2, LoadNotAvaiable = 3, LoadTimeOut = 4, ShowRequest = 5, Show = 6, ShowFailed = 7, ShowSuccess = 8, Click = 9, Destroyed = 10 }
    public enum BannerPosition { Top = 0, Bottom = 1 }

    public const string ManagerClassName = SimNativeAdPlugin.BannerManagerClass;
    const string _tag = "[OrbelBanner]";

    public string placementName = "Banner";
    public string itemName = "OBanner";
    public List<string> priorityAdUnitIds = [];
    public string layoutName = "ad_banner_layout";
    public OrbelAd.MediaAspectRatio desiredAspectRatio = OrbelAd.MediaAspectRatio.ANY;
    public OrbelAd.ImageScaleType desiredScaleType = OrbelAd.ImageScaleType.FIT_CENTER;
    public int showCloseButtonAfterSeconds, enableCloseButtonAfterSeconds;
    public bool isSupportMedia;
    public BannerPosition position = BannerPosition.Bottom;
    /// <summary>
    /// In screen pixels. The margin is taken off both sides, and the offset moves the strip inwards
    /// from whichever edge position names.
    /// </summary>
    public int bannerHeightPx = 90, horizontalMarginPx, verticalOffsetPx;
    public bool loadOnStart = true, showOnLoaded = true;
    /// <summary>
    /// Seconds from a successful load to its replacement; 0 or less turns refreshing off.
    /// </summary>
    public int autoRefreshSeconds;
    public bool verboseLog = true;
    /// <summary>The safe area in screen pixels (origin bottom-left): x, y, width, height; the whole screen when not set.</summary>
    public Func<(float x, float y, float width, float height)>? safeArea;

    public event Action<AdEvent>? onResult;
    public event Action? onAllIdsFailed;
    public AdEvent Status { get; private set; }
    public bool IsReady { get; private set; }

    SimNativeAdInstance? adInstance;
    Action<AdEvent>? _oneShot;
    /// <summary>
    /// _isLoading lasts from LoadAd until an id loads or the list runs out. _isShowing covers only
    /// the wait for the plugin's answer to a show and is cleared on success, so it does not mean
    /// that a banner is visible. _wantShowAfterLoad remembers a ShowAd that came before the ad was
    /// ready.
    /// </summary>
    bool _isDispatchingEvent, _isLoading, _isShowing, _wantShowAfterLoad;
    int _currentIndex;
    Routine? _coRefresh;

    SimAdSdk? Sdk => AdManager.Of(World)?.Sdk;
    (int w, int h) Screen => (World.GetModule<GraphicsScene>()?.ScreenWidth ?? GraphicsScene.DefaultScreenWidth,
        World.GetModule<GraphicsScene>()?.ScreenHeight ?? GraphicsScene.DefaultScreenHeight);

    void Info(string msg) { if (verboseLog) Log.Info(_tag + " [" + itemName + "/" + placementName + "] " + msg); }
    void Warn(string msg) => Log.Warning(_tag + " [" + itemName + "/" + placementName + "] " + msg);

    protected override void OnWake()
    {
        Name = placementName;
        InitializePlugin();
    }

    protected override void OnEnable() => Sdk?.Messages.Register(placementName, this);
    protected override void OnDisable() => Sdk?.Messages.Unregister(placementName, this);

    protected override void OnStart()
    {
        if (loadOnStart) LoadAd(null, 0f);
    }

    protected override void OnDestroy()
    {
        _coRefresh?.Stop();
        // Errors are swallowed so that a failing plugin cannot stop the rest of the teardown,
        // including the Destroyed event.
        try { if (adInstance != null) Sdk?.Plugin.GetInstance(ManagerClassName).destroyAd(placementName); } catch { }
        adInstance = null;
        RaiseResult(AdEvent.Destroyed);
    }

    void InitializePlugin()
    {
        try
        {
            var sdk = Sdk ?? throw new InvalidOperationException("no ad manager");
            adInstance = sdk.Plugin.GetInstance(ManagerClassName).getOrCreateAdInstance(placementName, sdk.Activity);
            Info("Android plugin initialized.");
        }
        catch (Exception e)
        {
            adInstance = null;
            Warn("Android plugin init failed: " + e.Message);
        }
    }

    void RaiseResult(AdEvent e)
    {
        Status = e;
        // An event raised from inside a listener updates Status but is not delivered, which
        // prevents recursion. If a listener calls ShowAd while LoadAvaiable is being sent,
        // ShowRequest shows up in Status only.
        if (_isDispatchingEvent) return;
        _isDispatchingEvent = true;
        try { _oneShot?.Invoke(e); } catch (Exception ex) { Warn("one-shot error: " + ex.Message); }
        if (onResult != null)
            foreach (Action<AdEvent> l in onResult.GetInvocationList())
            {
                try { l(e); } catch (Exception ex) { Warn("onResult error: " + ex.Message); }
            }
        // Reached even when listeners throw, because each call above has its own catch; left set,
        // it would silence every later event.
        _isDispatchingEvent = false;
        if (e is AdEvent.None or AdEvent.LoadNotAvaiable or AdEvent.LoadTimeOut or AdEvent.ShowFailed or AdEvent.ShowSuccess or AdEvent.Destroyed) _oneShot = null;
    }

    public void LoadAd(Action<AdEvent>? oneShot, float timeout)
    {
        // A call during a load is ignored as a whole: its callback is not stored, and the running
        // load keeps its own.
        if (_isLoading) return;
        _isLoading = true;
        _oneShot = oneShot;
        IsReady = false;
        RaiseResult(AdEvent.LoadRequest);
        if (priorityAdUnitIds.Count == 0) Warn("No ad unit IDs configured. Abort load.");
        else
        {
            if (adInstance == null) InitializePlugin();
            if (adInstance != null)
            {
                // The old timer must not fire during the new load. When Refresh itself is the
                // caller, its current step still runs on to the end, and OnAdLoaded starts the
                // next timer.
                _coRefresh?.Stop();
                _currentIndex = 0;
                TryCurrentId();
                return;
            }
        }
        // Reached with an empty list or no plugin. The flag is cleared before the event so that a
        // listener may start another load.
        _isLoading = false;
        RaiseResult(AdEvent.LoadNotAvaiable);
    }

    /// <summary>
    /// Returns as soon as the plugin accepts an id and leaves the index on it for OnAdFailedToLoad
    /// to advance. A blank id or an exception from loadAd moves on within the loop, so an id that
    /// throws is treated like one that failed to load.
    /// </summary>
    void TryCurrentId()
    {
        for (; _currentIndex < priorityAdUnitIds.Count; _currentIndex++)
        {
            string id = priorityAdUnitIds[_currentIndex];
            if (string.IsNullOrWhiteSpace(id)) continue;
            try
            {
                adInstance!.loadAd(id, layoutName, (int)desiredAspectRatio, (int)desiredScaleType, showCloseButtonAfterSeconds,
                    enableCloseButtonAfterSeconds, 0, isSupportMedia, true);
                Info($"Load try ID[{_currentIndex}] = {id}");
                return;
            }
            catch (Exception e) { Warn("loadAd exception: " + e.Message); }
        }
        _isLoading = false;
        RaiseResult(AdEvent.LoadNotAvaiable);
        onAllIdsFailed?.Invoke();
    }

    /// <summary>
    /// A ready banner is shown at once. Otherwise the wish is remembered for OnAdLoaded, and a load
    /// is started if none is running.
    /// </summary>
    public void ShowAd(Action<AdEvent>? oneShot)
    {
        _oneShot = oneShot;
        if (_isShowing) return;
        if (IsReady) { ShowInternal(); return; }
        _wantShowAfterLoad = true;
        if (!_isLoading) LoadAd(null, 0f);
    }

    void ShowInternal()
    {
        if (_isShowing) return;
        // Set before the event goes out, so a listener that calls ShowAd again returns early
        // instead of sending a second request.
        _isShowing = true;
        RaiseResult(AdEvent.ShowRequest);
        if (adInstance == null) InitializePlugin();
        if (adInstance == null) { _isShowing = false; RaiseResult(AdEvent.ShowFailed); return; }
        try
        {
            var (x, yTop, w, h) = ComputeBannerRect();
            int viewH = GetNativeViewportHeight();
            yTop = Math.Clamp(yTop, 0, Math.Max(0, viewH - h));
            // Keeps the strip at least one pixel clear of the viewport's lower edge. With viewH
            // 1080, h 90 and no insets, yTop 990 would end exactly at 1080, so it becomes 989. A
            // strip taller than the viewport starts at 0.
            if (yTop + h >= viewH) yTop = Math.Max(0, viewH - h - 1);
            Info($"FINAL -> x={x}, yTop={yTop}, w={w}, h={h}, ViewH={viewH}");
            adInstance.showAd(x, yTop, w, h);
            // Success is reported when the plugin answers (OnAdShowSuccess), not assumed here.
        }
        catch (Exception e)
        {
            Warn("showAd exception: " + e.Message);
            _isShowing = false;
            RaiseResult(AdEvent.ShowFailed);
        }
    }

    static int Round(float v) => (int)Math.Round((double)v, MidpointRounding.ToEven);

    (float x, float y, float width, float height) SafeArea() => safeArea?.Invoke() ?? (0f, 0f, Screen.w, Screen.h);

    /// <summary>
    /// Height from the bottom of the screen to the top of the safe area, at least 1. On a screen
    /// 2400 high with a safe area at y 60 and 2240 high, the top is at 2300, so 100 is cut off and
    /// the result is 2300. The bottom inset is left in and is handled by ComputeBannerRect.
    /// </summary>
    public int GetNativeViewportHeight()
    {
        int h = Screen.h;
        var sa = SafeArea();
        int top = Round(sa.y + sa.height);
        int viewH = h - Math.Clamp(h - top, 0, h);
        return viewH < 1 ? 1 : viewH;
    }

    public (int x, int yTop, int w, int h) ComputeBannerRect()
    {
        int viewH = GetNativeViewportHeight();
        var sa = SafeArea();
        int safeBottom = Math.Clamp(Round(sa.y), 0, viewH);
        int top = Round(sa.y + sa.height);
        // The viewport height already leaves out the top inset, so this is 0 whenever the safe
        // area's top is at 1 or above; yTop counts from the top of that viewport, not of the
        // screen.
        int safeTop = Math.Clamp(viewH - top, 0, viewH);
        int W = Screen.w;
        // A margin too large for the screen gives a width of 1: 1080 - 2 * 600 is -120 and is
        // raised to 1. Math.Clamp throws if the screen width is below 1, which ShowInternal turns
        // into ShowFailed.
        int w = Math.Clamp(W - 2 * horizontalMarginPx, 1, W);
        int x = Math.Clamp(horizontalMarginPx, 0, Math.Max(W - 1, 0));
        int off = Math.Max(0, verticalOffsetPx);
        int h = bannerHeightPx < 2 ? 1 : bannerHeightPx;
        // For the screen of 2400 above, a bottom strip 90 high with no offset gets 2300 - 0 - 90 -
        // 60 = 2150.
        int yTop = position == BannerPosition.Top ? safeTop + off : viewH - off - h - safeBottom;
        Info($"ComputeRect -> viewH={viewH}, safeTop={safeTop}, safeBottom={safeBottom}, x={x}, yTop={yTop}, w={w}, h={h}");
        return (x, yTop, w, h);
    }

    public void Hide() => DestroyAd();

    /// <summary>Takes the banner down and stops its refresh (a hidden banner must not come back by itself).</summary>
    public void DestroyAd()
    {
        _coRefresh?.Stop();
        _coRefresh = null;
        TakeDown();
    }

    /// <summary>
    /// Leaves the refresh routine alone because Refresh calls this in the middle of its own run;
    /// DestroyAd is the variant that stops it too.
    /// </summary>
    void TakeDown()
    {
        IsReady = false;
        Status = AdEvent.None;
        if (adInstance != null)
        {
            try { Sdk?.Plugin.GetInstance(ManagerClassName).destroyAd(placementName); }
            catch (Exception e) { Warn("DestroyAd error: " + e.Message); }
            // Dropped even if destroyAd failed, so the next LoadAd asks the plugin for an instance
            // again.
            adInstance = null;
        }
        _isShowing = false;
        RaiseResult(AdEvent.None);
    }

    void StartAutoRefresh()
    {
        _coRefresh?.Stop();
        _coRefresh = StartRoutine(Refresh());
    }

    /// <summary>One interval: the banner is replaced, and the next successful load starts the next interval.</summary>
    IEnumerator Refresh()
    {
        yield return new WaitRealSeconds(autoRefreshSeconds);
        // The component may have been switched off during the wait; the cycle then ends without
        // touching the banner.
        if (!IsActiveAndEnabled) yield break;
        try { TakeDown(); } catch (Exception e) { Warn("SafeCall error: " + e.Message); }
        // Leaves one frame between taking the old banner down and asking for the new one.
        yield return null;
        try { LoadAd(null, 0f); } catch (Exception e) { Warn("SafeCall error: " + e.Message); }
        if (showOnLoaded) ShowAd(null);
    }

    public void OnPluginMessage(string method, string body)
    {
        switch (method)
        {
            case "OnAdLoaded":
                if (!_isLoading) return;
                _isLoading = false;
                IsReady = true;
                RaiseResult(AdEvent.LoadAvaiable);
                // The interval counts from the load, not from the show. Only a successful load
                // gets here, so after a refresh whose ids all fail nothing more is refreshed until
                // LoadAd is called again.
                if (autoRefreshSeconds > 0) StartAutoRefresh();
                // The wish is used up here, so it cannot cause a show after some later load. If a
                // listener of LoadAvaiable has already asked for the show, ShowInternal returns
                // without doing it twice.
                if (_wantShowAfterLoad || showOnLoaded) { _wantShowAfterLoad = false; ShowInternal(); }
                break;
            case "OnAdFailedToLoad":
                if (!_isLoading) return;
                IsReady = false;
                _currentIndex++;
                TryCurrentId();
                break;
            case "OnAdShown": RaiseResult(AdEvent.Show); break;
            case "OnAdShowFailed": _isShowing = false; RaiseResult(AdEvent.ShowFailed); break;
            case "OnAdShowSuccess": _isShowing = false; RaiseResult(AdEvent.ShowSuccess); break;
            case "OnAdClicked": RaiseResult(AdEvent.Click); break;
            case "OnAdDestroyed": IsReady = false; _isShowing = false; RaiseResult(AdEvent.Destroyed); break;
        }
    }
}
