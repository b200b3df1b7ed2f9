/*
 * Drives one native ad slot from load to take-down. LoadAd hands the plugin one id from
 * priorityAdUnitIds and returns; the answer arrives later in OnPluginMessage, which either moves
 * on to the next id or marks the ad loaded and, with showOnLoaded, calls ShowAd. Status is both
 * the last event raised and the state that decides which plugin messages and calls are accepted.
 * The component must be registered under placementName before LoadAd, or the load ends as failed.
 * IELoadAd wraps the same path in a routine with a time limit.
 */
using System.Collections;
using System.Text.Json;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Graphics;
using Smashvale.Platform.Ads.Sim;
using Smashvale.Platform.Analytics;

namespace Smashvale.Game.Services.Ads;

/// <summary>
/// One native ad slot drawn by the in-house plugin: loads through its list of unit ids in order, shows at
/// its placeholder's pixel rectangle, and raises every answer of the plugin as an <see cref="AdEvent"/>.
/// </summary>
public sealed class OrbelAd : Component, IPluginMessageReceiver
{
    /// <summary>
    /// Used both as the state in Status and as the events sent to listeners, so a new member must
    /// be weighed in ShowAd, IsShowing and the closing list at the end of RaiseResult.
    /// </summary>
    public enum AdEvent { None = 0, LoadRequest = 1, LoadAvaiable = 2, LoadNotAvaiable = 3, LoadTimeOut = 4, ShowRequest = 5, Show = 6, ShowFailed = 7, ShowSuccess = 8, Click = 9 }
    /// <summary>
    /// Cast to int for the plugin's loadAd, as ImageScaleType is, so renumbering a member changes
    /// what the plugin receives.
    /// </summary>
    public enum MediaAspectRatio { ANY = 1, LANDSCAPE = 2, PORTRAIT = 3, SQUARE = 4 }
    public enum ImageScaleType { FIT_CENTER = 0, CENTER_INSIDE = 1, CENTER_CROP = 2 }

    public const string ManagerClassName = SimNativeAdPlugin.PlacementManagerClass;

    public string placementName = "NativeInterstitial";
    /// <summary>
    /// Goes out as "placement" in the revenue report, while placementName goes out as "ad_unit".
    /// </summary>
    public string itemName = "Interstitial";
    public List<string> priorityAdUnitIds = [];
    public string layoutName = "ad_native_layout";
    public MediaAspectRatio desiredAspectRatio = MediaAspectRatio.ANY;
    public ImageScaleType desiredScaleType = ImageScaleType.FIT_CENTER;
    public int showCloseButtonAfterSeconds = 4;
    public int enableCloseButtonAfterSeconds = 5;
    public bool isSupportMedia;
    public bool loadOnStart = true;
    public bool showOnLoaded = true;
    /// <summary>The placeholder's rectangle in screen points (origin bottom-left), as the UI lays it out; empty without a placeholder.</summary>
    public Func<(float blX, float blY, float trX, float trY)?>? placeholderCorners;
    public SceneObject? placeholderGo;
    /// <summary>
    /// All zeros means not worked out yet: ShowAd then fills it from the placeholder and keeps it,
    /// so a placeholder that moves later has no effect until this is set back to default.
    /// </summary>
    public (float x, float y, float width, float height) placeholderRect;
    public string adapterName = "Unknown";
    public event Action<AdEvent>? onResult;
    public event Action? onAllIdsFailed;

    SimNativeAdInstance? adInstance;
    /// <summary>
    /// Belongs to the latest IELoadAd call and may hear several events, from LoadAvaiable through
    /// Show, until a closing event clears it in RaiseResult.
    /// </summary>
    Action<AdEvent>? _oneShotCallback;
    /// <summary>
    /// Index of the id now being tried; it only moves forward within one load and goes back to 0 in
    /// LoadAd.
    /// </summary>
    int currentAdIndex;
    bool registered;

    public AdEvent Status { get; private set; } = AdEvent.None;
    /// <summary>
    /// Set by OnAdLoaded and cleared by a failed load or a destroy. Showing the ad does not clear
    /// it, so ShowAd can run again after ShowFailed or Click.
    /// </summary>
    public bool isCanShowAd { get; private set; }

    SimAdSdk? Sdk => AdManager.Of(World)?.Sdk;

    protected override void OnWake()
    {
        placeholderGo?.SetActive(false);
        Name = placementName;
        InitializePlugin();
    }

