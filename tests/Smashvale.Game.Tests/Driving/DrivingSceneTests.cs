/*
 * Plays whole scenes and real car templates instead of the fixture's box car, so that physics,
 * engine, camera, panel and damage run together. Most tests load a scene, let the cars settle for
 * a while, script an input and compare positions, speeds or panel contents. The static `I`
 * instances are how they reach the player, panel and camera rig, and these are valid only once a
 * scene has loaded. Distances and speeds are checked against loose limits, because they come out
 * of the simulation.
 */
using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Input;
using Smashvale.Engine.Physics;
using Smashvale.Game.Cameras;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Widgets;

namespace Smashvale.Game.Tests.Driving;

public sealed class DrivingSceneTests : IDisposable
{
    readonly DrivingFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Also checks that the scene became the active one and runs two frames, so its objects have
    /// started before a test reads them.
    /// </summary>
    void Load(string scene) => f.Load(scene);

    [Fact]
    public void The_arena_drives_the_player_car_from_the_keyboard_with_the_chase_camera_behind()
    {
        Load(DrivingScenes.Arena);
        var player = CarPlayer.I!;
        var car = player.car_controller!;
        var panel = MobileControls.I!;
        var rig = PlayerCameraManager.I!;
        Assert.Same(car, panel.car);
        Assert.Same(player.Transform, rig.playerCar);
        Assert.True(rig.cameras[0].IsActiveAndEnabled);
        f.Seconds(2.5f);   // settle on the wheels while the engine starts
        var start = player.Transform.Position;

        f.Input.Hold(Key.W);
        f.Seconds(4f);
        var moved = player.Transform.Position - start;
        Assert.True(moved.Z > 10f, $"drove forward: {moved}");
        Assert.True(car.speed > 30f, $"speed {car.speed}");
        // The panel cuts the fraction off, so the expected text needs a cast and not a rounding.
        Assert.Equal(((int)car.speed).ToString(), panel.currentSpeed!.Value);
        var chase = rig.cameras[0].Transform.Position;
        // The car drives towards +Z, so being behind it means a smaller Z.
        Assert.True(chase.Z < player.Transform.Position.Z - 3f, "the camera follows behind");

        // W has to be released first, so that S alone decides the pedals. The speed was above 30
        // before, which makes a value under 25 proof of braking.
        f.Input.Release(Key.W);
        f.Input.Hold(Key.S);
        f.Seconds(3f);
        Assert.True(car.speed < 25f, $"braked to {car.speed}");
    }

    [Fact]
    public void The_on_screen_pedal_drives_the_arena_car()
    {
        Load(DrivingScenes.Arena);
        var player = CarPlayer.I!;
        f.Seconds(2.5f);
        float z = player.Transform.Position.Z;
        var pedal = f.World.Find("Accelerate_UI")!.GetComponent<Engine.UI.RectTransform>()!;
        // The mouse button stays down on the pedal for the whole run, acting like a held finger.
        f.Input.Mouse(pedal.ScreenRect.Center, down: true);
        f.Seconds(3f);
        Assert.True(player.Transform.Position.Z - z > 5f);
    }

    [Fact]
    public void The_tuning_scene_runs_every_car_straight_from_the_keyboard_and_lists_their_speeds()
    {
        Load(DrivingScenes.Tuning);
        var test = f.World.FindObjectOfType<CarTest>()!;
        Assert.Equal(Cars.I!.playerCars.Length, test.cars.Count);
        foreach (var car in test.cars)
        {
            // These cars get their inputs from `CarTestControls`, which lets one keyboard drive
            // all of them at once.
            Assert.Null(car.Owner.GetComponent<CarPlayer>());
            Assert.NotNull(car.Owner.GetComponent<CarTestControls>());
            Assert.True(car.canControl);
            // Sideways movement, yaw and roll are locked to keep each car in its lane. Height,
            // pitch and forward travel stay free, so suspension and acceleration still work.
            Assert.Equal(BodyFreeze.PositionX | BodyFreeze.RotationY | BodyFreeze.RotationZ, car.rigid.Freeze);
        }
        f.Seconds(2.5f);   // the engines start
        // Lanes are measured after the cars have settled, which leaves only drift from the driving
        // to be compared.
        var xs = test.cars.Select(c => c.Transform.Position.X).ToArray();
        f.Input.Hold(Key.W);
        f.Seconds(4f);
        // Steering tugs at the lanes, which hold.
        f.Input.Hold(Key.D);
        f.Seconds(0.5f);
        for (int i = 0; i < xs.Length; i++)
        {
            var car = test.cars[i];
            Assert.True(car.speed > 20f, $"{car.Name} at {car.speed}");
            Assert.Equal(xs[i], car.Transform.Position.X, 2);
            // Full steering did reach the car, so the unchanged X above is due to the frozen body.
            Assert.Equal(1f, car.steerInput, 2);
        }
        var lines = test.SpeedsText.Split('\n');
        Assert.Equal("-----Speeds----", lines[0]);
        // The split gives the header, one line for each car and one further piece.
        Assert.Equal(test.cars.Count + 2, lines.Length);
        Assert.Matches(@"^\d+ _ \d+$", lines[1]);
        // Here the gear is the raw number from zero, without the panel's plus one, and the speed
        // is rounded with halves going to the even number: 62.5 gives 62.
        Assert.Equal($"{test.cars[0].currentGear} _ {MathF.Round(test.cars[0].speed, MidpointRounding.ToEven)}", lines[1]);
    }

