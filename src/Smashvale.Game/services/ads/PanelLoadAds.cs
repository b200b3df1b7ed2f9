/*
 * Runs the ad break as a chain of events. ShowPanel checks the conditions, requests the
 * interstitial and, if it was served, opens the panel and sets the time scale to 0. When the ad
 * manager reports that ad closed, OnAdClosed requests the rectangle and banner and starts the
 * countdown, which Tick advances once per real second until the button unlocks. ClosePanel then
 * restores the time scale, so it must follow each opened break.
 */
using System.Collections;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Engine.UI;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Analytics;

namespace Smashvale.Game.Services.Ads;

/// <summary>
/// The ad break: a full-screen panel that stops time, shows an interstitial, then a rectangle and a banner
/// with a countdown before it can be closed.
/// </summary>
public sealed class PanelLoadAds : Component
{
    public const string TutorialKey = "tutorial";

    public SceneObject? panel;
    public Text? txtCountDown;
    public Button? btnCountDown;
    public int TimeRemain;
    /// <summary>
    /// _countdownRunning lets Tick count; _countdownInitialized records that this break has had its
    /// countdown set up. Both are reset when a break opens and when it closes.
    /// </summary>
    bool _countdownRunning, _countdownInitialized;
    Routine? _realtimeTickCo;
    float timeScaleBefore = 1f;
    AdManager? ads;

    protected override void OnWake()
    {
        // Only one panel may serve the world. A second one removes itself before subscribing to
        // anything, and its OnDestroy then has no handlers to take off.
        if (World.Services.Get<PanelLoadAds>() is { } other && other != this) { Destroy(Owner); return; }
        FindReferences();
        World.Scenes.SceneLoaded += OnSceneLoaded;
        ads = AdManager.Of(World);
        if (ads != null) { ads.OnAdShown += OnAdShown; ads.OnAdClosed += OnAdClosed; }
    }

    protected override void OnEnable() => World.Services.Add<PanelLoadAds>(this);
    protected override void OnDisable() => World.Services.Remove<PanelLoadAds>(this);

    protected override void OnDestroy()
    {
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        if (ads != null) { ads.OnAdShown -= OnAdShown; ads.OnAdClosed -= OnAdClosed; }
    }

    void OnSceneLoaded(GameScene scene, SceneLoadMode mode) => FindReferences();

    /// <summary>
    /// Fills only references that are still null, so assigned ones win and repeated calls are
    /// harmless. Inactive objects are searched too, because the panel is hidden between breaks.
    /// </summary>
    void FindReferences()
    {
        panel ??= Owner.Transform.Find("Panel")?.Owner ?? World.Find("PanelLoadAds", includeInactive: true);
        if (panel == null) Log.Error("PanelLoadAds: 'panel' is null. Assign in Inspector or fix the path/tag.");
        txtCountDown ??= GetComponentInChildren<Text>(includeInactive: true);
        btnCountDown ??= GetComponentInChildren<Button>(includeInactive: true);
    }

    protected override void OnStart()
    {
        _realtimeTickCo?.Stop();
        _realtimeTickCo = StartRoutine(Tick());
        panel?.SetActive(false);
        btnCountDown?.OnClick.AddListener(ClosePanel);
    }

    /// <summary>
    /// Runs for the component's whole life and does work only during a countdown. It waits in real
    /// seconds because the break sets the time scale to 0.
    /// </summary>
    IEnumerator Tick()
    {
        var second = new WaitRealSeconds(1f);
        while (true)
        {
            if (panel is { ActiveSelf: true } && _countdownRunning) CountDown();
            yield return second;
        }
    }

    public bool IsPanelActive() => panel is { ActiveInHierarchy: true };

    public void ShowPanel(string position)
    {
        // A missing tutorial key reads as 0 and blocks the break, just as a stored 0 does.
        if (World.Prefs.GetInt(TutorialKey, 0) == 0 || ads == null || !ads.IsDurationPanelBreak()) return;
        FindReferences();
        // A break already up stays as it is: a second one would keep its stopped time as "the time before".
        if (panel == null || panel.ActiveSelf) return;
        // The break opens only when its interstitial is actually served.
        ads.ShowAd(AdType.Interstitial, "loadads");
        // Must be read straight after ShowAd, since it describes the latest request. Leaving here
        // means neither the panel nor the time scale has been touched.
        if (!ads.LastRequestServed) { Log.Info("[PanelLoadAds] The break's interstitial was not served; no break."); return; }
        panel.SetActive(true);
        _countdownRunning = _countdownInitialized = false;
        if (btnCountDown != null) btnCountDown.Interactable = false;
        if (txtCountDown != null) txtCountDown.Value = "";
        World.Services.Get<IAnalytics>()?.LogEvent("panel_load_ads", new Dictionary<string, object> { ["position"] = position ?? "", ["scene"] = World.Scenes.ActiveScene.Name });
        // Saved before the clock is stopped; the other way round, ClosePanel would restore 0 and
        // the game would stay frozen.
        timeScaleBefore = World.Clock.TimeScale;
        World.Clock.TimeScale = 0f;
    }

    void OnAdShown(AdType type) { }

    void OnAdClosed(AdType type)
    {
        if (!IsPanelActive() || type is not (AdType.Interstitial or AdType.InterstitialOpen or AdType.NativeOverlay)) return;
        ads?.ShowAd(AdType.MREC, "");
        ads?.ShowAd(AdType.Banner, "");
        // If another such ad closes during the same break, the rectangle and banner are requested
        // again but the countdown does not start over.
        if (_countdownInitialized) return;
        _countdownInitialized = true;
        TimeRemain = GameConfig.CountDownTime;
        if (txtCountDown != null) txtCountDown.Value = TimeRemain.ToString();
        _countdownRunning = true;
    }

    /// <summary>
    /// Shows the number first and then lowers it. From 3, the ticks show 3, 2 and 1, and the fourth
    /// unlocks the button. Ticks are not aligned with the moment the ad closed, so the wait is
    /// between 3 and 4 seconds.
    /// </summary>
    void CountDown()
    {
        if (TimeRemain > 0)
        {
            if (btnCountDown != null) btnCountDown.Interactable = false;
            if (txtCountDown != null) txtCountDown.Value = TimeRemain.ToString();
            TimeRemain--;
        }
        else
        {
            if (btnCountDown != null) btnCountDown.Interactable = true;
            if (txtCountDown != null) txtCountDown.Value = "Close";
        }
    }

    /// <summary>
    /// False without a button. ClosePanel does not check this itself, so code that closes the panel
    /// without the button should ask here first.
    /// </summary>
    public bool CanClose => btnCountDown is { Interactable: true };

    public void ClosePanel()
    {
        // A second call does nothing; otherwise it would put an old time scale back over one set
        // since.
        if (panel == null || !panel.ActiveSelf) return;
        // The time scale the break found comes back (a break over a paused match keeps it paused).
        World.Clock.TimeScale = timeScaleBefore;
        panel.SetActive(false);
        _countdownRunning = _countdownInitialized = false;
        ads?.UpdateTimeShow();
        ads?.HideMREC();
    }
}