    protected override void OnEnable()
    {
        // The plugin's answers reach this object by placementName. Without an ad manager the flag
        // stays false and LoadAd fails at once instead of waiting for answers that cannot arrive.
        if (Sdk is { } sdk) registered = sdk.Messages.Register(placementName, this);
    }

    protected override void OnDisable()
    {
        Sdk?.Messages.Unregister(placementName, this);
        registered = false;
    }

    protected override void OnStart()
    {
        if (loadOnStart) LoadAd();
    }

    /// <summary>
    /// A failure is logged and leaves adInstance null rather than throwing, so waking still
    /// succeeds and LoadAd can try the start once more.
    /// </summary>
    void InitializePlugin()
    {
        try
        {
            var sdk = Sdk ?? throw new InvalidOperationException("no ad manager");
            adInstance = sdk.Plugin.GetInstance(ManagerClassName).getOrCreateAdInstance(placementName, sdk.Activity);
        }
        catch (Exception e)
        {
            adInstance = null;
            Log.Error("[" + placementName + "] Android plugin init failed: " + e.Message);
        }
    }

    public void LoadAd()
    {
        if (priorityAdUnitIds.Count == 0)
        {
            Log.Warning("[" + placementName + "] No ad unit IDs in priorityAdUnitIds. Aborting load.");
            AllFailed();
            return;
        }
        // An ad already loaded is shown instead of being fetched again. With showOnLoaded off, the
        // call goes on and starts a new load.
        if (isCanShowAd && showOnLoaded) { ShowAd(); return; }
        // A load under way keeps going: starting again would mix two waterfalls' answers.
        if (Status == AdEvent.LoadRequest && adInstance != null) return;
        // Written directly, so listeners get no LoadRequest event. It must be set before the
        // plugin is asked, because OnPluginMessage drops load answers in any other state.
        Status = AdEvent.LoadRequest;
        if (adInstance == null) InitializePlugin();
        if (adInstance == null || !registered)
        {
            Log.Error("[" + placementName + "] LoadAd: adInstance is null after InitializePlugin.");
            AllFailed();
            return;
        }
        currentAdIndex = 0;
        TryCurrentId();
    }

    /// <summary>
    /// Blank ids are skipped without asking the plugin. With the ids "", "a", "b" the index goes
    /// from 0 to 1 and "a" is asked for; if it fails, OnAdFailedToLoad makes the index 2 and "b" is
    /// tried; if that fails too, index 3 is past the end and AllFailed runs.
    /// </summary>
    void TryCurrentId()
    {
        while (currentAdIndex < priorityAdUnitIds.Count && string.IsNullOrWhiteSpace(priorityAdUnitIds[currentAdIndex])) currentAdIndex++;
        if (currentAdIndex >= priorityAdUnitIds.Count) { AllFailed(); return; }
        adInstance!.loadAd(priorityAdUnitIds[currentAdIndex], layoutName, (int)desiredAspectRatio, (int)desiredScaleType,
            showCloseButtonAfterSeconds, enableCloseButtonAfterSeconds, 0, isSupportMedia, true);
    }

    /// <summary>A missing placement, an empty list, a failed plugin start or the last failed id: all count as "every id failed".</summary>
    void AllFailed()
    {
        isCanShowAd = false;
        // Status is already LoadNotAvaiable when onAllIdsFailed fires, so a handler there can call
        // LoadAd again without being taken for a load under way.
        RaiseResult(AdEvent.LoadNotAvaiable);
        onAllIdsFailed?.Invoke();
    }

    public void ShowAd()
    {
        // A call that cannot show anything answers by raising the current Status again, so the
        // caller still hears something. Click and ShowFailed are not in the list, so a loaded ad
        // can be shown again from those states.
        if (Status is AdEvent.ShowRequest or AdEvent.Show or AdEvent.ShowSuccess || !isCanShowAd) { RaiseResult(Status); return; }
        Status = AdEvent.ShowRequest;
        placeholderGo?.SetActive(true);
        if (placeholderRect == default) placeholderRect = GetScreenRect();
        if (adInstance == null) return;
        var r = placeholderRect;
        // Converting NaN or infinity to int gives no defined pixel value. ScreenRect returns
        // finite numbers only, so this catches a placeholderRect that was set from outside. The ad
        // stays loaded, and ShowAd can be called again once the rectangle is corrected.
        if (!float.IsFinite(r.x) || !float.IsFinite(r.y) || !float.IsFinite(r.width) || !float.IsFinite(r.height))
        {
            Log.Warning("[" + placementName + "] The ad rectangle is not finite; not shown.");
            placeholderGo?.SetActive(false);
            RaiseResult(AdEvent.ShowFailed);
            return;
        }
        adInstance.showAd((int)r.x, (int)r.y, (int)r.width, (int)r.height);
        RaiseResult(AdEvent.ShowRequest);
    }

