using System.Collections;
using System.Globalization;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Game.Services.Ads;
using Smashvale.Platform.Ads;

namespace Smashvale.Game.Services.Boot;

/// <summary>
/// The boot's loading screen: starts the services, loads the next scene with its activation held back and
/// lets it in once the screen has stayed <see cref="minWaitSeconds"/>, the load is ready and the opening ad
/// has closed, has failed for every id, or <see cref="hardTimeoutSeconds"/> have passed. Its bar shows the
/// waiting time, not the load.
/// </summary>
public sealed class LoadingScreen : Component
{
    /// <summary>Real seconds after the activation is allowed before the next scene is forced in with a plain load.</summary>
    public const float ActivationStallSeconds = 3f;

    sealed class RunFlag { public bool activated; }
    static readonly WorldLocal<RunFlag> run = new();

    public Slider? progressBar;
    public Text? progressText;
    public float hardTimeoutSeconds = 20f;
    public float minWaitSeconds = 1.5f;
    public int targetSceneBuildIndex = 1;

    SceneLoadOperation? op;
    public bool isLoadingCommitted, openReady, openExhausted;
    public int openFailCount;
    public int openTotalUnits = 1;
    public float elapsed;
    int shownPercent = -1;
    OAdManager? native;
    World? listening;

    /// <summary>A loading screen has committed its activation in this run of the world.</summary>
    public static bool s_Activated { get => run.Value.activated; set => run.Value.activated = value; }

    public SceneLoadOperation? Operation => op;

    protected override void OnWake()
    {
        if (s_Activated)
        {
            Log.Warning("[LoadingScreen] Duplicate instance -> destroy");
            Destroy(Owner);
            return;
        }
        if (progressBar != null) progressBar.MaxValue = hardTimeoutSeconds;
        // The ad manager has read the unit list already; read it again only without one.
        var list = AdManager.Of(World)?.adConfigList ?? AdConfigList.Load();
        if (list != null) openTotalUnits = list.adUnits.Count(u => u.adType == AdType.InterstitialOpen);
        if (openTotalUnits <= 0) openTotalUnits = 1;
        SDKManager.Instance?.Init();
        native = World.Services.Get<OAdManager>() ?? World.FindObjectOfType<OAdManager>(includeInactive: true);
        if (native != null)
        {
            native.OnInterOpenLoaded += ShowOpeningAd;
            native.OnInterOpenLoadFail += OnOpeningAdFailed;
        }
        else Log.Warning("[LoadingScreen] No native-ad manager: the opening ad cannot come.");
        listening = World;
        listening.Scenes.SceneLoaded += OnSceneLoaded;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[LoadingScreen] Registered. InterOpen units in config = {0}", openTotalUnits));
    }

    protected override void OnStart()
    {
        var active = World.Scenes.ActiveScene;
        if (active.BuildIndex == targetSceneBuildIndex)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[LoadingScreen] Target index {0} equals current scene! Check Build Settings.", targetSceneBuildIndex));
        string name = World.Scenes.Definition(targetSceneBuildIndex)?.Name ?? "";
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[LoadingScreen] Start loading buildIndex={0}, name={1}", targetSceneBuildIndex, name));
        op = World.Scenes.LoadAsync(targetSceneBuildIndex);
        if (op != null) op.AllowActivation = false;
        else Log.Error($"[LoadingScreen] There is no scene at build index {targetSceneBuildIndex}.");
    }

    protected override void OnFrame()
    {
        if (op == null || isLoadingCommitted) return;
        elapsed += World.Clock.FrameDelta;
        float value = MathF.Min(elapsed, hardTimeoutSeconds);
        ShowBar(value);
        bool adDone = openReady || openExhausted || elapsed >= hardTimeoutSeconds;
        if (elapsed >= minWaitSeconds && op.Progress >= 0.9f && adDone) Commit();
    }

    void ShowBar(float value)
    {
        if (progressBar != null) progressBar.Value = value;
        // The label is worked out from the bar, so a screen with a label needs its bar.
        if (progressText == null || progressBar == null) return;
        int percent = (int)Math.Clamp(Math.Round(progressBar.Value / progressBar.MaxValue * 100f, MidpointRounding.ToEven), 0, 100);
        if (percent == shownPercent) return;
        shownPercent = percent;
        progressText.Value = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    void Commit()
    {
        isLoadingCommitted = true;
        s_Activated = true;
        ShowBar(hardTimeoutSeconds);
        if (progressText != null) progressText.Value = "100%";
        Log.Info("[LoadingScreen] Activating next scene.");
        // The screen is done with the opening ad: a late answer must not reach it.
        Unsubscribe();
        StartRoutine(ActivationCheck());
    }

    IEnumerator ActivationCheck()
    {
        op!.AllowActivation = true;
        int before = World.Scenes.ActiveScene.BuildIndex;
        float t = 0f;
        while (World.Scenes.ActiveScene.BuildIndex == before && t < ActivationStallSeconds)
        {
            yield return null;
            t += World.Clock.UnscaledDelta;
        }
        if (World.Scenes.ActiveScene.BuildIndex != before) yield break;
        Log.Warning($"[LoadingScreen] The activation stalled for {ActivationStallSeconds} s; loading build index {targetSceneBuildIndex} as the only scene.");
        World.Scenes.LoadAsync(targetSceneBuildIndex);
    }

    void ShowOpeningAd() => native?.ShowNativeInterOpen(() => openReady = true);

    void OnOpeningAdFailed() => openExhausted = true;

    void OnSceneLoaded(GameScene scene, SceneLoadMode mode) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[LoadingScreen] SceneLoaded => {0}, mode={1}", scene.Name, mode));

    // Handlers for network opening-ad units; no network unit of that kind is ever loaded, so nothing subscribes them.
    public void OnAdLoaded(AdType type)
    {
        if (type != AdType.InterstitialOpen) return;
        openReady = true;
        Log.Info("[LoadingScreen] InterstitialOpen READY.");
    }

    public void OnAdFailedToLoad(AdType type, string error)
    {
        if (type != AdType.InterstitialOpen) return;
        openFailCount++;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "[LoadingScreen] InterstitialOpen FAIL ({0}/{1}) code={2} msg={3}", openFailCount, openTotalUnits, -1, error));
        if (openFailCount < openTotalUnits) return;
        openExhausted = true;
        Log.Warning("[LoadingScreen] All InterstitialOpen ids FAILED -> proceed without open ad.");
    }

    public void OnFinishLoadInterOpen()
    {
        var ads = AdManager.Of(World);
        if (ads != null && ads.IsAdReady(AdType.InterstitialOpen)) return;
        openExhausted = true;
        Log.Warning("[LoadingScreen] InterstitialOpen sequence FINISHED with NO FILL.");
    }

    void Unsubscribe()
    {
        if (native != null) { native.OnInterOpenLoaded -= ShowOpeningAd; native.OnInterOpenLoadFail -= OnOpeningAdFailed; }
        native = null;
        if (listening != null) listening.Scenes.SceneLoaded -= OnSceneLoaded;
        listening = null;
    }

    protected override void OnDestroy() => Unsubscribe();
}