    [Fact]
    public void Car_templates_of_the_game_carry_the_player_controls_and_camera_anchors_and_the_police_car_its_siren()
    {
        var police = f.World.Resources.LoadTemplate("Cars/Police/Patrol")!.Instantiate(f.World, new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
        var player = police.GetComponent<CarPlayer>()!;
        foreach (var anchor in new[] { player.cameraFP, player.cameraHood, player.cameraWheelL, player.cameraWheelR, player.camera3rdP })
            Assert.Same(police.Transform, anchor!.Parent);
        // Height above 1 puts the first-person camera at head level, and a negative X puts the
        // left wheel camera outside the car's left side.
        Assert.True(player.cameraFP!.LocalPosition.Y > 1f && player.cameraWheelL!.LocalPosition.X < -1f);
        var siren = police.GetComponent<PoliceSiren>()!;
        // The template's siren starts off, so the click further down must turn it on.
        Assert.False(siren.sirenGo!.ActiveSelf);

        var panel = f.Panel(police.GetComponent<VCK_CarControllerV3>());
        Assert.True(panel.policeUI!.ActiveSelf);
        f.World.Find("Siren_UI")!.GetComponent<Engine.UI.Button>()!.Click();
        Assert.True(siren.sirenGo.ActiveSelf);
    }

    [Fact]
    public void Worlds_that_do_not_boot_the_game_build_cars_without_the_player_controls()
    {
        using var other = new HeadlessHost();
        // The car list and templates are registered by hand because this host skips
        // `GameBoot.Configure`, which the fixture does call. That is the difference that leaves
        // `CarPlayer` out.
        Cars.InitializeFromDefault();
        CarTemplates.Register();
        var car = other.World.Resources.LoadTemplate("Cars/Sedan/Boulevard")!.Instantiate(other.World, Vector3.Zero, Quaternion.Identity);
        Assert.Null(car.GetComponent<CarPlayer>());
        // Makes the fixture's world the current one again before the clean-up.
        f.World.MakeCurrent();
    }

    [Fact]
    public void Ramming_a_parked_car_shakes_the_camera_and_marks_the_damage_and_the_crash_word_reaches_the_panel()
    {
        Load(DrivingScenes.Arena);
        var player = CarPlayer.I!;
        var panel = MobileControls.I!;
        var chase = (PlayerCamera3rdPerson)PlayerCameraManager.I!.cameras[0];
        f.Seconds(2.5f);
        // Placed 30 units ahead on the player's path, with room to gain speed before the impact.
        var target = f.World.Resources.LoadTemplate("Cars/Van/Brick")!.Instantiate(f.World, player.Transform.Position + new Vector3(0f, 0f, 30f), Quaternion.Identity);
        // Game templates bring their own player controls; without this the parked car would be a
        // second player car.
        f.World.Destroy(target.GetComponent<CarPlayer>());
        f.Input.Hold(Key.W);
        float shake = 0f;
        // The condition also records the highest shake seen, since it is evaluated as the frames
        // run. It stops at the first value above 1, or fails after 8 seconds.
        Assert.True(f.Host.RunUntil(() => (shake = MathF.Max(shake, chase.shakeForce)) > 1f, 8f, DrivingFixture.Dt), "the crash shakes the chase camera");
        Assert.InRange(shake, 1f, 7f);

        // Damage reaches the damage panel: the car's health tints the body icon, each part its own icon.
        player.GetComponent<Smashvale.Game.Vehicles.Damage.Health>()!.ChangeHealth(-40f, false);
        Assert.Equal(CarPlayer.HitFlash, panel.carBody!.img!.Color);
        var engine = player.GetComponentsInChildren<Smashvale.Game.Vehicles.Damage.CarPart>().First(p => p.part == Smashvale.Game.Vehicles.Damage.Part.Engine);
        // Damage equal to the part's full health leaves nothing, hence the black icon.
        engine.Hit(engine.maxHealth, isPlayer: true);
        Assert.Equal(new Engine.Graphics.Color(0f, 0f, 0f, 1f), panel.carEngine!.color);

        var crashSensor = player.GetComponent<Smashvale.Game.Vehicles.Damage.CarCollision>()!;
        // The event is raised by hand with a fixed word, because the wording of the real crash
        // depends on how the cars met.
        f.World.Events.Raise(new Smashvale.Game.Vehicles.Damage.CrashJudged(crashSensor, crashSensor, "Rear", 1f, new()));
        Assert.Equal("Rear", panel.txtCrash!.Value);
        Assert.Equal(1f, panel.cGrpCrash!.Alpha);
    }

    [Fact]
    public void A_wrecked_player_car_is_replaced_at_the_start_after_three_seconds()
    {
        Load(DrivingScenes.Arena);
        var first = CarPlayer.I!.car_controller!;
        f.Seconds(1f);
        first.Destroy();
        // Two seconds after the wreck there must be no player at all; another 1.5 makes 3.5, just
        // past the three-second wait.
        f.Seconds(2f);
        Assert.Null(CarPlayer.I);
        f.Seconds(1.5f);
        // The instance must be fetched again, as the old one belonged to the destroyed car. Panel
        // and camera have to point at the new car too, or they would go on following a dead
        // object.
        var next = CarPlayer.I!;
        Assert.NotSame(first, next.car_controller);
        Assert.False(first.Owner.IsAlive);
        Assert.Same(next.car_controller, MobileControls.I!.car);
        Assert.Same(next.Transform, PlayerCameraManager.I!.playerCar);
        Assert.True(next.car_controller!.canControl);
    }
}
