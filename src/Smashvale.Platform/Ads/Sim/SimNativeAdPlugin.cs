namespace Smashvale.Platform.Ads.Sim;

/// <summary>
/// The desktop's in-house native-ad plugin, reached as the phone's Java classes are: <see cref="GetInstance"/>
/// by class name, then one ad instance per placement name. It answers through <see cref="PluginMessages"/>
/// with the plugin's message names and JSON bodies; the window draws the ads it shows.
/// </summary>
public sealed class SimNativeAdPlugin
{
    public const string PlacementManagerClass = "com.tindlow.plugins.OrbelAdManager";
    public const string BannerManagerClass = "com.orvane.plugins.OrbelAdManager";

    readonly Dictionary<string, SimNativeManager> managers = [];
    readonly List<SimNativeAdInstance> visible = [];

    public SimNativeAdPlugin(SimAdScript script, SimDispatcher dispatcher, PluginMessages messages)
    {
        Script = script;
        Dispatcher = dispatcher;
        Messages = messages;
    }

    public SimAdScript Script { get; }
    public SimDispatcher Dispatcher { get; }
    public PluginMessages Messages { get; }

    /// <summary>The static <c>getInstance</c> of a manager class; an unknown class throws, as the Java bridge does.</summary>
    public SimNativeManager GetInstance(string className)
    {
        if (className is not (PlacementManagerClass or BannerManagerClass))
            throw new InvalidOperationException($"Java class {className} not found.");
        if (!managers.TryGetValue(className, out var m)) managers[className] = m = new SimNativeManager(this);
        return m;
    }

    /// <summary>Every ad instance that is drawn now, for the window (kept as they show and go, so reading it allocates nothing).</summary>
    public IReadOnlyList<SimNativeAdInstance> Visible => visible;

    internal void SetVisible(SimNativeAdInstance instance, bool shown)
    {
        visible.Remove(instance);
        if (shown) visible.Add(instance);
    }
}

/// <summary>The plugin's manager object: one ad instance per placement name.</summary>
public sealed class SimNativeManager
{
    readonly SimNativeAdPlugin plugin;
    readonly Dictionary<string, SimNativeAdInstance> instances = [];

    internal SimNativeManager(SimNativeAdPlugin plugin) => this.plugin = plugin;

    public SimNativeAdInstance getOrCreateAdInstance(string placementName, object? activity)
    {
        if (activity == null) throw new InvalidOperationException("No current activity.");
        if (!instances.TryGetValue(placementName, out var i) || i.Destroyed)
            instances[placementName] = i = new SimNativeAdInstance(plugin, placementName);
        return i;
    }

    public void destroyAd(string placementName)
    {
        if (instances.Remove(placementName, out var i)) i.Destroy();
    }
}

/// <summary>One placement's native ad in the plugin: loads through the waterfall the game drives, shows at a pixel rectangle.</summary>
public sealed class SimNativeAdInstance
{
    readonly SimNativeAdPlugin plugin;
    bool loaded;
    int generation;

    internal SimNativeAdInstance(SimNativeAdPlugin plugin, string placementName)
    {
        this.plugin = plugin;
        PlacementName = placementName;
    }

    public string PlacementName { get; }
    bool shown;
    public bool Visible
    {
        get => shown;
        private set { shown = value; plugin.SetVisible(this, value); }
    }
    public bool Destroyed { get; private set; }
    /// <summary>The last rectangle passed to <see cref="showAd"/>: pixels, origin top-left.</summary>
    public (int x, int yTop, int width, int height) Rect { get; private set; }
    public string LayoutName { get; private set; } = "";
    public int CloseButtonAfter { get; private set; }
    public int CloseEnabledAfter { get; private set; }
    public double ShownAt { get; private set; }
    /// <summary>The arguments of the last <see cref="loadAd"/>, for checks.</summary>
    public object[] LastLoadArguments { get; private set; } = [];

    public void loadAd(string unitId, string layoutName, int aspectRatio, int scaleType, int showCloseAfter, int enableCloseAfter,
        int reserved, bool supportMedia, bool flag)
    {
        LastLoadArguments = [unitId, layoutName, aspectRatio, scaleType, showCloseAfter, enableCloseAfter, reserved, supportMedia, flag];
        LayoutName = layoutName;
        CloseButtonAfter = showCloseAfter;
        CloseEnabledAfter = enableCloseAfter;
        var answer = plugin.Script.Next(unitId);
        if (answer.Fill == SimFill.Silent) return;
        int g = ++generation;
        plugin.Dispatcher.After(answer.Delay, () =>
        {
            if (Destroyed || g != generation) return;
            if (answer.Fill == SimFill.Fail) { Send("OnAdFailedToLoad", "No fill for " + unitId); return; }
            loaded = true;
            Send("OnAdLoaded", "{\"responseId\":\"sim-" + g + "\",\"mediationName\":\"SimMediation\"}");
        });
    }

    public void showAd(int x, int yTop, int width, int height)
    {
        if (Destroyed) return;
        if (!loaded) { plugin.Dispatcher.After(0, () => Send("OnAdShowFailed", "Nothing loaded.")); return; }
        Rect = (x, yTop, width, height);
        Visible = true;
        ShownAt = 0;
        plugin.Dispatcher.After(0, () =>
        {
            Send("OnAdShown", "");
            Send("OnAdShowSuccess", "");
            string currency = plugin.Script.Currency is { } c ? ",\"currencyCode\":\"" + c + "\"" : "";
            Send("OnAdPaid", "{\"valueMicros\":" + plugin.Script.NextMicros() + ",\"precision\":1" + currency + "}");
        });
    }

    /// <summary>The player closes a full-screen native ad (or clicks it first).</summary>
    public void UserClose(bool clicked = false)
    {
        if (!Visible || Destroyed) return;
        if (clicked) Send("OnAdClicked", "");
        Visible = false;
        loaded = false;
        plugin.Dispatcher.After(0, () => Send("OnAdDestroyed", ""));
    }

    internal void Destroy()
    {
        Destroyed = true;
        Visible = false;
        loaded = false;
        generation++;
    }

    void Send(string method, string body)
    {
        if (!Destroyed) plugin.Messages.Post(PlacementName, method, body);
    }
}
