/*
 * Builds a small world for focus tests: an event system, a canvas and whatever elements a test
 * adds, without booting the game or its menu. Input is set on the world's devices and takes effect
 * as the host runs frames, and clicks are collected by name in Clicks.
 */
using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Navigation;

namespace Smashvale.Game.Tests.Menu;

/// <summary>A world with an event system and a canvas, buttons with focus elements, and held directions and buttons.</summary>
public sealed class NavFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public World World => Host.World;
    public readonly SceneObject Canvas;
    public readonly List<string> Clicks = [];

    public NavFixture()
    {
        // Must come first: the scene objects below are created without naming a world.
        World.MakeCurrent();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Canvas = new SceneObject("Canvas");
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<RectTransform>(r => r.Stretch());
    }

    public InputDevices Devices => InputSystem.Of(World).Devices;

    public T Element<T>(string name, Action<T>? init = null) where T : UINavigationElement, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(Canvas.Transform, false);
        obj.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(100f, 40f));
        obj.AddComponent<Image>();
        var b = obj.AddComponent<Button>();
        b.OnClick.AddListener(() => Clicks.Add(name));
        // Added last, so init runs when the rectangle, image and button are already on the object.
        return obj.AddComponent(init);
    }

    public UINavigationElement Button(string name) => Element<UINavigationElement>(name);

    public void Hold(string axis, float value) => Devices.SetAxis(axis, value);
    public void Release(string axis) => Devices.ClearAxis(axis);

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(Key key)
    {
        Devices.SetKey(key, true);
        Host.Frame();
        Devices.SetKey(key, false);
        // A frame with the key up lets the next Tap count as a new press.
        Host.Frame();
    }

    /// <summary>
    /// SingleOrDefault throws when two elements are selected, so asking for the focus also checks
    /// that it is not shared.
    /// </summary>
    public UINavigationElement? Focused() => World.FindObjectsOfType<UINavigationElement>().SingleOrDefault(e => e.selected);

    public void Dispose() => Host.Dispose();
}
