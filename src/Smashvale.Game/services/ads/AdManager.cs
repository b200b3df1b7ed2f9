/*
 * Keeps ads loaded for the request side and turns the platform's answers into events, retries and
 * revenue records. OnWake prepares the platform and configuration, OnStart creates the units, and
 * Init starts the service, whose completion begins the first loads. LoadSequence tries one unit at
 * a time and waits on a LoadAttempt, which TriggerAdLoaded or TriggerAdFailedToLoad finishes.
 * Failures raise penalties and schedule a delayed retry; a success or a restored network clears
 * them. Answers arrive through Sdk.Pump in OnFrame, so loading advances only while this component
 * receives frames.
 */
using System.Collections;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Game.Core;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Ads.Sim;
using Smashvale.Platform.Analytics;
using Smashvale.Platform.Network;

namespace Smashvale.Game.Services.Ads;

/// <summary>
/// The game's network-ad manager: owns every configured unit, keeps them loaded (load sequences by
/// priority, penalties, back-off, recovery when the network returns) and serves the game's ad requests.
/// This half holds its creation and the loading side; AdManager.Show.cs holds the requests.
/// </summary>
public sealed partial class AdManager : Component, IAdService
{
    /// <summary>
    /// Completed means that the sequence reached its end, whether or not an ad was loaded.
    /// </summary>
    public enum LoadState { NotStarted = 0, InProgress = 1, Completed = 2 }

    /// <summary>Seconds a load attempt waits for its unit's answer (scaled time).</summary>
    public const float LoadAttemptTimeout = 10f;
    /// <summary>
    /// Seconds between connection checks, and the wait before a returned connection is believed.
    /// </summary>
    const float MonitorPeriod = 5f, MonitorConfirm = 2f;

    public AdConfigList adConfigList = new();
    /// <summary>
    /// Keyed by adName, and reports look units up by it. A missing name is stored under the empty
    /// string, and a later duplicate replaces the earlier unit.
    /// </summary>
    public readonly Dictionary<string, AdUnit> adUnits = [];
    public readonly Dictionary<AdType, LoadState> adLoadStates = [];
    /// <summary>
    /// Entries stay after their routine ends: IsRunning tells whether a load is under way, while
    /// the mere presence of a key tells that one was once started.
    /// </summary>
    readonly Dictionary<AdType, Routine?> loadSequences = [];
    /// <summary>
    /// Holds at most one waiting attempt per type, because reports name the type and not the unit.
    /// </summary>
    readonly Dictionary<AdType, LoadAttempt> attempts = [];
    public GlobalAdRetryController globalAdRetryController = null!;
    public bool isAdServiceInitialized;
    /// <summary>
    /// Starts true, so being online at the first check is not taken for a restored connection.
    /// </summary>
    public bool lastInternetReachable = true;
    /// <summary>
    /// While this is set LoadAdManual does nothing, so its extra load runs once unless the flag is
    /// cleared.
    /// </summary>
    public bool IsCallLoadManual;
    bool unitsCreated;
    readonly AdSdkStartFlag startFlag = new();
    GoogleAdmobMediation? mediation;

    /// <summary>The phone ad platform this manager talks to (the desktop's simulation).</summary>
    public SimAdSdk Sdk { get; set; } = null!;

    public event Action<AdType>? OnAdLoaded;
    public event Action<AdType, string>? OnAdFailedToLoad;
    public event Action<AdType>? OnAdShown;
    public event Action<AdType>? OnAdClosed;
    public event Action<AdType>? OnAdClicked;
    public event Action<AdType, double>? OnAdRevenuePaid;
    public event Action? OnFinishInitAds;

    /// <summary>The manager of this world, if it has one.</summary>
    public static AdManager? Of(World world) => world.Services.Get<AdManager>();

    /// <summary>
    /// Looked up at each use and null when no native manager is registered, so callers must allow
    /// for that.
    /// </summary>
    public OAdManager? NativeAds => World.Services.Get<OAdManager>();
    IAnalytics? Analytics => World.Services.Get<IAnalytics>();
    /// <summary>
    /// Without a reachability service the game counts as online.
    /// </summary>
    bool Connected => World.Services.Get<INetworkReachability>()?.IsReachable ?? true;

