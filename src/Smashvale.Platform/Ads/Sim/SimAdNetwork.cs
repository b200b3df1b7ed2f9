using Smashvale.Engine.Diagnostics;

namespace Smashvale.Platform.Ads.Sim;

/// <summary>A paid event of the simulated network: the value in millionths of the currency unit.</summary>
public readonly record struct SimAdValue(long ValueMicros, string? CurrencyCode);

/// <summary>The simulated network's answer to its start: the state of each mediation adapter.</summary>
public sealed record SimInitStatus(IReadOnlyDictionary<string, string> Adapters);

/// <summary>
/// The desktop's ad network: starts with its adapters, loads units as a seeded script says (fill, fail,
/// silence, late answers), and hands every full-screen ad it shows to whoever draws it (the window's ad
/// cards), which finishes it. Its events run on the main thread only when the game asks for that.
/// </summary>
public sealed class SimAdNetwork
{
    readonly List<SimBannerView> banners = [];
    readonly List<SimFullScreenAd> showing = [];

    public SimAdNetwork(SimAdScript script, Func<double> realTime)
    {
        Script = script;
        Dispatcher = new SimDispatcher(realTime);
    }

    public SimAdScript Script { get; }
    public SimDispatcher Dispatcher { get; }

    /// <summary>Raise every ad event on the thread that pumps the network (the game's main thread).</summary>
    public bool RaiseAdEventsOnMainThread { get => Dispatcher.OnMainThread; set => Dispatcher.OnMainThread = value; }
    /// <summary>The option to pause the app while an ad is up; it only matters on one phone platform.</summary>
    public bool PauseAppInBackground { get; set; }
    /// <summary>Set by a test to make the next start fail (answer without a status).</summary>
    public bool FailNextStart { get; set; }
    public int StartCount { get; private set; }

    /// <summary>The app came to the foreground (true) or went to the background (false), as the network's app-state notifier reports it.</summary>
    public event Action<bool>? AppStateChanged;

    public void RaiseAppState(bool foreground) => AppStateChanged?.Invoke(foreground);

    /// <summary>A full-screen ad began to show: the window draws it and later calls <see cref="SimFullScreenAd.Finish"/>.</summary>
    public event Action<SimFullScreenAd>? Presenting;

    public IReadOnlyList<SimBannerView> Banners => banners;
    public IReadOnlyList<SimFullScreenAd> Showing => showing;

    public void Initialize(Action<SimInitStatus?> done)
    {
        StartCount++;
        bool fail = FailNextStart;
        FailNextStart = false;
        var status = fail ? null : new SimInitStatus(new Dictionary<string, string> { ["sim.network"] = "Ready", ["sim.mediation"] = "Ready" });
        Dispatcher.After(Script.AnswerDelay, () => done(status));
    }

    /// <summary>Loads a full-screen or overlay ad of <paramref name="kind"/>; the answer comes as the script says, or never.</summary>
    public void Load(AdType kind, string unitId, Action<SimFullScreenAd?, string?> done)
    {
        var answer = Script.Next(unitId);
        switch (answer.Fill)
        {
            case SimFill.Silent: return;
            case SimFill.Fail: Dispatcher.After(answer.Delay, () => done(null, "No fill.")); return;
            default: Dispatcher.After(answer.Delay, () => done(new SimFullScreenAd(this, kind, unitId), null)); return;
        }
    }

    public SimBannerView CreateBanner(AdType kind, string unitId, int position, (int x, int y)? customPosition)
    {
        var view = new SimBannerView(this, kind, unitId, position, customPosition);
        banners.Add(view);
        return view;
    }

    /// <summary>Delivers the answers that are due; called once a frame.</summary>
    public void Pump() => Dispatcher.Pump();

    internal void Present(SimFullScreenAd ad)
    {
        showing.Add(ad);
        if (Presenting == null) Log.Info($"[SimAds] {ad.Kind} ad of {ad.UnitId} shows with no window to draw it.");
        Presenting?.Invoke(ad);
    }

