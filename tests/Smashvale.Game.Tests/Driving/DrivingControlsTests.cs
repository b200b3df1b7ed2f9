/*
 * Drives a car from scripted fingers, keys, pad, tilt and sticks, and checks the gas, brake, steer
 * and boost values that arrive in its controller. The other direction is covered too: speed, gear,
 * nitro, crash words, damage and weapons as the driving panel shows them. Tests build a car,
 * usually bind a panel to it with `f.Panel`, script an input, step frames and then compare. The
 * fixture's controller component is switched off, so a field holds what the input code or the test
 * last wrote to it. Order matters: saved settings, scene mode, camera rig and car parts must be in
 * place before the code that reads them runs.
 */
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Cameras;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;
using Smashvale.Game.Widgets;

namespace Smashvale.Game.Tests.Driving;

public sealed class DrivingControlsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own world and
    /// input devices, released by `Dispose`.
    /// </summary>
    readonly DrivingFixture f = new();

    public void Dispose() => f.Dispose();

    RectTransform Ui(string name) => f.World.Find(name)!.GetComponent<RectTransform>()!;

    /// <summary>
    /// The finger stays down until it is lifted or moved, so a test can run frames while the widget
    /// is held. The element must be active, with its layout done, for its centre to be the right
    /// spot.
    /// </summary>
    void Hold(int finger, string name) => f.Devices.SetFinger(finger, Ui(name).ScreenRect.Center);

    (VCK_CarControllerV3 car, MobileControls panel) Drive(int steering = 0)
    {
        // Has to be written before the panel is built, which is when the steering mode is picked
        // up: 0 gives the buttons, 1 tilt and 2 the wheel.
        f.World.Prefs.SetInt("Steering", steering);
        var car = f.Car();
        var panel = f.Panel(car);
        f.Frame();
        return (car, panel);
    }

    /// <summary>The widgets and the car step in the same frame in no set order: the car may read the widgets one frame late.</summary>
    void Settle() => f.Frames(2);

    /// <summary>
    /// The four driven values are compared to three decimals because they may come out of ramps and
    /// filters. The handbrake must be exactly zero, as none of these inputs may touch it.
    /// </summary>
    static void AssertInputs(VCK_CarControllerV3 car, float gas, float brake, float steer, float boost)
    {
        Assert.Equal(gas, car.gasInput, 3);
        Assert.Equal(brake, car.brakeInput, 3);
        Assert.Equal(steer, car.steerInput, 3);
        Assert.Equal(boost, car.boostInput, 3);
        Assert.Equal(0f, car.handbrakeInput);
    }

    [Fact]
    public void Brake_and_gas_held_together_brake_and_cancel_the_gas()
    {
        var (car, _) = Drive();
        Hold(1, "Accelerate_UI");
        Hold(2, "Brake_UI");
        Settle();
        AssertInputs(car, gas: 0f, brake: 1f, steer: 0f, boost: 1f);

        // Only the brake finger goes up. The gas finger is still down, so gas must come back
        // without a new press.
        f.Devices.LiftFinger(2);
        Settle();
        AssertInputs(car, gas: 1f, brake: 0f, steer: 0f, boost: 1f);
    }

    [Fact]
    public void The_nitro_button_drives_and_boosts()
    {
        var (car, _) = Drive();
        Hold(1, "Nitro_UI");
        Settle();
        AssertInputs(car, gas: 1f, brake: 0f, steer: 0f, boost: 2.5f);
    }

    /// <summary>
    /// The numbers are the expected gas, brake, steer and boost; a boost of 1 means no nitro and
    /// 2.5 means nitro. Gas keeps the size of the axis (0.4 stays 0.4), while a negative axis
    /// brakes fully (-0.5 gives 1). Right Shift adds full gas to the boost, Left Shift only boosts.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInputSource>, float, float, float, float> KeyboardCases => new()
    {
        { "Vertical -0.5 brakes", s => s.Axis("Vertical", -0.5f), 0f, 1f, 0f, 1f },
        { "Vertical 0.4 is part gas", s => s.Axis("Vertical", 0.4f), 0.4f, 0f, 0f, 1f },
        { "Boost alone drives and boosts", s => s.Hold(Key.RightShift), 1f, 0f, 0f, 2.5f },
        { "Left Shift boosts without gas", s => s.Hold(Key.LeftShift), 0f, 0f, 0f, 2.5f },
        { "Gas button", s => s.Hold(Key.Enter), 1f, 0f, 0f, 1f },
        { "Pad brake button", s => s.HoldButton(GamepadButton.LeftTrigger), 0f, 1f, 0f, 1f },
        { "Pad gas trigger and stick steering", s => { s.HoldButton(GamepadButton.RightTrigger); s.PadAxis(GamepadAxis.LeftX, 1f); }, 1f, 0f, 1f, 1f },
        { "Horizontal steers", s => s.Axis("Horizontal", -0.7f), 0f, 0f, -0.7f, 1f },
    };

    [Theory]
    [MemberData(nameof(KeyboardCases))]
    public void The_keyboard_and_gamepad_fill_in_what_the_panel_leaves_at_zero(string what, Action<ScriptedInputSource> script, float gas, float brake, float steer, float boost)
    {
        var (car, _) = Drive();
        script(f.Input);
        // One frame is enough here, unlike with `Settle`, because no widget has to pass its value
        // on first.
        f.Frame();
        // `what` only names the case in the test results; this check gives the parameter a use in
        // the body.
        Assert.True(what.Length > 0);
        AssertInputs(car, gas, brake, steer, boost);
    }

    [Fact]
    public void Touch_and_keyboard_drive_at_the_same_time()
    {
        var (car, _) = Drive();
        Hold(1, "TurnRight");
        f.Input.Hold(Key.W);
        // 25 frames of 0.02 s at 1.5 a second make 0.75, or 0.72 if the car reads the button one
        // frame late. The range below admits both.
        f.Seconds(0.5f);
        Assert.Equal(1f, car.gasInput, 3);
        // The right button's value after about 0.5 s at 1.5 a second.
        Assert.InRange(car.steerInput, 0.7f, 0.76f);

        f.Devices.LiftFinger(1);
        f.Input.Hold(Key.A);
        // The keyboard counts only once the panel's steering is back at zero, so the released
        // button gets 0.6 s to fall from about 0.75.
        f.Frames(30);
        Assert.True(car.steerInput < -0.9f, "the keyboard steers once the button is let go");
    }

    [Fact]
    public void The_left_button_steers_left_by_its_value()
    {
        var (car, panel) = Drive();
        Hold(1, "TurnLeft");
        // One second at 1.5 a second would reach 1.5, so an exact -1 also shows that the button's
        // value stops at full lock.
        f.Seconds(1f);
        Assert.Equal(-1f, car.steerInput, 3);
        Assert.Equal(-1f, panel.steerInput, 3);
    }

    /// <summary>
    /// Only x and y count towards the length: (0.6, -0.8) has length 1 and passes unchanged,
    /// whereas including z = -0.2 would give about 0.588. Longer readings are scaled down, so (3,
    /// 4) of length 5 steers 3 / 5 = 0.6. Shorter ones, such as -0.3, are kept.
    /// </summary>
    [Theory]
    [InlineData(0.6f, -0.8f, 0.6f)]
    [InlineData(1.2f, 0f, 1f)]
    [InlineData(-0.3f, 0f, -0.3f)]
    [InlineData(3f, 4f, 0.6f)]
    public void Tilt_steering_is_the_filtered_reading_limited_to_length_one(float x, float y, float steer)
    {
        var (car, panel) = Drive(steering: 1);
        Assert.Equal(MobileControls.SteerType.TiltToSteer, panel.steerType);
        f.Devices.Acceleration = new Vector3(x, y, -0.2f);
        f.Frame();
        Assert.True(MathF.Abs(car.steerInput) < MathF.Abs(steer), "the reading is filtered");
        // 150 frames let the filter close in on the reading to within the three decimals compared.
        f.Seconds(3f);
        Assert.Equal(steer, car.steerInput, 3);
    }

    [Fact]
    public void Wheel_steering_reads_the_on_screen_wheel()
    {
        var (car, panel) = Drive(steering: 2);
        Assert.Equal(MobileControls.SteerType.Wheel, panel.steerType);
        Assert.True(f.World.Find("SteerWheel")!.ActiveSelf);
        // The search has to include inactive objects, because the button group is expected to be
        // switched off in this mode.
        Assert.False(f.World.Find("SteerTouch", includeInactive: true)!.ActiveSelf);
        var wheel = panel.wheel!;
        var c = wheel.wheelCenter;
        // The finger moves a quarter circle of radius 80, from (0, 80) to (80, 0) off the centre,
        // in ten-degree steps with a frame each. The wheel thus sees a continuous turn instead of
        // one jump.
        for (int deg = 0; deg <= 90; deg += 10)
        {
            float a = deg * MathF.PI / 180f;
            f.Devices.SetFinger(4, c + new Vector2(MathF.Sin(a), MathF.Cos(a)) * 80f);
            f.Frame();
        }
        // Gives the car one more frame to read the wheel's last value.
        f.Frame();
        Assert.Equal(0.18f, car.steerInput, 3);
    }

    [Fact]
    public void A_saved_steering_mode_out_of_range_falls_back_to_the_buttons_with_a_log_line()
    {
        // Capture must begin before `Drive`, since the line is logged while the panel is being set
        // up.
        using var log = Log.Capture();
        var (_, panel) = Drive(steering: 7);
        Assert.Equal(MobileControls.SteerType.TouchSteer, panel.steerType);
        Assert.Contains(log.Entries, e => e.Message.Contains("\"Steering\" holds 7"));
        Assert.NotNull(panel.left);
    }

    [Fact]
    public void Without_a_panel_the_car_keeps_its_last_inputs()
    {
        var car = f.Car();
        car.gasInput = 0.3f;
        // W is held to show that keys alone do not reach the car: without a panel nothing writes
        // the inputs, so 0.3 must survive five frames untouched.
        f.Input.Hold(Key.W);
        f.Frames(5);
        Assert.Equal(0.3f, car.gasInput);
    }

    [Fact]
    public void The_speedometer_shows_speed_and_gear_and_R_in_reverse()
    {
        var (car, panel) = Drive();
        // The text cuts the fraction off (120.9 shows 120, 9.99 shows 9), but the needle uses the
        // full value: 120.9 / 240 = 0.50375. Gears count from zero, so 2 shows as Gear 3.
        car.speed = 120.9f;
        car.currentGear = 2;
        f.Frame();
        Assert.Equal("120", panel.currentSpeed!.Value);
        Assert.Equal("Gear 3", panel.currentGear!.Value);
        Assert.Equal(120.9f / 240f, panel.needle!.FillAmount, 4);

        // `currentGear` is still 2 here, so the R comes from the direction alone.
        car.direction = -1;
        car.speed = 9.99f;
        f.Frame();
        Assert.Equal("Gear R", panel.currentGear.Value);
        Assert.Equal("9", panel.currentSpeed.Value);
    }

    [Fact]
    public void The_nitro_gauge_shows_the_tank_once_nitro_is_bought()
    {
        var (car, panel) = Drive();
        var gauge = panel.nitro!.Transform.GetChild(0).Owner.GetComponent<Image>()!;
        // The tank already holds 25 before the purchase, so the empty gauge below is due to nitro
        // not being owned. After buying, the same 25 fills a quarter.
        car.boostCur = 25f;
        f.Frame();
        Assert.Equal(0f, gauge.FillAmount);
        Utility.I.BuyNitro();
        f.Frame();
        Assert.Equal(0.25f, gauge.FillAmount, 4);
    }

    [Fact]
    public void The_crash_word_stays_a_second_then_fades_within_a_fifth()
    {
        var (_, panel) = Drive();
        panel.CrashPopup("Headon");
        Assert.Equal("Headon", panel.txtCrash!.Value);
        // The checks fall at 0.9 s, 1.1 s and 1.3 s after the popup: before the fade, halfway
        // through it, and after its end at 1.2 s.
        f.Seconds(0.9f);
        Assert.Equal(1f, panel.cGrpCrash!.Alpha);
        f.Seconds(0.2f);
        Assert.True(panel.cGrpCrash.Alpha is > 0f and < 1f, $"fading: {panel.cGrpCrash.Alpha}");
        f.Seconds(0.2f);
        Assert.Equal(0f, panel.cGrpCrash.Alpha);
    }

    [Fact]
    public void The_police_car_gets_the_siren_panel_and_the_tank_its_own()
    {
        var police = f.Car("Police", CarIds.Police);
        var lights = new SceneObject("Lights");
        lights.Transform.SetParent(police.Transform, false);
        // The siren has to be on the car before `f.Panel` binds the panel, because the siren
        // button takes its target from the car.
        police.Owner.AddComponent<PoliceSiren>(s => s.sirenGo = lights);
        var panel = f.Panel(police);
        Assert.True(panel.policeUI!.ActiveSelf);
        Assert.True(panel.carUI!.ActiveSelf);
        Assert.False(panel.tankUI!.ActiveSelf);
        var siren = panel.policeUI.GetComponentInChildren<UISirenButton>()!;
        Assert.Same(police.Owner.GetComponent<PoliceSiren>(), siren.siren);
        // The lights object starts active, so the first click switches it off.
        siren.Owner.GetComponent<Button>()!.Click();
        Assert.False(lights.ActiveSelf);

        var tank = f.Car("Tank", CarIds.Tank);
        // The same panel is bound again without being rebuilt, so `Setup` must also hide what the
        // previous car had shown.
        panel.Setup(tank);
        Assert.True(panel.tankUI.ActiveSelf);
        Assert.False(panel.carUI.ActiveSelf);
        Assert.False(panel.policeUI.ActiveSelf);
        Assert.NotNull(panel.boost);

        panel.Setup(f.Car("Plain"));
        Assert.False(panel.policeUI.ActiveSelf);
        Assert.False(panel.tankUI.ActiveSelf);
    }

    [Fact]
    public void The_tank_drives_from_its_sticks_and_aims_the_chase_camera()
    {
        // Built before the car, which sets up the chase camera it finds.
        var rig = CameraRig.Build();
        var tank = f.Car("Tank", CarIds.Tank);
        var gun = new SceneObject("Gun").AddComponent<FakeGun>();
        tank.Owner.AddComponent<GunHolder>(h => h.gun = gun);
        var panel = f.Panel(tank);
        var move = new FakeStick();
        var aim = new FakeStick { input = new Vector2(0.5f, -0.25f) };
        // Swapped in after the panel is bound, so the test can set stick values directly instead
        // of dragging fingers.
        panel.tankMove = move;
        panel.tankAim = aim;
        var chase = (PlayerCamera3rdPerson)rig.cameras[0];
        Assert.True(chase.useTankCam);
        Assert.Equal(8f, chase.distance);

        // The stick's y becomes gas and its x steering.
        move.input = new Vector2(-0.4f, 0.8f);
        f.Frame();
        AssertInputs(tank, gas: 0.8f, brake: 0f, steer: -0.4f, boost: 1f);
        Assert.Equal(aim.input, chase.tankInput);

        // A centred aim stick lets the second keyboard axis through, in the same way as the
        // driving inputs fill in for the panel.
        aim.input = Vector2.Zero;
        f.Input.Axis("Horizontal2", -0.6f);
        f.Frame();
        Assert.Equal(new Vector2(-0.6f, 0f), chase.tankInput);

        move.input = Vector2.Zero;
        Hold(1, "Nitro_UI");
        Settle();
        AssertInputs(tank, gas: 1f, brake: 0f, steer: 0f, boost: 2.5f);
    }

    [Fact]
    public void The_weapon_marks_follow_what_is_owned_in_demolition_and_the_weapons_hide_elsewhere()
    {
        // The mode is static and gets read while the panel is set up, so it is chosen first.
        UtilityData.sceneMode = UtilityData.SceneMode.Demolition;
        var car = f.Car();
        var shell = Utility.I;
        f.Frame(); // the shell starts and clears the run's weapons
        shell.BuyRocket();
        var panel = f.Panel(car);
        // The third child of a weapon entry is its mark, shown while that weapon is not owned.
        // Entry 0 is the rocket and entry 1 the bomb.
        SceneObject Mark(int i) => panel.weaponsUI[i]!.Transform.GetChild(2).Owner;
        Assert.True(panel.weaponObject!.ActiveSelf);
        Assert.False(Mark(0).ActiveSelf);
        Assert.True(Mark(1).ActiveSelf);

        shell.BuyBomb();
        // Buying does not refresh the mark by itself, and an index outside the two weapons must
        // change nothing. Only the reload with 1 below clears the bomb's mark.
        panel.ReloadWeaponUI(2);
        Assert.True(Mark(1).ActiveSelf, "2 is no weapon");
        panel.ReloadWeaponUI(1);
        Assert.False(Mark(1).ActiveSelf);

        UtilityData.sceneMode = UtilityData.SceneMode.Racing;
        panel.Setup(car);
        Assert.False(panel.weaponObject.ActiveSelf);
        Assert.False(panel.healthIndicator!.ActiveSelf);
    }

    [Fact]
    public void Reloading_a_hidden_panel_waits_until_it_is_shown()
    {
        var (_, panel) = Drive();
        // While hidden, a reload only sets `reloadControls`. Activating the panel carries it out
        // at once, so no frame is needed before the last check.
        panel.Disable();
        f.World.Prefs.SetInt("Steering", 2);
        panel.ReloadControls();
        Assert.Equal(MobileControls.SteerType.TouchSteer, panel.steerType);
        Assert.True(panel.reloadControls);
        panel.Owner.SetActive(true);
        Assert.Equal(MobileControls.SteerType.Wheel, panel.steerType);
    }

    [Fact]
    public void Damaged_parts_colour_their_icons_after_a_yellow_flash()
    {
        var car = f.Car();
        CarPart Box(Part which)
        {
            var o = new SceneObject(which.ToString());
            o.Transform.SetParent(car.Transform, false);
            return o.AddComponent<CarPart>(p => p.part = which);
        }
        var engineBox = Box(Part.Engine);
        var wheelBox = Box(Part.Wheel_RR);
        var panel = f.Panel(car);   // the car starts and binds its parts

        // `color` is the lasting tint and `img.Color` what is on screen, which starts at the flash
        // and moves to the tint. A hit of 75 leaves green and blue at 0.25, with red still full.
        engineBox.Hit(75f, isPlayer: true);
        var engine = panel.carEngine!;
        Assert.Equal(CarPlayer.HitFlash, engine.img!.Color);
        Assert.Equal(new Engine.Graphics.Color(1f, 0.25f, 0.25f, 1f), engine.color);
        f.Seconds(5f);
        Assert.Equal(0.25f, engine.img.Color.G, 2);

        // Far more damage than the part can take ends at plain black, not at negative channels.
        // The body icon stays white, as part hits do not tint it.
        wheelBox.Hit(500f, isPlayer: true);
        Assert.Equal(new Engine.Graphics.Color(0f, 0f, 0f, 1f), panel.carWheelRR!.color);
        Assert.Equal(Engine.Graphics.Color.White, panel.carBody!.color);

        f.World.Destroy(car.Owner);
        f.Frame();
        engineBox.Hit(10f, isPlayer: true);   // a gone car hears nothing
        Assert.Equal(new Engine.Graphics.Color(1f, 0.25f, 0.25f, 1f), engine.color);
    }

    [Fact]
    public void The_player_car_hides_its_first_child_and_sets_the_chase_camera()
    {
        var rig = CameraRig.Build();
        var car = f.Car();
        // The fixture puts an `OpponentOnly` child first in the car, and that is the object hidden
        // here.
        Assert.False(car.Transform.GetChild(0).Owner.ActiveSelf);
        var chase = (PlayerCamera3rdPerson)rig.cameras[0];
        Assert.Equal(6f, chase.distance);
        Assert.Equal(3f, chase.height);
        f.Frame();
        Assert.Same(car.Transform, UtilityData.playerTransform);
        Assert.False(chase.useTankCam);
    }

    [Fact]
    public void The_shadow_anchor_rides_100_m_over_the_car_and_goes_back_when_the_car_goes()
    {
        var anchor = new SceneObject("Anchor");
        anchor.Transform.Position = new Vector3(1f, 2f, 3f);
        new SceneObject("Shadow").AddComponent<BlobShadowManager>(m => m.anchor = anchor.Transform);
        var (car, _) = Drive();
        car.Transform.Position = new Vector3(10f, 0f, 5f);
        f.Frame();
        // The anchor takes the car's x and z. Once the car is destroyed, it must return to where
        // it stood before.
        Assert.Equal(new Vector3(10f, 100f, 5f), anchor.Transform.Position);
        f.World.Destroy(car.Owner);
        f.Frame();
        Assert.Equal(new Vector3(1f, 2f, 3f), anchor.Transform.Position);
    }

    [Fact]
    public void SendInputs_writes_like_the_panel_does()
    {
        var car = f.Car();
        // No panel and no frame are involved: the values are written during the call. Nitro leaves
        // the 0.7 gas as given, and in the second call any brake clears the gas while keeping its
        // own 0.5.
        car.Owner.GetComponent<CarPlayer>()!.SendInputs(0.7f, 0f, -0.2f, nitro: true);
        AssertInputs(car, 0.7f, 0f, -0.2f, 2.5f);
        car.Owner.GetComponent<CarPlayer>()!.SendInputs(0.7f, 0.5f, 0f, nitro: false);
        AssertInputs(car, 0f, 0.5f, 0f, 1f);
    }

    sealed class FakeStick : ITankStick
    {
        public Vector2 input { get; set; }
    }

    sealed class FakeGun : Component, ITankGun
    {
        public Transform? directedTarget => Transform;
        public int fired;
        public void Fire() => fired++;
    }

    /// <summary>
    /// Puts a gun on the tank's own object while the real one is a separate object, and forwards to
    /// it. With no gun set, the target is null and firing does nothing.
    /// </summary>
    sealed class GunHolder : Component, ITankGun
    {
        public FakeGun? gun;
        public Transform? directedTarget => gun?.directedTarget;
        public void Fire() => gun?.Fire();
    }
}