    protected override void OnWake()
    {
        // An Sdk assigned earlier is kept. Otherwise the simulation's script is seeded from the
        // world's seed and its clock is real time.
        Sdk ??= new SimAdSdk(new SimAdScript(World.Randoms.Seed), () => World.Clock.RealTime);
        globalAdRetryController = new GlobalAdRetryController(World.Randoms.NewAgentStream());
        adConfigList = AdConfigList.Load() ?? new AdConfigList();
        Log.Info($"AdConfig loaded: {adConfigList.adUnits.Count} units");
        World.Scenes.ActiveSceneChanged += OnActiveSceneChanged;
    }

    protected override void OnEnable()
    {
        // Registered under both types: Of and AdBoot.Build look for the class, other callers may
        // ask for the interface.
        World.Services.Add<AdManager>(this);
        World.Services.Add<IAdService>(this);
    }

    protected override void OnDisable()
    {
        World.Services.Remove<AdManager>(this);
        World.Services.Remove<IAdService>(this);
    }

    /// <summary>
    /// Pairs with OnWake and not with OnDisable, so a disabled manager still hears scene changes.
    /// </summary>
    protected override void OnDestroy() => World.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;

    protected override void OnStart()
    {
        CreateUnits();
        StartRoutine(NetworkMonitor());
    }

    /// <summary>Pumps the ad platform's answers on the main thread.</summary>
    protected override void OnFrame() => Sdk.Pump();

    void CreateUnits()
    {
        // A second pass would replace units that may already hold loaded ads.
        if (unitsCreated) return;
        unitsCreated = true;
        foreach (var config in adConfigList.adUnits)
        {
            if (config == null) continue;
            adUnits[config.adName ?? ""] = new AdUnit(config, this);
        }
    }

    /// <summary>
    /// Starts consent and the ad network. The boot asks from several places (the ads' set-up, the SDK manager, the
    /// menu's loader); the first ask starts them and the later ones find them under way or done.
    /// </summary>
    public void Init()
    {
        // Created once so that the completion handler is attached once; a second subscription
        // would start the first loads and raise OnFinishInitAds twice.
        if (mediation == null)
        {
            mediation = new GoogleAdmobMediation(Sdk, startFlag);
            mediation.onInitDone += OnAdServiceInitDone;
        }
        mediation.Init();
    }

    void OnAdServiceInitDone()
    {
        // Set before the loads and the event, because ShowAd refuses non-rewarded requests until
        // it is true. The event is raised in review mode too, so a listener waiting for start-up
        // still goes on.
        isAdServiceInitialized = true;
        if (!GameConfig.InReview)
        {
            LoadAdSequentially(AdType.Rewarded);
            LoadAdSequentially(AdType.Interstitial);
        }
        OnFinishInitAds?.Invoke();
    }

    public void InitializeAds()
    {
        LoadAdSequentially(AdType.Rewarded);
        LoadAdSequentially(AdType.Interstitial);
    }

    IEnumerable<AdUnit> UnitsOf(AdType type)
    {
        foreach (var u in adUnits.Values) if (u.config.adType == type) yield return u;
    }

    // Asked every frame by waiting retries: a plain walk that allocates nothing.
    bool AnyLoaded(AdType type)
    {
        foreach (var u in adUnits.Values) if (u.config.adType == type && u.IsLoaded()) return true;
        return false;
    }

    public bool IsSequenceRunning(AdType type) => loadSequences.GetValueOrDefault(type) is { IsRunning: true };

    /// <summary>
    /// May be called freely: it returns when the type is not loaded this way, is ready, or is
    /// already loading. A banner or rectangle found ready is shown at once instead.
    /// </summary>
    public void LoadAdSequentially(AdType type)
    {
        if (type is AdType.InterstitialOpen or AdType.NativeOverlay) return;
        if (IsAdReady(type))
        {
            Log.Info($"[AdManager] AdType {type} already has a loaded ad. Skip loading.");
            if (type is AdType.Banner or AdType.MREC) ShowAd(type, "");
            return;
        }
        // A sequence already under way goes on: restarting it would leave its unit's answer unheard.
        if (IsSequenceRunning(type)) { Log.Info($"[AdManager] AdType {type} is already loading."); return; }
        loadSequences[type] = StartRoutine(LoadSequence(type));
    }

    /// <summary>One unit's load being waited for; a report of its kind ends it.</summary>
    sealed class LoadAttempt
    {
        /// <summary>
        /// Finished without succeeded is a failure; a timeout leaves both false.
        /// </summary>
        public bool finished, succeeded;
    }

