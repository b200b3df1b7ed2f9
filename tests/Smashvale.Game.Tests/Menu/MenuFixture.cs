using Smashvale.Engine.Host;
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Game.Menu;
using Smashvale.Game.Navigation;

namespace Smashvale.Game.Tests.Menu;

/// <summary>The game's own main menu in a headless world, with a fixed date and the controller hint already seen.</summary>
public sealed class MenuFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public World World => Host.World;
    public DateTime Today = new(2026, 3, 5, 12, 0, 0);

    /// <param name="prefs">The store the game starts with, as a run of the game finds the file the last one left.</param>
    public MenuFixture(bool hintSeen = true, Engine.Storage.PreferenceStore? prefs = null)
    {
        if (prefs != null) World.Prefs = prefs;
        World.MakeCurrent();
        GameDate.Now = () => Today;
        if (hintSeen) World.Prefs.SetInt("SCB", 1);
        GameBoot.Configure(World);
        GameBoot.StartShellForDirectScene(World);
        EnterMenu();
    }

    public UIMain Main => UIMain.I!;

    public void EnterMenu()
    {
        World.Scenes.Load("Menu1");
        Host.Frames(3);
    }

    public T Find<T>(string objectName) where T : class => World.Find(objectName, includeInactive: true)!.GetComponent<T>()!;

    public T In<T>(string panel) where T : class => World.Find(panel, includeInactive: true)!.GetComponentInChildren<T>(includeInactive: true)!;

    /// <summary>The button under <paramref name="panel"/> named <paramref name="name"/>.</summary>
    public Button Button(string panel, string name) =>
        World.Find(panel, includeInactive: true)!.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Owner.Name == name);

    public UINavigationElement? Focused() => World.FindObjectsOfType<UINavigationElement>().SingleOrDefault(e => e.selected);

    public InputDevices Devices => InputSystem.Of(World).Devices;

    public void Tap(Key key)
    {
        Devices.SetKey(key, true);
        Host.Frame();
        Devices.SetKey(key, false);
        Host.Frames(2);
    }

    public void Dispose() => Host.Dispose();
}
