/*
 * Keeps the timing fields of one level session in a single live component and turns them into a
 * result when the level ends. Loading clears the fields and stamps the load time, starting stamps
 * the play time, and ads opened and closed after that add to a total and a tally by kind. Ending
 * closes an open ad, derives the load, gross and net seconds, raises the event, logs and clears
 * again. Times are seconds from one replaceable clock.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Services.Timing;

/// <summary>
/// Times the current level: when its load and its play began, and how long full-screen ads were open
/// during play, by kind. A session runs from <see cref="LoadLevel"/> through <see cref="StartLevel"/> to <see cref="EndLevel"/>.
/// </summary>
public sealed class LevelSessionTracker : Component
{
    public enum AdType { Interstitial = 0, Rewarded = 1, RewardedInterstitial = 2, AppOpen = 3, NativeOverlay = 4 }

    public sealed record AdBreakdown(string type, int count, double seconds);

    public sealed record LevelSessionResult(string levelId, double loadSeconds, double playSecondsGross, double playSecondsNet,
        double adSecondsTotal, int adTotalCount, List<AdBreakdown> ads, double? startedAtRealtime, double? endedAtRealtime);

    sealed class AdStats { public int count; public double seconds; }

    static readonly AdType[] Kinds = Enum.GetValues<AdType>();
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals };

    [ThreadStatic] static LevelSessionTracker? _instance;

    public bool logToConsole = true;
    public bool dontDestroyOnLoad = true;
    public event Action<LevelSessionResult>? OnLevelEnded;

    string _levelId = "";
    /// <summary>
    /// Null means the step has not happened yet; while the start is null, ad events count for
    /// nothing.
    /// </summary>
    double? _loadCalledAt, _startCalledAt;
    bool _adShowing;
    double _adOpenedAt;
    AdType _adShowingType;
    readonly Dictionary<AdType, AdStats> _adStats = Kinds.ToDictionary(k => k, _ => new AdStats());
    double _adTimeDuringPlay;

    /// <summary>The live tracker of the current world, made on first use.</summary>
    public static LevelSessionTracker Instance
    {
        get
        {
            var found = SceneLookup.Find(ref _instance, includeInactive: true);
            if (found != null) return found;
            return _instance = new SceneObject("[LevelSessionTracker]").AddComponent<LevelSessionTracker>();
        }
    }

    /// <summary>Real time since start-up, as everything here is timed.</summary>
    public Func<double> Now { get; set; } = null!;

    protected override void OnWake()
    {
        Now ??= () => World.Clock.RealTime;
        // A later duplicate destroys its own object and returns before touching the shared
        // instance, so the running session keeps its numbers.
        var live = World.FindObjectsOfType<LevelSessionTracker>(includeInactive: true).FirstOrDefault(t => t != this && t.IsAlive);
        if (live != null) { Destroy(Owner); return; }
        _instance = this;
        if (dontDestroyOnLoad) World.KeepAcrossScenes(Owner);
        Reset();
    }

    public string LevelId => _levelId;

    void Reset()
    {
        _levelId = "";
        _adShowing = false;
        _adOpenedAt = _adTimeDuringPlay = 0;
        _loadCalledAt = _startCalledAt = null;
        foreach (var s in _adStats.Values) (s.count, s.seconds) = (0, 0);
    }

    public void LoadLevel(string? levelId)
    {
        // A session still running is dropped here, with no result and no event.
        Reset();
        _levelId = levelId ?? "";
        _loadCalledAt = Now();
    }

    /// <summary>
    /// The first call wins: a second start in the same session leaves the time unchanged.
    /// </summary>
    public void StartLevel() => _startCalledAt ??= Now();

    public void OnAdOpened(AdType type)
    {
        if (_startCalledAt == null) return;
        double now = Now();
        // One ad is tracked at a time, so a new opening ends the previous ad at this moment: with
        // openings at 12 and 15, the first gets 3 seconds.
        if (_adShowing) CloseAd(_adShowingType, now);
        (_adShowingType, _adShowing, _adOpenedAt) = (type, true, now);
    }

    public void OnAdClosed(AdType type)
    {
        if (_adShowing) CloseAd(type, Now());
    }

    void CloseAd(AdType kind, double t)
    {
        _adShowing = false;
        if (_startCalledAt == null) return;
        double d = Math.Max(0, t - _adOpenedAt);
        _adTimeDuringPlay += d;
        _adStats[kind].count++;
        _adStats[kind].seconds += d;
    }

    public LevelSessionResult EndLevel()
    {
        double now = Now();
        // An ad still open when the level ends is counted up to now.
        if (_adShowing) CloseAd(_adShowingType, now);
        double load = _startCalledAt is { } s && _loadCalledAt is { } l ? Math.Max(0, s - l) : 0;
        double gross = _startCalledAt is { } start ? Math.Max(0, now - start) : 0;
        double adTotal = Round3(_adTimeDuringPlay);
        // Started at 10 and ended at 70.5 with 20.25 seconds of ads, gross is 60.5 and net 40.25;
        // without a start both are 0.
        double net = Math.Max(0, Round3(gross - adTotal));
        var ads = Kinds.Select(k => new AdBreakdown(k.ToString(), _adStats[k].count, Round3(_adStats[k].seconds))).ToList();
        var result = new LevelSessionResult(_levelId, Round3(load), Round3(gross), net, adTotal, ads.Sum(a => a.count), ads, _startCalledAt, now);
        // The catch lets the log and the reset below run even if a listener throws; listeners
        // after the failing one are not called.
        try { OnLevelEnded?.Invoke(result); }
        catch (Exception e) { Log.Error($"[LevelSessionTracker] A level-ended listener failed: {e.Message}"); }
        if (logToConsole) Log.Info("[LevelSessionTracker] Result\n" + JsonSerializer.Serialize(result, Indented));
        Reset();
        return result;
    }

    /// <summary>
    /// Exact halves go to the even digit: 0.0625 becomes 0.062.
    /// </summary>
    static double Round3(double v) => Math.Round(v, 3, MidpointRounding.ToEven);
}