    internal void Dismiss(SimFullScreenAd ad) => showing.Remove(ad);
    internal void Forget(SimBannerView view) => banners.Remove(view);
}

/// <summary>A loaded full-screen ad of the simulated network (interstitial, rewarded, app-open, overlay).</summary>
public sealed class SimFullScreenAd
{
    readonly SimAdNetwork network;
    bool shown, finished;

    internal SimFullScreenAd(SimAdNetwork network, AdType kind, string unitId)
    {
        this.network = network;
        Kind = kind;
        UnitId = unitId;
    }

    public AdType Kind { get; }
    public string UnitId { get; }
    /// <summary>A shown ad can no longer be shown.</summary>
    public bool CanShowAd => !shown && !destroyed;
    public bool PaysReward => Kind is AdType.Rewarded or AdType.RewardedInter;
    bool destroyed;

    public event Action? Opened, Closed, Clicked, Earned;
    public event Action<string>? FailedToShow;
    public event Action<SimAdValue>? Paid;

    public void Show()
    {
        if (!CanShowAd) { Raise(() => FailedToShow?.Invoke("The ad was already shown or destroyed.")); return; }
        shown = true;
        Raise(() => Opened?.Invoke());
        network.Present(this);
    }

    /// <summary>The player ends the ad: watched to its end (a rewarded ad then pays) or skipped.</summary>
    public void Finish(bool completed, bool clicked = false)
    {
        if (!shown || finished) return;
        finished = true;
        network.Dismiss(this);
        if (clicked) Raise(() => Clicked?.Invoke());
        if (completed && PaysReward) Raise(() => Earned?.Invoke());
        long micros = network.Script.NextMicros();
        string? currency = network.Script.Currency;
        Raise(() => Paid?.Invoke(new SimAdValue(micros, currency)));
        Raise(() => Closed?.Invoke());
    }

    /// <summary>Takes an overlay down from the game's side.</summary>
    public void Destroy()
    {
        destroyed = true;
        if (shown && !finished) { finished = true; network.Dismiss(this); }
    }

    void Raise(Action a) => network.Dispatcher.After(0, a);
}

/// <summary>A banner or rectangle view of the simulated network: loads in place, then shows and hides.</summary>
public sealed class SimBannerView
{
    readonly SimAdNetwork network;
    bool destroyed;

    internal SimBannerView(SimAdNetwork network, AdType kind, string unitId, int position, (int x, int y)? customPosition)
    {
        this.network = network;
        Kind = kind;
        UnitId = unitId;
        Position = position;
        CustomPosition = customPosition;
    }

    public AdType Kind { get; }
    public string UnitId { get; }
    public int Position { get; }
    public (int x, int y)? CustomPosition { get; }
    public bool IsLoaded { get; private set; }
    public bool Visible { get; private set; }

    public event Action? Loaded, Opened, Closed, Clicked;
    public event Action<string>? LoadFailed;
    public event Action<SimAdValue>? Paid;

    public void LoadAd()
    {
        var answer = network.Script.Next(UnitId);
        if (answer.Fill == SimFill.Silent) return;
        network.Dispatcher.After(answer.Delay, () =>
        {
            if (destroyed) return;
            if (answer.Fill == SimFill.Fail) { LoadFailed?.Invoke("No fill."); return; }
            IsLoaded = true;
            Loaded?.Invoke();
            Paid?.Invoke(new SimAdValue(network.Script.NextMicros(), network.Script.Currency));
        });
    }

    public void Show() { if (!destroyed) Visible = true; }
    public void Hide() => Visible = false;

    /// <summary>The player clicks the banner: the landing page opens full screen and later closes.</summary>
    public void Click()
    {
        if (!Visible) return;
        Clicked?.Invoke();
        Opened?.Invoke();
        network.Dispatcher.After(0, () => Closed?.Invoke());
    }

    public void Destroy()
    {
        destroyed = true;
        Visible = false;
        network.Forget(this);
    }
}
