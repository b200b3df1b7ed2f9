/*
 * Sets up the garage for tests: a menu with the car screen open, a known coin balance, and an ad
 * and analytics service that only records what it is asked. A test acts through the fixture's
 * shortcuts, and can hold back an ad reward until it calls PayAll. Disposing the fixture disposes
 * the menu it owns.
 */
using Smashvale.Engine.Scene;
using Smashvale.Game.Garage;
using Smashvale.Game.Tests.Menu;
using Smashvale.Game.Vehicles;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Analytics;

namespace Smashvale.Game.Tests.Garage;

/// <summary>Ads whose readiness a test sets and whose rewards it pays when it likes (or never).</summary>
public sealed class HeldAds : IAdService, IAnalytics
{
    public bool ready = true;
    public readonly List<Action> pending = [];
    public readonly List<string> log = [];

    public void ShowAd(AdType type, string placement) { }
    /// <summary>
    /// Keeps the reward callback instead of running it, so the time between asking for an ad and
    /// being paid can be tested.
    /// </summary>
    public void ShowReward(Action onRewarded, string placement) { log.Add("reward:" + placement); pending.Add(onRewarded); }
    public bool IsAdReady(AdType type) => ready;
    public void HideBanner() { }
    public void HideMREC() { }
    public void LoadAdSequentially(AdType type) { }
    public void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null) => log.Add("event:" + eventName);

    public void PayAll()
    {
        // Copies and clears the list before running the callbacks, so one that requests another ad
        // neither disturbs the loop nor gets paid until the next call.
        var all = pending.ToArray();
        pending.Clear();
        foreach (var a in all) a();
    }
}

/// <summary>The menu with the garage's car screen open and ads the test controls.</summary>
public sealed class GarageFixture : IDisposable
{
    public readonly MenuFixture Menu = new();
    public readonly HeldAds Ads = new();
    public World World => Menu.World;

    /// <summary>
    /// The services and coins go in before the garage is opened, so its screens find them from
    /// their first frame.
    /// </summary>
    public GarageFixture(int coins = 0)
    {
        World.Services.Add<IAdService>(Ads);
        World.Services.Add<IAnalytics>(Ads);
        World.Prefs.SetInt("Coins", coins);
        Menu.Find<Engine.UI.Button>("Garage").Click();
        Menu.Host.Frames(3);
    }

    public UICars Cars => UICars.I!;
    public CarsGarage Garage => CarsGarage.I!;
    public Game.Vehicles.Cars Db => Game.Vehicles.Cars.I!;
    public CarInfo Shown => CarsGarage.currentCarInfo!;

    /// <summary>
    /// Writes the preference only; a page already open may need a reload to show the change.
    /// </summary>
    public int Coins { get => World.Prefs.GetInt("Coins"); set => World.Prefs.SetInt("Coins", value); }

    /// <summary>The car screen showing car <paramref name="index"/>.</summary>
    public void Show(int index)
    {
        Cars.SwitchToCar(index);
        Menu.Host.Frames(1);
    }

    /// <summary>
    /// The page name builds both object names: "PAINT" clicks TabPAINT and then looks in PAINTPage.
    /// </summary>
    public T Open<T>(string page) where T : class
    {
        Menu.Find<Engine.UI.Button>("Customise").Click();
        Menu.Find<Engine.UI.Button>("Tab" + page).Click();
        Menu.Host.Frames(3);
        return Menu.In<T>(page + "Page");
    }

    public void Dispose() => Menu.Dispose();
}
