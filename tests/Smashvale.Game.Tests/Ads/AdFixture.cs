using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Services.Ads;
using Smashvale.Platform;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Ads.Sim;
using Smashvale.Platform.Analytics;
using Smashvale.Platform.Network;

namespace Smashvale.Game.Tests.Ads;

/// <summary>A world with the game's ads over the simulated network, a fake wall clock, a scriptable connection and an analytics recorder.</summary>
sealed class AdFixture : IDisposable, IAnalytics
{
    public readonly HeadlessHost Host = new();
    public readonly AdManager Ads;
    public readonly SimReachability Net = new();
    public DateTime Clock = new(2026, 1, 1, 12, 0, 0);
    public readonly List<string> Events = [];

    public AdFixture(params AdUnitConfig[] units) : this(null, units) { }

    /// <param name="script">Sets the network's answers before the first loads.</param>
    public AdFixture(Action<SimAdScript>? script, params AdUnitConfig[] units)
    {
        World.MakeCurrent();
        PlatformStandIns.Add(World.Services);
        World.Services.Add<IAnalytics>(this);
        World.Services.Add<INetworkReachability>(Net);
        GameDate.Now = () => Clock;
        Ads = AdBoot.Build(World);
        if (units.Length > 0) Ads.adConfigList = new AdConfigList { adUnits = [.. units] };
        script?.Invoke(Ads.Sdk.Script);
        Frames(3); // the units come with the first frame; the network answers its start
    }

    public World World => Host.World;
    public SimAdScript Script => Ads.Sdk.Script;
    public SimAdNetwork Network => Ads.Sdk.Network;

    public static AdUnitConfig Unit(string name, AdType type, int priority = 0) =>
        new() { adName = name, adType = type, priority = priority, adUnitId = "sim/test/" + name };

    public void Frames(int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++) Host.Frame(dt);
    }

    public void Seconds(float s, float dt = 0.1f) => Frames((int)MathF.Ceiling(s / dt - 1e-4f), dt);

    /// <summary>The player closes every full-screen card (watching rewarded ones to their end unless told).</summary>
    public void FinishShowing(bool completed = true)
    {
        foreach (var ad in Network.Showing.ToList()) ad.Finish(completed);
        Frames(1);
    }

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null) =>
        Events.Add(parameters == null ? eventName : eventName + "{" + string.Join(",", parameters.Select(p => p.Key + "=" + p.Value)) + "}");

    public void Dispose() => Host.Dispose();
}