    public void DestroyAd()
    {
        // Cleared before the plugin is called, so that an OnAdDestroyed caused by this call finds
        // None and is dropped; listeners then get a single None, from the end of this method.
        Status = AdEvent.None;
        isCanShowAd = false;
        placeholderGo?.SetActive(false);
        try
        {
            Sdk?.Plugin.GetInstance(ManagerClassName).destroyAd(placementName);
            // Reached only if destroyAd did not throw. With the instance gone, the next LoadAd
            // asks the plugin for another one.
            adInstance = null;
        }
        catch (Exception e) { Log.Warning("[" + placementName + "] DestroyAd error: " + e.Message); }
        RaiseResult(AdEvent.None);
    }

    public (float x, float y, float width, float height) GetPlaceholderRect() => GetScreenRect();

    (float x, float y, float width, float height) GetScreenRect()
    {
        // With no delegate, or one that returns null, the result is all zeros, the same value
        // ShowAd reads as "not worked out yet".
        if (placeholderCorners?.Invoke() is not { } c) { Log.Error("Placeholder or Canvas is not assigned."); return default; }
        return ScreenRect(c.blX, c.blY, c.trX, c.trY, World.GetModule<GraphicsScene>()?.ScreenHeight ?? GraphicsScene.DefaultScreenHeight);
    }

    /// <summary>Screen points (origin bottom-left) to the plugin's pixels (origin top-left), each rounded half to even.</summary>
    public static (float x, float y, float width, float height) ScreenRect(float blX, float blY, float trX, float trY, float screenHeight)
    {
        static float R(float v) => RoundToInt(Math.Round((double)v, MidpointRounding.ToEven));
        // The y axis is flipped by measuring the top edge from the top of the screen. Corners
        // (100, 200) and (500, 450) on a screen 1080 high give x 100, y 1080 - 450 = 630, width
        // 400 and height 250. Corners in the wrong order give a size of 0, not a negative one.
        return (R(blX), R(screenHeight - trY), R(MathF.Max(0f, trX - blX)), R(MathF.Max(0f, trY - blY)));
    }

    /// <summary>
    /// NaN, infinities and values outside the int range all become int.MinValue, which keeps the
    /// cast defined.
    /// </summary>
    static int RoundToInt(double v) => double.IsFinite(v) && v is <= int.MaxValue and >= int.MinValue ? (int)v : int.MinValue;

    void RaiseResult(AdEvent e)
    {
        Log.Info($"[{placementName}] Ad Event: {e} (Adapter: {adapterName})");
        // Set before anyone is told, so a listener that reads Status or calls back into this class
        // sees the new state.
        Status = e;
        try { _oneShotCallback?.Invoke(e); }
        catch (Exception ex) { Log.Warning("[" + placementName + "] one-shot callback error: " + ex.Message); }
        // Listeners are called one by one so that an exception in one is logged and the rest still
        // get the event.
        if (onResult != null)
            foreach (Action<AdEvent> listener in onResult.GetInvocationList())
            {
                try { listener(e); }
                catch (Exception ex) { Log.Warning("[" + placementName + "] onResult event error: " + ex.Message); }
            }
        // These events close a request, so its callback is let go and hears nothing of later ones.
        // LoadAvaiable, ShowRequest, Show and Click leave it in place.
        if (e is AdEvent.None or AdEvent.LoadNotAvaiable or AdEvent.LoadTimeOut or AdEvent.ShowFailed or AdEvent.ShowSuccess) _oneShotCallback = null;
    }

