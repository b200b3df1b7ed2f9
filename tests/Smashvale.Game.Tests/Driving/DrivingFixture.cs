using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Input;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Driving;

/// <summary>A headless game world with a 1280×720 screen and scripted input; frames are 1/50 s unless told.</summary>
public sealed class DrivingFixture : IDisposable
{
    public const float Dt = 0.02f;
    public const int Width = 1280, Height = 720;

    public HeadlessHost Host { get; } = new();
    public World World => Host.World;
    public ScriptedInputSource Input { get; }
    public InputDevices Devices => Input.Devices;

    public DrivingFixture()
    {
        GameBoot.Configure(World);
        UiSystem.Of(World).ScreenSize = new Vector2(Width, Height);
        Input = new ScriptedInputSource(World);
    }

    public void Frame(float dt = Dt) => Host.Frame(dt);

    /// <summary>Loads a scene of the game and runs it for a few frames.</summary>
    public void Load(string scene, int frames = 2)
    {
        Assert.NotNull(World.Scenes.Load(scene));
        Frames(frames);
        Assert.Equal(scene, World.Scenes.ActiveScene.Name);
    }
    public void Frames(int n, float dt = Dt) => Host.Frames(n, dt);
    public void Seconds(float s, float dt = Dt) => Frames((int)MathF.Round(s / dt), dt);

    /// <summary>A canvas whose units are screen pixels (the reference resolution is the screen's).</summary>
    public Canvas Canvas() => UiBuild.Canvas("Canvas");

    /// <summary>The driving panel on a canvas, bound to <paramref name="car"/> after it has started.</summary>
    public MobileControls Panel(VCK_CarControllerV3? car)
    {
        var panel = DrivingPanel.Build(Canvas());
        Frame();
        panel.Setup(car);
        return panel;
    }

    /// <summary>
    /// A floating box with a car controller that stays switched off (so the fields it is given stay as
    /// given), its car info and the player's controls.
    /// </summary>
    public VCK_CarControllerV3 Car(string name = "Car", int saveId = 0)
    {
        var o = new SceneObject(name);
        new SceneObject("OpponentOnly").Transform.SetParent(o.Transform, false);
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 1.4f, 4f));
        o.AddComponent<RigidBody>(b => { b.UseGravity = false; b.LinearDamping = 0f; b.Mass = 1200f; });
        var car = o.AddComponent<VCK_CarControllerV3>(c => c.Enabled = false);
        o.AddComponent<CarInfo>(i => i.saveID = saveId);
        o.AddComponent<CarPlayer>();
        return car;
    }

    /// <summary>A finger on the centre of an element, from the next frame on.</summary>
    public void Press(int finger, RectTransform element) => Devices.SetFinger(finger, element.ScreenRect.Center);

    public void Dispose()
    {
        Input.Dispose();
        Host.Dispose();
    }
}
