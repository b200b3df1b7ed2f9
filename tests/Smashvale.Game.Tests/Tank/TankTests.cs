/*
 * Spawns the tank template in a CarRig world and checks its layout, stick driving, braking, track
 * scroll, gun and shell life. Tests that need a tank get it from Tank, which lets it settle, and
 * then advance the world with rig.Run, usually with a Hold callback that keeps the stick in place.
 * A run goes on from the state the last one left, so the order and length of the runs are part of
 * what is tested. The pitch clamp test is plain arithmetic and needs no world.
 */
using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Tests.Vehicles.Car;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Tank;

public sealed class TankTests
{
    const string TankPath = "Cars/Tank/Tank";

    /// <summary>
    /// IsType demands exactly VCK_TankController, so a template built with another controller fails
    /// here and not later in a test. The settling time matters: grounded wheels, near-zero speed
    /// and a running engine hold only after it.
    /// </summary>
    static VCK_TankController Tank(CarRig rig, bool settle = true)
    {
        var tank = Assert.IsType<VCK_TankController>(rig.Spawn(TankPath));
        if (settle) rig.Run(2.5f); // on its wheels, engine started
        return tank;
    }

    /// <summary>
    /// Returns a callback and sets nothing itself; the inputs are written anew whenever the rig
    /// calls it during a run, so the stick stays where the test holds it.
    /// </summary>
    static Action Hold(VCK_TankController t, float gas, float steer) => () => { t.gasInput = gas; t.steerInput = steer; };

    [Fact]
    public void The_tank_template_has_two_rows_of_road_wheels_tracks_a_turret_and_a_gun_and_settles_on_them()
    {
        using var rig = new CarRig();
        var tank = Tank(rig);
        Assert.Equal(6, tank.wheelColliders_L.Length);
        Assert.Equal(6, tank.wheelColliders_R.Length);
        Assert.Equal(12, tank.allWheelColliders.Length);
        Assert.All(tank.allWheelColliders, w => Assert.IsType<VCK_TankWheelCollider>(w));
        Assert.All(tank.wheelColliders_L, w => Assert.True(w!.IsGrounded));
        Assert.NotNull(tank.leftTrackMesh);
        var gun = tank.GetComponent<VCK_TankGunController>()!;
        Assert.Same(gun, tank.turretController);
        Assert.NotNull(gun.mainGun);
        Assert.NotNull(gun.barrelOut);
        Assert.Equal(40f, tank.allWheelColliders[0].wheelCollider.Mass); // the tank's wheels keep the template's mass
        Assert.True(tank.engineRunning);
        // The tank's body style gives its handling, raised by its class: mass, torque per road wheel, top speed.
        Assert.Equal(3500f, tank.rigid.Mass);
        Assert.Equal(792.96f, tank.engineTorque, 1);
        Assert.Equal(60f, tank.maxspeed, 3);
        // An up vector with Y above 0.99 allows a lean of about 8 degrees at most.
        Assert.True(tank.Transform.Up.Y > 0.99f);
        Assert.True(tank.rigid.Velocity.Length() < 0.1f);
    }

    [Fact]
    public void Full_stick_forward_with_full_right_drives_the_left_track_only_and_yaws_the_hull_right()
    {
        using var rig = new CarRig();
        var tank = Tank(rig);
        // The torques are read after 0.1 s, while the heading is read only after a further second,
        // because the yaw needs time to build up.
        rig.Run(0.1f, Hold(tank, 1f, 1f));
        var l = tank.wheelColliders_L[1]!;
        var r = tank.wheelColliders_R[1]!;
        Assert.True(l.MotorTorque > 0.5f * tank.engineTorque, $"left {l.MotorTorque}");
        Assert.Equal(0f, r.MotorTorque);
        rig.Run(1f, Hold(tank, 1f, 1f));
        // Euler angles read from 0 to 360, so a turn to the left would read near 350 and fail the
        // upper bound.
        Assert.InRange(tank.Transform.EulerAngles.Y, 10f, 120f);
    }

