using System.Numerics;
using Smashvale.Engine.Input;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.Scene;
using Smashvale.Game;
using Smashvale.Game.Core;
using Smashvale.Game.Menu;
using Smashvale.Game.Navigation;
using Smashvale.Game.Traffic;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Window.Tests;

/// <summary>Free drive in the city, reached from the front door by keyboard, and shots of its traffic: a junction at red, the train, a street, a crash.</summary>
[Collection(WindowCollection.Name)]
public sealed class FreeDriveWindowTests(WindowFixture window)
{
    static void Key(RaylibHost host, ScriptedDevices d, Key k)
    {
        d.Keys.Add(k);
        host.Frames(3);
        d.Keys.Remove(k);
        host.Frames(60);
    }

    static string? Focused(World w) => w.FindObjectsOfType<UINavigationElement>().FirstOrDefault(e => e.selected)?.Owner.Name;

    static void Shot(RaylibHost host, string name) => host.RunFrame(1f / 60f, () => ScreenCapture.Save(HostTestExtensions.ArtifactPath(name)));

    [WindowFact]
    public void By_keyboard_the_player_goes_from_the_front_door_into_the_city_and_opens_its_quit_panel()
    {
        window.Run(host =>
        {
            var d = host.World.AddModule(new ScriptedDevices());
            GameBoot.Configure(host.World);
            Assert.NotNull(host.World.Scenes.Load(GameBoot.FirstScene));
            Assert.True(host.FramesUntil(() => UIMain.I != null, 400));
            host.Frames(3);
            var w = host.World;
            Key(host, d, Smashvale.Engine.Input.Key.Enter); // the controls hint
            Key(host, d, Smashvale.Engine.Input.Key.Down);
            Key(host, d, Smashvale.Engine.Input.Key.Down);
            Assert.Equal("FreeDrive", Focused(w));
            Key(host, d, Smashvale.Engine.Input.Key.Enter);
            Assert.True(host.FramesUntil(() => w.Scenes.ActiveScene.Name == "MapCity" && UtilityData.playerTransform != null, 600));
            Assert.Equal(UtilityData.SceneMode.FreeDrive, UtilityData.sceneMode);
            var car = UtilityData.playerTransform!.Owner;
            Assert.True(car.GetComponent<Health>()!.invincible);
            Assert.True(car.GetComponent<VCK_CarControllerV3>()!.canControl);
            Assert.NotEmpty(w.FindObjectsOfType<PathWalkerCar>());

            d.Keys.Add(Smashvale.Engine.Input.Key.W);
            host.Frames(150);
            d.Keys.Remove(Smashvale.Engine.Input.Key.W);
            Shot(host, "freedrive-street.png");
            Key(host, d, Smashvale.Engine.Input.Key.Escape);
            Assert.True(w.Find("QuitPanel", includeInactive: true)!.ActiveSelf);
            Assert.Equal("Stay", Focused(w));
            Shot(host, "freedrive-quit-panel.png");
            Key(host, d, Smashvale.Engine.Input.Key.Enter);
            Assert.False(w.Find("QuitPanel", includeInactive: true)!.ActiveSelf);
        });
    }

    /// <summary>Puts the player's car at a pose, standing, and lets the chase camera come round behind it.</summary>
    static void Place(RaylibHost host, Vector3 at, Vector3 facing, Vector3 velocity = default)
    {
        var rb = UtilityData.playerTransform!.Owner.GetComponent<RigidBody>()!;
        facing.Y = 0f;
        rb.Teleport(at, Rotation.LookRotation(Vector3.Normalize(facing)));
        rb.Velocity = velocity;
        rb.AngularVelocity = Vector3.Zero;
    }

    [WindowFact]
    public void The_city_shows_cars_waiting_at_red_the_train_passing_and_a_crash_with_traffic()
    {
        window.Run(host =>
        {
            var w = host.World;
            GameBoot.Configure(w);
            GameBoot.StartShellForDirectScene(w);
            UtilityData.sceneMode = UtilityData.SceneMode.FreeDrive;
            Assert.NotNull(w.Scenes.Load("MapCity"));
            Assert.True(host.FramesUntil(() => UtilityData.playerTransform != null, 300));
            host.Frames(60);

            // A junction: a red light with cars held at it, seen from behind the queue.
            StopZone? held = null;
            Assert.True(host.FramesUntil(() => (held = w.FindObjectsOfType<StopZone>().FirstOrDefault(z => z.IsRed && z.inside.Count > 0)) != null, 1200));
            var lane = held!.Transform.Forward;
            Place(host, held.Transform.Position - lane * 26f + new Vector3(0f, 0.2f, 0f), lane);
            host.Frames(50);
            Shot(host, "freedrive-junction-red.png");

            // The train, from beside the line ahead of it.
            var train = w.FindObjectOfType<PathWalkerTrain>()!;
            var ahead = train.Transform.Position + train.Transform.Forward * 70f;
            var side = StreetSide(train.Transform.Forward);
            Place(host, new Vector3(ahead.X, 0.8f, ahead.Z) + side * 30f, -side);
            Assert.True(host.FramesUntil(() => Vector3.Distance(train.Transform.Position, ahead) < 25f, 900));
            Shot(host, "freedrive-train.png");

            // A crash: the player's car runs into the back of a walker car.
            var victim = w.FindObjectsOfType<PathWalkerCar>().First(c => c.state == WalkerState.Driving && !c.stop && c.speedCur > 4f);
            var f = victim.Transform.Forward;
            Place(host, victim.Transform.Position - f * 14f + new Vector3(0f, 0.1f, 0f), f, f * 26f);
            Assert.True(host.FramesUntil(() => victim.stop, 240));
            host.Frames(12);
            Shot(host, "freedrive-crash.png");
        });
    }

    static Vector3 StreetSide(Vector3 heading) => new(heading.Z, 0f, -heading.X);
}