    /// <summary>
    /// Tries units one after another, lowest priority number first and configuration order on a
    /// tie. The list is fixed at the start and omits units whose penalty has reached the maximum.
    /// With three silent units the sequence takes about 30 seconds of scaled time.
    /// </summary>
    IEnumerator LoadSequence(AdType type)
    {
        adLoadStates[type] = LoadState.InProgress;
        var candidates = UnitsOf(type).Where(u => u.penaltyScore < AdUnit.MaxPenalty)
            .Select((u, i) => (u, i)).OrderBy(p => p.u.config.priority).ThenBy(p => p.i).Select(p => p.u).ToList();
        foreach (var unit in candidates)
        {
            // Checked before each unit, since another path may have made the type ready during the
            // last wait.
            if (IsAdReady(type)) yield break;
            if (unit.IsLoaded()) continue;
            var attempt = new LoadAttempt();
            // Registered before LoadAd, so an answer given inside that call still finds its
            // attempt.
            attempts[type] = attempt;
            unit.LoadAd();
            float left = LoadAttemptTimeout;
            // The countdown uses scaled time: while the game's time stands still, only an answer
            // ends the wait.
            while (!attempt.finished && left > 0f)
            {
                yield return null;
                left -= World.Clock.DeltaTime;
            }
            // Removed only if it is still this attempt, so a newer one for the same type is left
            // in place.
            if (attempts.GetValueOrDefault(type) == attempt) attempts.Remove(type);
            if (attempt.succeeded) break;
        }
        adLoadStates[type] = LoadState.Completed;
        // RewardedInter is the fallback when no Rewarded unit loaded. The key check limits this to
        // the case where no RewardedInter sequence has been started before.
        if (type == AdType.Rewarded && !AnyLoaded(AdType.Rewarded) && !IsAdReady(AdType.RewardedInter)
            && !loadSequences.ContainsKey(AdType.RewardedInter))
        {
            Log.Info("[AdManager] All Rewarded attempts failed. Loading RewardedInter as backup.");
            LoadAdSequentially(AdType.RewardedInter);
        }
    }

    /// <summary>
    /// One success clears the retry count and penalty of all units of the type, and lets the
    /// waiting sequence stop at this unit.
    /// </summary>
    public void TriggerAdLoaded(AdType type)
    {
        foreach (var u in UnitsOf(type))
        {
            globalAdRetryController.ResetRetry(type, u.config.adName);
            u.penaltyScore = 0;
        }
        if (attempts.GetValueOrDefault(type) is { } a) { a.finished = true; a.succeeded = true; }
        OnAdLoaded?.Invoke(type);
    }

    public void TriggerAdFailedToLoad(AdType type, string error)
    {
        // Only finished is set, so the waiting sequence moves on to its next unit.
        if (attempts.GetValueOrDefault(type) is { } a) a.finished = true;
        OnAdFailedToLoad?.Invoke(type, error);
        // These kinds get neither a penalty nor a timed retry from here.
        if (type is AdType.MREC or AdType.InterstitialOpen or AdType.AppOpen) return;
        if (AnyLoaded(type)) return;
        var units = UnitsOf(type).ToList();
        // The report does not say which unit failed, so each unit of the type is charged: with two
        // units, one failure raises both penalties.
        foreach (var u in units)
        {
            globalAdRetryController.IncreaseRetry(type, u.config.adName);
            u.penaltyScore++;
        }
        // Once the highest retry count reaches 4 no further retry is scheduled; a later success or
        // a restored network resets the counts. Below that, the longest delay among the units is
        // used.
        if (units.Count == 0 || units.Max(u => globalAdRetryController.GetRetryCount(type, u.config.adName)) >= 4) return;
        float delay = units.Max(u => globalAdRetryController.GetRetryDelay(type, u.config.adName));
        StartRoutine(RetryLoadAdWithDelay(type, delay));
    }

    IEnumerator RetryLoadAdWithDelay(AdType type, float delay)
    {
        float waited = 0f;
        while (waited < delay)
        {
            if (IsAdReady(type)) yield break;
            yield return null;
            waited += World.Clock.DeltaTime;
        }
        // Needed besides the check in the loop: a zero delay skips the loop, and an ad may arrive
        // during the last frame waited.
        if (IsAdReady(type)) yield break;
        Log.Info($"[AdManager] Retry loading {type} after {delay:F1}s");
        LoadAdSequentially(type);
    }