    [Fact]
    public void Stick_back_brakes_a_rolling_tank_then_reverses_it_below_1_metre_a_second()
    {
        using var rig = new CarRig();
        var tank = Tank(rig);
        rig.Run(3f, Hold(tank, 1f, 0f));
        // More than 5 m/s makes sure the stick is pulled back well above the 1 m/s at which
        // reversing begins.
        Assert.True(Vector3.Dot(tank.rigid.Velocity, tank.Transform.Forward) > 5f);
        // After only 0.1 s the tank still rolls forward, so the direction stays 1 and the pulled
        // stick means full brake on each wheel, not reverse torque.
        rig.Run(0.1f, Hold(tank, -1f, 0f));
        Assert.Equal(1, tank.direction);
        Assert.All(tank.allWheelColliders, w => Assert.Equal(tank.brakeTorque, w.wheelCollider.BrakeTorque));
        Assert.True(rig.RunUntil(() => tank.direction == -1, 6f, Hold(tank, -1f, 0f)), "slowed down and reversed");
        rig.Run(2f, Hold(tank, -1f, 0f));
        Assert.True(Vector3.Dot(tank.rigid.Velocity, tank.Transform.Forward) < -0.5f, "backing up");
        // The stick has not moved since the braking phase, yet the brakes must now be free and the
        // torque negative; brakes left on would work against the reversing.
        Assert.All(tank.allWheelColliders, w => Assert.Equal(0f, w.wheelCollider.BrakeTorque));
        Assert.True(tank.wheelColliders_L[0]!.MotorTorque < 0f);
    }

    [Fact]
    public void A_lost_road_wheel_reads_0_and_the_tank_drives_on_with_the_others()
    {
        using var rig = new CarRig();
        var tank = Tank(rig);
        // Two of the six left wheels go, the first among them, so neither a sum over the row nor a
        // reading of its first wheel may depend on a destroyed one. A NaN from either would show
        // in engineRPM.
        rig.World.Destroy(tank.wheelColliders_L[2]!.Owner);
        rig.World.Destroy(tank.wheelColliders_L[0]!.Owner);
        rig.Run(2f, Hold(tank, 1f, 0f));
        Assert.True(float.IsFinite(tank.engineRPM));
        Assert.True(tank.speed > 10f, $"speed {tank.speed}");
    }

    [Fact]
    public void The_track_textures_scroll_with_the_wheels_turning()
    {
        using var rig = new CarRig();
        var tank = Tank(rig);
        var material = tank.leftTrackMesh!.GetComponent<Smashvale.Engine.Graphics.MeshRenderer>()!.GetMaterial(0)!;
        float before = material.MainTextureOffset.X;
        rig.Run(1f, Hold(tank, 1f, 0f));
        Assert.True(tank.rotationValueL > 100f);
        // The offset is the wheel rotation divided by 1000, times the multiplier: a rotation of
        // 500 with a multiplier of 1 gives 0.5.
        Assert.Equal(tank.rotationValueL / 1000f * tank.trackScrollSpeedMultiplier, material.MainTextureOffset.X, 0.01f);
        Assert.NotEqual(before, material.MainTextureOffset.X);
    }

    /// <summary>
    /// Pitch grows downward and is read back from 0 to 360, so 25 degrees up reads as 360 - 25 =
    /// 335.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f)]      // pitched down within the limit
    [InlineData(40f, 10f)]    // too far down: held at 10
    [InlineData(350f, 350f)]  // up 10: within
    [InlineData(300f, 335f)]  // up 60: held at 25 above level
    [InlineData(0f, 0f)]
    public void The_barrel_is_held_between_10_degrees_down_and_25_up(float pitch, float held)
    {
        var q = VCK_TankGunController.ClampPitch(Rotation.Euler(pitch, 0f, 0f), 10f, 25f);
        Assert.Equal(held, Rotation.ToEuler(q).X, 0.05f);
    }

