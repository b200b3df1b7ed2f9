/*
 * Plays free drive from the main menu as a player would, pressing real buttons and steering with
 * scripted input, while photos are saved along the way. FreeDriveAt720 frames each test: it
 * resizes the shared window, enters the city with a given number of coins, runs the test's body
 * and restores the size. Place puts the car just short of a target, and WaitFor steps frames until
 * the game reports the expected state or a frame limit runs out. Scene loads replace the game's
 * objects, so they are looked up again after travelling.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Input;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.UI;
using Smashvale.Game;
using Smashvale.Game.Core;
using Smashvale.Game.Menu;
using Smashvale.Game.Police;
using Smashvale.Game.Travel;
using Smashvale.Game.Travel.UI;
using Smashvale.Game.Weather;

namespace Smashvale.Window.Tests;

/// <summary>
/// Free drive played from the main menu at 1280 x 720: a police car rammed in the city chases the player's car,
/// then the travel zones are bought with coins and driven through, city to coast to snow pass, and back to the menu.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FreeDriveWindowTests(WindowFixture window)
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Steps whole frames, rounded so that an inexact quotient does not lose one: 3.2 s makes 192
    /// frames.
    /// </summary>
    static void Run(RaylibHost host, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) host.RunFrame(Dt);
    }

    static void Shot(RaylibHost host, string file) => host.RunFrame(Dt, () => ScreenCapture.Save(HostTestExtensions.ArtifactPath(file)));

    /// <summary>
    /// Takes the first button of that name which is active along with all its parents, and throws
    /// when there is none, so a wrong screen fails here. The frames afterwards let the interface
    /// react to the click.
    /// </summary>
    static void Click(RaylibHost host, string name, int frames = 10)
    {
        var b = host.World.FindObjectsOfType<Button>(includeInactive: true).First(x => x.Owner.Name == name && x.Owner.ActiveInHierarchy);
        Assert.True(b.Click(), name + " clicks");
        host.Frames(frames);
    }

    /// <summary>
    /// Tests the condition before each frame, so nothing runs when it already holds; 600 frames are
    /// 10 s of game time. The condition is evaluated once more for the result, so it must be
    /// harmless to repeat.
    /// </summary>
    static bool WaitFor(RaylibHost host, Func<bool> done, int frames = 600)
    {
        for (int i = 0; i < frames && !done(); i++) host.RunFrame(Dt);
        return done();
    }

    /// <summary>
    /// Looked up on each use and not kept, since travelling loads another scene and the old body
    /// would be stale.
    /// </summary>
    static RigidBody PlayerBody => UtilityData.playerTransform!.Owner.GetComponent<RigidBody>()!;

    /// <summary>
    /// Yaw is in degrees, and 0 faces along positive Z. Both velocities are cleared after the
    /// teleport, or the car would carry its old motion into the new place.
    /// </summary>
    static void Place(Vector3 at, float yaw)
    {
        var body = PlayerBody;
        body.Teleport(at, Rotation.Euler(0f, yaw, 0f));
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Drives into the named travel zone, buys the map when it is locked and travels; true once the map is loaded.</summary>
    static bool TravelThrough(RaylibHost host, string zoneTo, string scene)
    {
        // Single throws unless exactly one zone leads to that scene.
        var zone = host.World.FindObjectsOfType<SceneTransition>().Single(z => z.sceneName == zoneTo);
        var at = zone.Transform.Position;
        // Starts 12 m short of the zone and facing it, so the car enters by driving, as the
        // trigger would see a player do.
        Place(new Vector3(at.X, 0.6f, at.Z - 12f), 0f);
        using (var input = new ScriptedInputSource(host.World))
        {
            input.Axis("Vertical", 0.6f);
            // Waits up to 5 s for the prompt, then brakes: it must still be open after the stop,
            // so the car may not roll out of the zone.
            WaitFor(host, () => UISceneTransition.I is { IsActive: true }, 300);
            input.Axis("Vertical", 0f);
            input.Axis("Vertical", -1f, 20);
            input.Axis("Vertical", 0f, 40);
            Run(host, 0.8f);
        }
        Assert.True(UISceneTransition.I!.IsActive, "the prompt opens in the zone for " + zoneTo);
        // The unlock panel shows only for a locked map, so coins are spent there and the way back
        // to the menu skips this step.
        if (UISceneTransition.I.pnlUnlock!.ActiveSelf) Click(host, "UnlockCoins");
        Assert.True(UISceneTransition.I.pnlTransit!.ActiveSelf, "the prompt offers travel to " + zoneTo);
        Shot(host, "freedrive-prompt-" + zoneTo + ".png");
        Click(host, "Travel", 2);
        // The scene's name alone is not enough: the menu also needs its UIMain and a map its
        // player car before the test goes on. The limit is 15 s.
        return WaitFor(host, () => host.World.Scenes.ActiveScene.Name == scene && (scene == "Menu1" ? UIMain.I != null : UtilityData.playerTransform != null), 900);
    }

    /// <summary>Plays <paramref name="play"/> at 1280 × 720 from free drive in the city, entered from the main menu with the coins given.</summary>
    void FreeDriveAt720(int coins, Action<RaylibHost> play) => window.Run(host =>
    {
        try
        {
            host.Window.Resize(1280, 720);
            host.Frames(2);
            EnterFreeDrive(host, coins);
            play(host);
        }
        finally
        {
            // Runs even when the test's body throws, because the window is shared and later tests
            // expect the fixture's size.
            host.Window.Resize(WindowFixture.Width, WindowFixture.Height);
            host.Frames(2);
        }
    });

    static void EnterFreeDrive(RaylibHost host, int coins)
    {
        // These preferences go in before the game is configured and its first scene loads, so the
        // whole start-up sees them.
        host.World.Prefs.SetInt("SCB", 1);
        host.World.Prefs.SetInt(Smashvale.Game.Services.Consent.GDPR.PopupKey, 1); // a returning player: consent answered
        host.World.Prefs.SetInt("Coins", coins);
        GameBoot.Configure(host.World);
        Assert.NotNull(host.World.Scenes.Load(GameBoot.FirstScene));
        host.SkipOpeningAd();
        Assert.True(WaitFor(host, () => UIMain.I != null, 600));
        host.Frames(10);
        Click(host, "FreeDrive", 2);
        Assert.True(WaitFor(host, () => host.World.Scenes.ActiveScene.Name == "MapCity" && UtilityData.playerTransform != null, 900));
        Run(host, 1f);
    }

    /// <summary>A camera of the test's own, drawn over the game's, at <paramref name="eye"/> looking at <paramref name="at"/>.</summary>
    static Smashvale.Engine.Scene.SceneObject View(Vector3 eye, Vector3 at)
    {
        // The caller has to destroy the returned object, or it would keep covering the game's own
        // view.
        var view = new Smashvale.Engine.Scene.SceneObject("TestView");
        view.AddComponent<Camera>(c => { c.Depth = 1000f; c.FieldOfView = 55f; c.Background = new Color(0.55f, 0.7f, 0.9f); c.FarClip = 800f; });
        view.Transform.Position = eye;
        view.Transform.LookAt(at);
        return view;
    }

    [WindowFact]
    public void A_prop_hit_at_speed_flies_and_a_coin_on_the_road_pays_once()
    {
        FreeDriveAt720(coins: 0, host =>
        {
            // Into the nearest prop at 25 m/s: it breaks loose and flies.
            var me = UtilityData.playerTransform!.Position;
            // The prop nearest to where the drive began; that position is kept in "me" and used
            // again for the coin.
            var prop = host.World.FindObjectsOfType<Smashvale.Game.Props.DynamicProp>().MinBy(p => Vector3.Distance(p.Transform.Position, me))!;
            var body = prop.GetComponent<RigidBody>()!;
            var at = prop.Transform.Position;
            Place(new Vector3(at.X, 0.6f, at.Z - 6f), 0f);
            PlayerBody.Velocity = new Vector3(0f, 0f, 25f);
            // The prop's body is kinematic until it is hit, so losing that flag is the sign of
            // breaking loose. Six metres at 25 m/s take about 15 frames, well inside the 60
            // allowed.
            Assert.True(WaitFor(host, () => !body.IsKinematic, 60), "the prop breaks loose");
            Run(host, 0.2f);
            var flying = body.Transform.Position;
            Console.WriteLine($"props: '{body.Owner.Name}' flies at {body.Velocity.Length():0} m/s, {flying.Y:0.0} m up");
            var side = View(flying + new Vector3(7f, 2.5f, -5f), flying);
            host.Frames(2);
            Shot(host, "freedrive-props-flying.png");
            host.World.Destroy(side);
            Assert.True(body.Velocity.Length() > 5f, "the prop flies off");

            // A coin on the road, seen from behind, then driven through: it pays its amount once.
            var coin = host.World.FindObjectsOfType<Smashvale.Game.Props.FreeDriveCoin>().MinBy(c => Vector3.Distance(c.Transform.Position, me))!;
            var spot = coin.Transform.Position;
            // Read before the coin is collected, so the expected sum does not depend on what
            // collecting does to the object.
            int amount = coin.coinAmount;
            Place(new Vector3(spot.X, 0.6f, spot.Z - 10f), 0f);
            var behind = View(new Vector3(spot.X + 1.5f, 3f, spot.Z - 18f), spot);
            host.Frames(3);
            Shot(host, "freedrive-coin-on-road.png");
            host.World.Destroy(behind);
            PlayerBody.Velocity = new Vector3(0f, 0f, 10f);
            Assert.True(WaitFor(host, () => coin.collected, 120), "driving through the coin collects it");
            // The extra half second gives a second payment time to show. The purse began at 0, so
            // the total must equal the one amount.
            Run(host, 0.5f);
            Assert.Equal(amount, Serialization.GetCoins());
        });
    }

    [WindowFact]
    public void A_rammed_police_car_chases_and_the_travel_zones_lead_to_the_coast_the_snow_pass_and_back_to_the_menu()
    {
        FreeDriveAt720(coins: 8000, host =>
        {
            // Ram the nearest police car head on, then back away from it: it comes after the car with its lamps flashing.
            var police = host.World.FindObjectsOfType<PathWalkerCarDynamicPolice>().MinBy(p => Vector3.Distance(p.Transform.Position, UtilityData.playerTransform!.Position))!;
            // The player is set 14 m in front of the police car and turned by 180 degrees against
            // its heading, so the two meet head on.
            var ahead = police.Transform.Position + police.Transform.Forward * 14f;
            var yaw = police.Transform.EulerAngles.Y + 180f;
            Place(new Vector3(ahead.X, 0.6f, ahead.Z), yaw);
            using (var input = new ScriptedInputSource(host.World))
            {
                input.Axis("Vertical", 1f);
                // Stops at the moment the chase begins, or after 4 s; the result is left to the
                // check after the reversing.
                WaitFor(host, () => police.Chasing, 240);
                input.Axis("Vertical", -1f);
                Run(host, 3.2f);
            }
            Assert.True(police.Chasing, "the rammed police car chases");
            Console.WriteLine($"chase: police {Vector3.Distance(police.Transform.Position, UtilityData.playerTransform!.Position):0} m behind, health {police.health:0}, path {police.path?.Count}");
            // A camera of the test's own behind the player's car, so both cars are in the picture.
            var me = UtilityData.playerTransform!.Position;
            // Flat unit vector from the police car to the player. With police at z 0 and the
            // player at z 10 the camera stands at z 19, 3.5 m up, and looks at z 5 between them.
            var away = Vector3.Normalize(new Vector3(me.X - police.Transform.Position.X, 0f, me.Z - police.Transform.Position.Z));
            var view = new Smashvale.Engine.Scene.SceneObject("ChaseView");
            view.AddComponent<Camera>(c => { c.Depth = 1000f; c.FieldOfView = 55f; c.Background = new Color(0.55f, 0.7f, 0.9f); c.FarClip = 800f; });
            view.Transform.Position = me + away * 9f + Vector3.UnitY * 3.5f;
            view.Transform.LookAt((me + police.Transform.Position) * 0.5f);
            host.Frames(2);
            Shot(host, "freedrive-chase.png");
            host.World.Destroy(view);

            Assert.True(TravelThrough(host, "MapCoast", "MapCoast"), "the coast road loads");
            // Buying the coast takes 2000 and the snow pass later 5000, so the 8000 given at the
            // start leave 6000 here and 1000 there.
            Assert.Equal(8000 - 2000, Serialization.GetCoins());
            Place(new Vector3(122.5f, 0.6f, 100f), 0f);
            using (var input = new ScriptedInputSource(host.World))
            {
                input.Axis("Vertical", 0.7f);
                Run(host, 2.5f);
            }
            Shot(host, "freedrive-coast.png");

            Assert.True(TravelThrough(host, "MapSnow", "MapSnow"), "the snow pass loads");
            Assert.Equal(8000 - 2000 - 5000, Serialization.GetCoins());
            Place(new Vector3(2.5f, 0.6f, -20f), 0f);
            using (var input = new ScriptedInputSource(host.World))
            {
                input.Axis("Vertical", 0.6f);
                Run(host, 3f);
            }
            Assert.NotEmpty(SnowManager.I!.customParticleSystems);
            Shot(host, "freedrive-snow.png");

            Assert.True(TravelThrough(host, "Menu1", "Menu1"), "the menu loads");
            Run(host, 2f);
            Shot(host, "freedrive-back-in-menu.png");
            // Back in the garage on a test drive at the arrival point; ending it leaves the menu working: free drive again.
            Assert.True(UIMain.I!.testDriveActive, "the menu resumes the drive in the garage");
            // The drive must be ended before the menu can be reached, and the FreeDrive button is
            // only pressed once testDriveActive has gone false.
            Click(host, "EndTestDrive");
            Click(host, "BackToMenu");
            Run(host, 2f);
            Shot(host, "freedrive-menu-after-drive.png");
            Assert.False(UIMain.I.testDriveActive);
            Click(host, "FreeDrive", 2);
            Assert.True(WaitFor(host, () => host.World.Scenes.ActiveScene.Name == "MapCity" && UtilityData.playerTransform != null, 900), "free drive starts again from the menu");
        });
    }
}