    public void OnPluginMessage(string method, string body)
    {
        switch (method)
        {
            case "OnAdLoaded":
                // An answer that comes after a timeout or DestroyAd no longer finds LoadRequest,
                // so it cannot bring a load back that its caller was told had ended.
                if (Status != AdEvent.LoadRequest) { Log.Info($"[{placementName}] Stale OnAdLoaded dropped."); return; }
                isCanShowAd = true;
                try
                {
                    // The name is optional: with an empty body, broken JSON or no mediationName
                    // the ad still counts as loaded and adapterName keeps its earlier value. It is
                    // used later in logs and revenue reports.
                    if (!string.IsNullOrEmpty(body) && JsonSerializer.Deserialize<AdResponseData>(body) is { mediationName: { Length: > 0 } m })
                        adapterName = PluginMessages.Escape(m);
                }
                catch (JsonException) { }
                RaiseResult(AdEvent.LoadAvaiable);
                if (showOnLoaded) ShowAd();
                break;
            case "OnAdFailedToLoad":
                if (Status != AdEvent.LoadRequest) { Log.Info($"[{placementName}] Stale OnAdFailedToLoad dropped."); return; }
                isCanShowAd = false;
                // Status stays LoadRequest between ids, so one load covers the whole list and
                // listeners hear only the final outcome.
                currentAdIndex++;
                TryCurrentId();
                break;
            case "OnAdShown": if (IsShowing) RaiseResult(AdEvent.Show); break;
            case "OnAdShowFailed":
                if (!IsShowing) return;
                placeholderGo?.SetActive(false);
                RaiseResult(AdEvent.ShowFailed);
                break;
            case "OnAdShowSuccess": if (IsShowing) RaiseResult(AdEvent.ShowSuccess); break;
            case "OnAdClicked": if (IsShowing) RaiseResult(AdEvent.Click); break;
            case "OnAdDestroyed":
                if (Status == AdEvent.None) return;
                isCanShowAd = false;
                placeholderGo?.SetActive(false);
                RaiseResult(AdEvent.None);
                break;
            case "OnAdPaid": OnAdPaid(body); break;
        }
    }

    /// <summary>
    /// Click is included because the ad is still up after a click, and its later messages must
    /// still be accepted.
    /// </summary>
    bool IsShowing => Status is AdEvent.ShowRequest or AdEvent.Show or AdEvent.ShowSuccess or AdEvent.Click;

    /// <summary>
    /// Does not look at Status, so a payment reported after the ad was taken down still counts.
    /// </summary>
    void OnAdPaid(string message)
    {
        if (string.IsNullOrEmpty(message)) return;
        Log.Info("[" + placementName + "] OnAdPaid message: " + PluginMessages.Escape(message));
        try
        {
            var data = JsonSerializer.Deserialize<AdValueData>(message);
            // Covers a JSON null, a missing value and a negative one. Zero passes and is reported
            // as zero revenue.
            if (data?.valueMicros is not { } micros || micros < 0) { Log.Warning("[" + placementName + "] OnAdPaid without a value; nothing reported."); return; }
            // Micros are millionths of a currency unit: 2500 becomes 0.0025.
            double revenue = micros / 1_000_000.0;
            string currency = string.IsNullOrEmpty(data.currencyCode) ? "USD" : PluginMessages.Escape(data.currencyCode);
            Log.Info($"[{placementName}] Ad paid event: {revenue} {currency} (precision: {data.precision}) via {adapterName}");
            World.Services.Get<IAttribution>()?.ReportAdRevenue(new AdRevenue(adapterName, AdManager.Mediation, currency, revenue,
                new Dictionary<string, string> { ["ad_unit"] = placementName, ["placement"] = itemName, ["ad_type"] = "native" }));
        }
        catch (JsonException e) { Log.Warning("[" + placementName + "] OnAdPaid parse error: " + e.Message); }
    }

    /// <summary>
    /// As an iterator it does nothing until it is first stepped. The callback is stored before
    /// LoadAd, so a load that fails on the spot, such as one with an empty id list, still reaches
    /// it.
    /// </summary>
    public IEnumerator IELoadAd(Action<AdEvent>? onResult, string? itemName, float timeOut)
    {
        _oneShotCallback = onResult;
        if (!string.IsNullOrEmpty(itemName)) this.itemName = itemName;
        float elapsed = 0f;
        if (!isCanShowAd) LoadAd();
        while (Status != AdEvent.LoadAvaiable)
        {
            // Tested before any time is added: a timeOut of 0 ends at the first check unless the
            // ad is already available. With timeOut 1 and frames of 0.25 the fifth check, at 1.0,
            // raises LoadTimeOut.
            if (elapsed >= timeOut) { RaiseResult(AdEvent.LoadTimeOut); yield break; }
            if (Status == AdEvent.LoadNotAvaiable) { RaiseResult(AdEvent.LoadNotAvaiable); yield break; }
            elapsed += World.Clock.DeltaTime;
            yield return null;
        }
        if (showOnLoaded) ShowAd();
        while (Status is AdEvent.ShowRequest or AdEvent.Show or AdEvent.ShowSuccess) yield return null;
    }

    public sealed class AdResponseData { public string? responseId { get; set; } public string? mediationName { get; set; } }
    public sealed class AdValueData { public long? valueMicros { get; set; } public int precision { get; set; } public string? currencyCode { get; set; } }
}