    [Fact]
    public void The_gun_reloads_for_5_seconds_only_while_the_tank_is_controlled_and_fires_one_shell_a_load()
    {
        using var rig = new CarRig();
        var tank = Tank(rig);
        var gun = tank.GetComponent<VCK_TankGunController>()!;
        // Counts living objects that carry a projectile; the IsAlive test keeps destroyed ones in
        // the snapshot out of the count.
        int Shells() { int n = 0; foreach (var o in rig.World.SnapshotObjects()) if (o.IsAlive && o.GetComponent<VCK_Projectile>() != null) n++; return n; }
        // With the 2.5 s of settling this makes 5.5 s under control, just past the 5 s load.
        rig.Run(3f);
        Assert.True(gun.loadingTime >= 5f);
        // Taken right before the shot, with no step between, so the difference is the recoil
        // alone; a negative dot product means a push against the gun's forward.
        var v = tank.rigid.Velocity;
        gun.Fire();
        Assert.Equal(1, Shells());
        Assert.True(Vector3.Dot(tank.rigid.Velocity - v, gun.mainGun!.Forward) < -0.1f, "recoil");
        Assert.Equal(0f, gun.loadingTime);
        gun.Fire();
        Assert.Equal(1, Shells());

        // Six seconds would be enough for a load, yet the time stays at 0 without control. The 5.1
        // s that follow therefore have to supply the whole load.
        tank.canControl = false;
        rig.Run(6f);
        Assert.Equal(0f, gun.loadingTime);
        gun.Fire();
        Assert.True(gun.reloading);
        tank.canControl = true;
        rig.Run(5.1f);
        Assert.False(gun.reloading);
    }

    [Fact]
    public void The_barrel_stays_within_its_limits_while_it_aims_and_aiming_at_the_pivot_gives_no_NaN()
    {
        using var rig = new CarRig();
        var tank = Tank(rig);
        var gun = tank.GetComponent<VCK_TankGunController>()!;
        var cam = new SceneObject("Camera");
        cam.AddComponent<Smashvale.Engine.Graphics.Camera>();
        // The camera looks steeply up past the tank, then steeply down: the barrel follows only as far as it may.
        foreach (var pitch in new[] { -80f, 80f })
        {
            cam.Transform.SetPositionAndRotation(tank.Transform.Position + new Vector3(0f, 3f, -6f), Rotation.Euler(pitch, 0f, 0f));
            // The callback checks the angle throughout the run, so a swing past the limit that
            // later came back would fail too. Up 25 reads as 335, and 0.01 of slack is left at
            // each end.
            rig.Run(1.5f, () =>
            {
                float x = gun.barrel!.Transform.LocalEulerAngles.X;
                Assert.True(x <= 10.01f || x >= 334.99f, $"barrel at {x}");
            });
        }
        // With the target on the gun's own position the aim vector has no length, and normalising
        // such a vector gives NaN.
        gun.locatedTarget!.Position = gun.mainGun!.Position;
        cam.SetActive(false);
        rig.Run(0.1f);
        Assert.True(float.IsFinite(gun.steerInput) && float.IsFinite(gun.elevatorInput));
        Assert.True(float.IsFinite(gun.mainGun.Rotation.X));
    }

    [Fact]
    public void A_shell_that_meets_nothing_goes_after_its_life_time()
    {
        using var rig = new CarRig();
        var shell = Smashvale.Game.Content.Cars.TankTemplateBuilder.Shell.Instantiate(rig.World, new Vector3(0f, 500f, 0f), Quaternion.Identity);
        // Without gravity and 500 m up the shell meets nothing, so only its life time can end it;
        // the two runs place that between 4.9 and 5.1 s.
        shell.GetComponent<RigidBody>()!.UseGravity = false;
        rig.Run(4.9f);
        Assert.True(shell.IsAlive);
        rig.Run(0.2f);
        Assert.False(shell.IsAlive);
    }
}
