/*
 * Takes the game's events and hands them to the analytics SDK, or holds them in eventQueue until
 * the SDK is ready and the device online. OnWake picks the backends and starts the dependency
 * check, whose answer travels through mainThread to OnFrame. OnDependenciesChecked then sets
 * isFirebaseReady, starts remote configuration and messaging, empties the queue and reports
 * retention. After that LogEvent sends directly whenever it can, and a repeating timer empties
 * what was queued offline. The ad counter and the first-open date live in World.Prefs, so they
 * carry over between runs.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Analytics;
using Smashvale.Platform.Messaging;
using Smashvale.Platform.RemoteConfig;

namespace Smashvale.Game.Services.Analytics;

/// <summary>
/// The game's analytics service: starts the analytics SDK, sends every event of the game (holding them in
/// memory while the SDK is not ready or the device is offline), counts shown ads, reports day-N retention,
/// fetches remote configuration and subscribes to the push topic. It answers <see cref="IAnalytics"/>.
/// </summary>
public sealed partial class FirebaseManager : SDKSingleton<FirebaseManager>, IAnalytics
{
    public const string FirstOpenKey = "first_open_date";
    public const string AdsCountKey = "ads_count";
    public const string Topic = "/topics/all";
    /// <summary>Events held while offline; beyond this the oldest unsent one is dropped.</summary>
    public const int MaxQueuedEvents = 1000;
    const float DrainInterval = 5f;

    /// <summary>
    /// While this is false LogEvent queues everything and the timer sends nothing; within the class
    /// only OnDependenciesChecked sets it.
    /// </summary>
    public bool isFirebaseReady;
    public bool isRemoteConfigFetched;
    /// <summary>
    /// A plain queue without locking, so it must be used from the main thread only.
    /// </summary>
    readonly Queue<(string name, IReadOnlyDictionary<string, object>? parameters)> eventQueue = new();
    /// <summary>
    /// Carries SDK callbacks, which may come on another thread, over to OnFrame, so that the steps
    /// they trigger can use the event queue and the flags without locks.
    /// </summary>
    readonly ConcurrentQueue<Action> mainThread = new();
    /// <summary>
    /// Counts drops since the queue was last emptied. The first drop logs a warning, later ones are
    /// silent, and ProcessQueuedEvents reports the total and starts again from zero.
    /// </summary>
    int droppedEvents;

    /// <summary>
    /// These three are null until OnWake assigns them, so no method that reaches the SDK may be
    /// called earlier.
    /// </summary>
    IAnalyticsSdk sdk = null!;
    IRemoteConfig remoteConfig = null!;
    IMessaging messaging = null!;

    /// <summary>The local clock that retention reads (a test sets its own day).</summary>
    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    public int QueuedEvents => eventQueue.Count;

    protected override void OnWake()
    {
        var backends = World.Services.Get<AnalyticsBackends>();
        if (backends == null) Log.Warning("[Firebase] No analytics backends registered; events are kept in memory only.");
        backends ??= AnalyticsBackends.InDataFolder(null);
        (sdk, remoteConfig, messaging) = (backends.Analytics, backends.RemoteConfig, backends.Messaging);
        sdk.CheckDependencies(available => mainThread.Enqueue(() => OnDependenciesChecked(available)));
    }

    protected override void OnEnable() => World.Services.Add<IAnalytics>(this);
    protected override void OnDisable() => World.Services.Remove<IAnalytics>(this);

    /// <summary>
    /// Nothing here is told when the connection returns, so this polling is what sends events
    /// queued while offline.
    /// </summary>
    protected override void OnStart() => StartTimer(CheckInternetAndProcessEvents, DrainInterval, DrainInterval);

    protected override void OnFrame()
    {
        while (mainThread.TryDequeue(out var step)) step();
    }

    void OnDependenciesChecked(bool available)
    {
        isFirebaseReady = available;
        sdk.SetCollectionEnabled(true);
        // Returning here also skips messaging and the retention check, so a first start without
        // the SDK does not store a first-open date.
        if (!isFirebaseReady)
        {
            Log.Error("[Firebase] The analytics SDK is not available; events stay queued for this run.");
            return;
        }
        Log.Info("[Firebase] Analytics ready.");
        FetchRemoteConfig();
        InitializeFirebaseMessaging();
        // The held events are handed over before retention is worked out, so they go ahead of its
        // event.
        ProcessQueuedEvents();
        CheckAndLogRetention();
    }

    /// <summary>
    /// Parameters are queued by reference, not copied, so a caller must not change the dictionary
    /// afterwards. An event sent directly can overtake older ones that still wait for the timer.
    /// </summary>
    public void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null)
    {
        if (isFirebaseReady && IsInternetAvailable()) { SendEvent(eventName, parameters); return; }
        Log.Warning($"[Firebase] Queued \"{eventName}\" until analytics is ready and online.");
        // Makes room before adding: with 1000 events held, the next one pushes out the oldest and
        // the count stays at 1000.
        if (eventQueue.Count >= MaxQueuedEvents)
        {
            eventQueue.Dequeue();
            if (droppedEvents++ == 0) Log.Warning($"[Firebase] The event queue is full ({MaxQueuedEvents}); the oldest events are dropped.");
        }
        eventQueue.Enqueue((eventName, parameters));
    }

    /// <summary>
    /// Hands the event over without looking at readiness or connection; that is the caller's part.
    /// Null parameters are passed on as null, and others become text pairs through TextOf.
    /// </summary>
    void SendEvent(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        if (parameters == null) sdk.LogEvent(eventName, null);
        else
        {
            var list = new List<KeyValuePair<string, string>>(parameters.Count);
            foreach (var (key, value) in parameters) list.Add(new(key, TextOf(value)));
            sdk.LogEvent(eventName, list);
        }
        Log.Info("✅ Event Sent: " + eventName);
    }

    /// <summary>A parameter value as it is sent: numbers and dates in the invariant culture, whatever the player's locale.</summary>
    public static string TextOf(object? value) => value switch
    {
        null => "",
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Does not check readiness, so callers must. If SendEvent throws, the event stays at the head
    /// and is tried again on the next run, with those behind it still waiting.
    /// </summary>
    public void ProcessQueuedEvents()
    {
        // An event leaves the queue only once it has been handed to the SDK.
        while (eventQueue.TryPeek(out var e))
        {
            SendEvent(e.name, e.parameters);
            eventQueue.Dequeue();
        }
        if (droppedEvents > 0)
        {
            Log.Warning($"[Firebase] {droppedEvents} events were dropped while the queue was full.");
            droppedEvents = 0;
        }
    }

    public void CheckInternetAndProcessEvents()
    {
        if (IsInternetAvailable() && isFirebaseReady) ProcessQueuedEvents();
    }

    public bool IsInternetAvailable() => World.App.IsNetworkReachable;

    /// <summary>
    /// Stores today's date on the first start and later reports the days since then. A first start
    /// on Monday logs D0_Retention, another start that day logs it again, and one on Wednesday logs
    /// D2_Retention.
    /// </summary>
    public void CheckAndLogRetention()
    {
        var prefs = World.Prefs;
        var today = LocalNow().Date;
        if (prefs.HasKey(FirstOpenKey))
        {
            // The format must match the one written below. Unreadable text is left in place, not
            // replaced by today's date.
            if (!DateTime.TryParseExact(prefs.GetString(FirstOpenKey), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var first))
            {
                Log.Warning($"[Firebase] The stored first-open date \"{prefs.GetString(FirstOpenKey)}\" is not a date; no retention event.");
                return;
            }
            // Both sides are whole dates, so calendar days count, not 24-hour spans: 23:50 and
            // 00:10 the next day are one day apart.
            int n = (int)(today - first.Date).TotalDays;
            if (n < 0)
            {
                // The clock was set back before the first start: no day to report.
                Log.Warning($"[Firebase] Today is {-n} days before the first start; no retention event.");
                return;
            }
            LogEvent(string.Format(CultureInfo.InvariantCulture, "D{0}_Retention", n));
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Retention logged: D{0}", n));
            return;
        }
        // Saved before the event is logged, so the day count has its start even if the event waits
        // in the queue.
        prefs.SetString(FirstOpenKey, today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        prefs.Save();
        LogEvent("D0_Retention");
    }

    /// <summary>The per-kind ad-shown event; full-screen network ads are counted first.</summary>
    public void ShowAd(AdType adType, string name)
    {
        var (eventName, counts) = adType switch
        {
            AdType.Banner => ("ad_banner_show", false),
            AdType.MREC => ("ad_mrec_show", false),
            AdType.Interstitial => ("ad_inter_show", true),
            AdType.InterstitialOpen => ("ad_inter_open_show", true),
            AdType.Rewarded => ("ad_reward_show", true),
            AdType.AppOpen => ("ad_open_show", true),
            _ => ((string?)null, false),
        };
        // Ad kinds not listed above have no event and leave before the counter is touched.
        if (eventName == null) return;
        // Runs before the event, so the ads_count property is set with this ad already included.
        if (counts) UpdateAdsCount();
        LogEvent(eventName, new Dictionary<string, object> { ["name"] = name ?? "" });
    }

    /// <summary>
    /// Sends the running total, not a step: a stored 7 becomes 8, is saved, and goes out as "8".
    /// Each update therefore stands on its own without the earlier ones.
    /// </summary>
    public void UpdateAdsCount()
    {
        int count = World.Prefs.GetInt(AdsCountKey) + 1;
        World.Prefs.SetInt(AdsCountKey, count);
        World.Prefs.Save();
        SetUserProperty(AdsCountKey, count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// An empty or null value is ignored, so this cannot clear a property. Properties go straight
    /// to the SDK and are not queued like events.
    /// </summary>
    public void SetUserProperty(string key, string value)
    {
        if (!string.IsNullOrEmpty(value)) sdk.SetUserProperty(key, value);
    }

    public void RateGame(int rate) => LogEvent("rate_game", new Dictionary<string, object> { ["rate"] = rate });

    void InitializeFirebaseMessaging()
    {
        // These may arrive on another thread: they only write log lines.
        messaging.TokenReceived += _ => Log.Info("[Firebase] Received a registration token.");
        // Both handlers are attached before subscribing, so a message that arrives during the
        // subscription is logged too.
        messaging.MessageReceived += OnMessageReceived;
        messaging.Subscribe(Topic, ok => mainThread.Enqueue(() =>
        {
            if (ok) Log.Info($"[Firebase] Subscribed to {Topic}.");
            else Log.Error($"[Firebase] Subscribing to {Topic} failed.");
        }));
    }

    /// <summary>
    /// Works only on the message it is given, because it may run outside the main thread.
    /// </summary>
    static void OnMessageReceived(PushMessage message)
    {
        // Push data may carry personal values: only its keys are logged.
        string keys = string.Join(", ", message.Data.Keys);
        Log.Info($"[Firebase] Received a message with data keys [{keys}]" + (message.HasNotification ? " and a notification." : "."));
    }
}