    /// <summary>
    /// Example: offline at the 10-second check, online at 15, confirmed at 17, then reload; the
    /// next check comes at 22. An outage that falls wholly between two checks goes unnoticed.
    /// </summary>
    IEnumerator NetworkMonitor()
    {
        Log.Info("[AdManager] Network monitor started.");
        while (true)
        {
            bool connected = Connected;
            if (connected && !lastInternetReachable)
            {
                Log.Info("[AdManager] Internet connection appears to be back. Validating...");
                yield return new WaitSeconds(MonitorConfirm);
                if (Connected)
                {
                    Log.Info("[AdManager] Internet confirmed stable. Reloading ads...");
                    OnNetworkRestored();
                }
            }
            lastInternetReachable = connected;
            yield return new WaitSeconds(MonitorPeriod);
        }
    }

    public void OnNetworkRestored()
    {
        Log.Info("[AdManager] Network restored. Resetting penalties and retrying ad loads.");
        // Penalties are cleared before the retries start, since LoadSequence leaves out units at
        // the maximum.
        foreach (var u in adUnits.Values)
        {
            Log.Info("[AdManager] Resetting penalty and retry for Ad: " + u.config.adName);
            u.penaltyScore = 0;
            globalAdRetryController.ResetRetry(u.config.adType, u.config.adName);
        }
        foreach (AdType type in Enum.GetValues<AdType>())
        {
            if (type is AdType.MREC or AdType.Native) continue;
            // Several units of a type may each schedule a retry; the first to fire starts the
            // sequence, and the others find it running or the type ready.
            foreach (var u in UnitsOf(type).ToList())
            {
                if (u.IsLoaded()) continue;
                float delay = globalAdRetryController.GetRetryDelay(type, u.config.adName);
                Log.Info($"[AdManager] Scheduling retry for Ad: {u.config.adName} after {delay:F1}s");
                StartRoutine(RetryLoadAdWithDelay(type, delay));
            }
        }
        LoadAdManual();
    }

    void LoadAdManual()
    {
        // The flag is set only after these checks pass, so a call made before the service is ready
        // does not use up the single run.
        if (IsCallLoadManual || GameConfig.InReview || !isAdServiceInitialized) return;
        Log.Info("[AdManager] Loading ads manually...");
        IsCallLoadManual = true;
        LoadAdSequentially(AdType.Interstitial);
        LoadAdSequentially(AdType.Rewarded);
        NativeAds?.LoadAd();
    }

    public void TriggerAdRevenuePaid(AdType type, double amount) => OnAdRevenuePaid?.Invoke(type, amount);

    internal void RaiseAdClicked(AdType type) => OnAdClicked?.Invoke(type);
    public void TriggerAdClicked(AdType type) => OnAdClicked?.Invoke(type);

    /// <summary>The mediation that stands for the ad network's own, in revenue records.</summary>
    public const string Mediation = "SimMediation";

    /// <summary>A paid event of a unit: millionths to units, passed on only when present and not negative.</summary>
    internal void ReportRevenue(AdType type, string adName, SimAdValue value)
    {
        if (value.ValueMicros < 0) { Log.Warning($"[AdManager] {adName}: ignored a negative paid value."); return; }
        // 12,500 millionths become 0.0125. Zero passes the check above and is reported.
        double revenue = value.ValueMicros / 1_000_000.0;
        // The network's own currency is passed through; "USD" only when it sends none.
        World.Services.Get<IAttribution>()?.ReportAdRevenue(new AdRevenue(adName, Mediation, value.CurrencyCode ?? "USD", revenue,
            new Dictionary<string, string> { ["ad_unit_name"] = adName, ["ad_format"] = type.ToString() }));
    }

    /// <summary>The per-kind "shown" event of the analytics service.</summary>
    internal void LogShowEvent(AdType type, string adName)
    {
        // Kinds without a name here, such as RewardedInter and NativeOverlay, send no event.
        string? name = type switch
        {
            AdType.Banner => "ad_banner_show", AdType.MREC => "ad_mrec_show", AdType.Interstitial => "ad_inter_show",
            AdType.InterstitialOpen => "ad_inter_open_show", AdType.Rewarded => "ad_reward_show", AdType.AppOpen => "ad_open_show",
            _ => null,
        };
        if (name != null) Analytics?.LogEvent(name, new Dictionary<string, object> { ["name"] = adName });
    }
}
