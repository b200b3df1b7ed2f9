/*
 * Checks the tank's shell and its aiming stick. The shell tests place a shell in a weapon scene or
 * a demolition match, let physics run until it explodes, and compare health, velocity and credited
 * damage. The stick tests build the driving panel, feed it simulated fingers and read the stick's
 * values, or count the shots that reach a fake gun put into CarPlayer. Input shows its effect only
 * after frames have run, so each touch or lift is followed by some.
 */
using System.Numerics;
using Smashvale.Engine.Input;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Tests.Driving;
using Smashvale.Game.Tests.Match;
using Smashvale.Game.Tests.Weapons;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Tests.Tank;

public sealed class ShellAndStickTests
{
    [Fact]
    public void The_blast_pushes_every_body_within_5_m_and_takes_10_once_from_each_car_there_the_shooter_too()
    {
        using var s = new WeaponScene();
        var shooter = s.Car("Shooter", new Vector3(-3f, 1f, 0f), "Player");
        var near = s.Car("Near", new Vector3(3f, 1f, 0f));
        // A second collider on the near car: still one hit for it.
        var extra = new SceneObject("Bumper") { Layer = PhysicsLayers.Vehicle };
        // Parenting the bumper to the car makes both colliders belong to one vehicle, so damage
        // counted per collider would take 20 here instead of 10.
        extra.Transform.SetParent(near.Transform, false);
        extra.Transform.LocalPosition = new Vector3(0f, 0f, 2.6f);
        extra.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 0.5f, 0.4f));
        var far = s.Car("Far", new Vector3(12f, 1f, 0f));
        // The wall stops the shell between the two cars, at x = 0. Both stand 3 m to the side and
        // within the blast, while Far at 12 m is outside.
        s.Wall(new Vector3(0f, 1f, 1.5f), new Vector3(1f, 2f, 1f));
        s.Steps(1);

        var shell = TankTemplateBuilder.Shell.Instantiate(s.World, new Vector3(0f, 1f, -1f), Quaternion.Identity);
        shell.GetComponent<VCK_Projectile>()!.shooter = shooter.Owner;
        // Without gravity the shell flies straight along Z into the wall, so the place of the
        // blast is predictable.
        shell.GetComponent<RigidBody>()!.UseGravity = false;
        shell.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 30f);
        s.Steps(10);

        Assert.False(shell.IsAlive);
        // The shooter is not spared: 100 - 10 leaves 90, the same as for the other car in range.
        Assert.Equal(90f, shooter.curHealth);
        Assert.Equal(90f, near.curHealth);
        Assert.Equal(100f, far.curHealth);
        Assert.True(near.GetComponent<RigidBody>()!.Velocity.X > 0.5f, "pushed away");
        Assert.True(shooter.GetComponent<RigidBody>()!.Velocity.X < -0.5f, "pushed away");
        Assert.True(far.GetComponent<RigidBody>()!.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void In_a_demolition_match_the_tanks_shell_credits_the_player_5_for_each_other_live_car_it_hits()
    {
        // The chosen car is stored before the scene loads, since the player's car is created
        // during loading.
        using var rig = new DemolitionRig(opponents: 2, beforeLoad: w => w.Prefs.SetInt("SelectedCarID", Cars.TankId));
        rig.RunCountdown();
        var tank = Assert.IsType<VCK_TankController>(rig.Match.Player!.GetComponent<VCK_CarControllerV3>());
        var target = rig.Opponent(0);
        float before = rig.Match.playerDealtDamage;
        var health = target.GetComponent<Health>()!;
        float hp = health.curHealth;
        // The shell starts 4 m above the target without any velocity and simply falls on it.
        var shell = TankTemplateBuilder.Shell.Instantiate(rig.World, target.Transform.Position + new Vector3(0f, 4f, 0f), Quaternion.Identity);
        shell.GetComponent<VCK_Projectile>()!.shooter = tank.Owner;
        Assert.True(rig.Host.RunUntil(() => !shell.IsAlive, 3f));
        // Health and credit are compared with values taken just before the shot: the car loses 10,
        // the player is credited 5.
        Assert.Equal(hp - 10f, health.curHealth);
        Assert.Equal(before + 5f, rig.Match.playerDealtDamage);
    }

    /// <summary>
    /// The frame after Build gives the panel its layout, on which areaRect depends. The caller owns
    /// the fixture and must dispose it.
    /// </summary>
    static (DrivingFixture f, Joystick stick) Stick()
    {
        var f = new DrivingFixture();
        var panel = DrivingPanel.Build(f.Canvas());
        f.Frame();
        return (f, (Joystick)panel.tankAim!);
    }

    [Fact]
    public void With_no_touch_the_stick_reads_nothing_and_its_knob_sits_in_the_middle_and_a_finger_at_the_edge_reads_full()
    {
        var (f, stick) = Stick();
        using var _f = f;
        f.Frame();
        Assert.Equal(Vector2.Zero, stick.input);
        var middle = stick.areaRect.Center;
        // areaRect is in screen pixels but AnchoredPosition is in canvas units, so the position is
        // multiplied by the scale factor first.
        Assert.Equal(middle, stick.stick!.AnchoredPosition * (stick.rT!.Canvas?.ScaleFactor ?? 1f));
        Assert.Equal(stick.areaRect.Width, stick.areaRect.Height);   // square in pixels

        // One pixel inside the right edge still counts as a touch on the stick and should read
        // almost exactly 1.
        f.Input.Finger(1, new Vector2(stick.areaRect.XMax - 1f, middle.Y));
        f.Frames(2);
        Assert.Equal(1f, stick.input.X, 0.02f);
        Assert.Equal(0f, stick.input.Y);
        // The knob travels areaSize / 2.5, or 0.4 of the size, while the rim lies at 0.5.
        Assert.Equal(stick.areaSize / 2.5f, stick.stickPos.Length(), 0.01f); // the knob stops short of the rim
    }

    /// <summary>
    /// Takes the place of the tank's gun and only counts shots, so no shell or aim is involved.
    /// </summary>
    sealed class TapCounter : Component, ITankGun
    {
        public int fired;
        public Transform? directedTarget => null;
        public void Fire() => fired++;
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(40, false)]
    public void A_short_tap_on_the_stick_fires_and_a_long_hold_does_not(int heldFrames, bool fires)
    {
        var (f, stick) = Stick();
        using var _f = f;
        var car = f.Car("Tank", Cars.TankId);
        var gun = car.Owner.AddComponent<TapCounter>();
        f.Frame();
        // Assigned after the frame in which the car starts, so that its start cannot replace the
        // counter.
        car.GetComponent<CarPlayer>()!.gun = gun;
        f.Input.Finger(1, stick.areaRect.Center + new Vector2(10f, 0f));
        f.Frames(heldFrames);
        // The shot is decided on release: 3 frames of holding count as a tap, 40 do not.
        f.Input.Lift(1);
        f.Frames(2);
        Assert.Equal(fires ? 1 : 0, gun.fired);
    }

    [Fact]
    public void While_paused_the_stick_ignores_fingers_so_no_shot_goes_through_the_pause_screen()
    {
        var (f, stick) = Stick();
        using var _f = f;
        var car = f.Car("Tank", Cars.TankId);
        var gun = car.Owner.AddComponent<TapCounter>();
        f.Frame();
        car.GetComponent<CarPlayer>()!.gun = gun;
        // A time scale of zero is the pause; frames and input go on running, so the stick has to
        // check for it.
        f.World.Clock.TimeScale = 0f;
        f.Input.Finger(1, stick.areaRect.Center + new Vector2(60f, 0f));
        f.Frames(2);
        Assert.Equal(Vector2.Zero, stick.input);
        // Lifted after just 2 frames, this would be a short tap in play, so only the pause can be
        // what holds back the shot.
        f.Input.Lift(1);
        f.Frames(2);
        Assert.Equal(0, gun.fired);
    }
}
