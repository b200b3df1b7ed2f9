/*
 * Checks the exhaust's smoke, flames, pops and light by setting the car's state and calling
 * UpdateE by hand. Car builds a disabled car with an exhaust pipe and runs one frame, in which the
 * exhaust attaches itself to the car and registers its emitters with ParticleManager. The tests
 * then read the emitters, psE for smoke and psF for flame, straight after a step. Frames are run
 * only where flame timing or destruction matters.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Storage;
using Smashvale.Game.Content.Effects;
using Smashvale.Game.Core;
using Smashvale.Game.Effects;
using Smashvale.Game.Tests.Damage;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Sound;

namespace Smashvale.Game.Tests.Sound;

public class ExhaustTests
{
    static (VCK_CarControllerV3 car, VCK_Exhaust exhaust) Car(HeadlessHost host)
    {
        EffectTemplates.Register(host.World);
        CarEffects.InitializeFromDefault();
        var root = new SceneObject("Car");
        root.AddComponent<RigidBody>(r => r.UseGravity = false);
        var car = root.AddComponent<VCK_CarControllerV3>(c => { c.engineRunning = true; c.fuelInput = 1f; c.maxEngineRPM = 7000f; });
        car.Enabled = false;   // the exhaust is stepped by hand here
        var pipe = new SceneObject("Exhaust");
        pipe.Transform.SetParent(root.Transform, false);
        pipe.Transform.LocalPosition = new Vector3(0.5f, 0.3f, -2.3f);
        // Half a turn about Y points the pipe's forward axis to the car's rear, so smoke leaving
        // the pipe must travel along -Z.
        pipe.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var light = pipe.AddComponent<Light>(l => l.Intensity = 2f);
        var exhaust = pipe.AddComponent<VCK_Exhaust>(e => e.flameLight = light);
        host.Frame();
        return (car, exhaust);
    }

    [Fact]
    public void Smoke_shows_below_100_kmh_and_thickens_with_throttle()
    {
        using var host = new HeadlessHost();
        var (car, exhaust) = Car(host);
        Assert.Same(exhaust, car.exhaust);
        // The light was given intensity 2, so zero shows that the exhaust turns it off at the
        // start, before there is a flame.
        Assert.Equal(0f, exhaust.flameLight!.Intensity);
        var smoke = exhaust.psE[0];
        car.speed = 40f;
        exhaust.UpdateE();
        Assert.True(smoke.enabled);
        // Without throttle the rate is 5 and the size 1.3 to 4; full throttle below raises them to
        // 30 and 2.5 to 5.
        Assert.Equal((5f, new Vector2(1.3f, 4f)), (smoke.particlesPS, smoke.startSize));
        car.gasInput = 1f;
        exhaust.UpdateE();
        Assert.Equal((30f, new Vector2(2.5f, 5f)), (smoke.particlesPS, smoke.startSize));
        Assert.Equal(exhaust.Transform.Position, smoke.pos);
        Assert.True(Vector3.Dot(smoke.vel, -Vector3.UnitZ) > 0.9f);   // out of the pipe, backward
        // Exactly 100 is already too fast for smoke, so the limit itself is excluded.
        car.speed = 100f;
        exhaust.UpdateE();
        Assert.False(smoke.enabled);
        // At speed 10 smoke would show again, so only the stopped engine can be what hides it.
        car.engineRunning = false;
        car.speed = 10f;
        exhaust.UpdateE();
        Assert.False(smoke.enabled || exhaust.psF[0].enabled);
    }

    [Fact]
    public void A_boosting_car_always_shows_the_blue_flame_and_a_backfire_lasts_half_a_second()
    {
        using var host = new HeadlessHost();
        var (car, exhaust) = Car(host);
        var flame = exhaust.psF[0];
        car.boostCur = 50f;
        car.boostInput = 2f;
        car.speed = 180f;
        for (int i = 0; i < 60; i++) { host.Frame(1f / 60f); exhaust.UpdateE(); }
        Assert.True(flame.enabled);
        Assert.Equal(exhaust.boostFlameColor, flame.startColor);
        // After a second of boosting the pop may have finished, so either a playing source or a
        // flameTime past 0.5 is accepted.
        Assert.True(exhaust.flameSource!.IsPlaying || exhaust.flameTime > 0.5f);

        // Input 1 ends the boost. High revs with the throttle released then cause a backfire, and
        // zeroing flameTime starts its half second afresh.
        car.boostInput = 1f;
        car.engineRPM = 5200f;
        car.gasInput = 0f;
        exhaust.flameTime = 0f;
        int frames = 0;
        // Counts the frames with a visible flame, about 30 at 60 per second. The cap of 120 ends
        // the loop if the flame never goes out, and the range check then fails at 2 s.
        while (frames < 120)
        {
            host.Frame(1f / 60f);
            exhaust.UpdateE();
            if (!flame.enabled) break;
            frames++;
        }
        Assert.Equal(exhaust.flameColor, flame.startColor);
        Assert.InRange(frames * (1f / 60f), 0.45f, 0.55f);
    }

    [Fact]
    public void At_low_quality_there_is_no_flame_light_but_flames_and_pops_still_work()
    {
        using var host = new HeadlessHost();
        // The quality is stored before Utility starts, and Utility starts before the car is built,
        // so the exhaust sees Low from its first frame.
        Prefs.SetInt("Graphics", (int)Utility.GraphicsQuality.Low);
        new SceneObject("Utility").AddComponent<Utility>();
        host.Frame();
        var (car, exhaust) = Car(host);
        Assert.Null(exhaust.flameLight);
        car.boostCur = 50f;
        car.boostInput = 2f;
        exhaust.UpdateE();
        Assert.True(exhaust.psF[0].enabled);
        Assert.True(exhaust.flameSource!.IsPlaying);
    }

    [Fact]
    public void Destroying_the_exhaust_unregisters_its_emitters()
    {
        using var host = new HeadlessHost();
        var (_, exhaust) = Car(host);
        var pm = ParticleManager.Existing!;
        // One emitter for smoke and one for flame.
        Assert.Equal(2, pm.customParticleSystems.Count);
        exhaust.Destroy();
        // The exhaust leaves the manager's list by the end of this frame; emitters left behind
        // would outlive their pipe.
        host.Frame();
        Assert.Empty(pm.customParticleSystems);
        Assert.False(exhaust.IsAlive);
    }
}
