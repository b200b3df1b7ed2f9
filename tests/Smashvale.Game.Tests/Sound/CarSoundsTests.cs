/*
 * Checks the sounds of a car: which audio sources it gets, and how their volume, pitch and clips
 * follow the car's state. Rig builds cars whose controller is disabled, so a test sets inputs such
 * as gasInput or engineRPM, calls one CarSounds method and reads the sources at once. Where a
 * sound develops over time, the test runs host frames between the calls. The last tests cover
 * free-standing crash sources and the clips made ahead of play.
 */
using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Effects;
using Smashvale.Game.Core;
using Smashvale.Game.Effects;
using Smashvale.Game.Tests.Damage;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Sound;

namespace Smashvale.Game.Tests.Sound;

public class CarSoundsTests
{
    /// <summary>
    /// Owns the host and registers the effect templates and CarEffects before any car is built; the
    /// clip test later reads its crash, blowout and exhaust paths from CarEffects.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public Rig()
        {
            EffectTemplates.Register(Host.World);
            CarEffects.InitializeFromDefault();
        }

        /// <summary>
        /// All fields are set in the AddComponent callback, before CarSounds reads them to choose
        /// its sources and clips. An opponent gets a volumeMultiplier of 0.6, the player 1.
        /// </summary>
        public VCK_CarControllerV3 Car(bool player = true, bool nos = true, bool turbo = true)
        {
            var root = new SceneObject(player ? "Player" : "Opponent");
            root.AddComponent<Smashvale.Engine.Physics.RigidBody>(r => r.UseGravity = false);
            var c = root.AddComponent<VCK_CarControllerV3>(c =>
            {
                c.isPlayer = player;
                c.volumeMultiplier = player ? 1f : 0.6f;
                c.useNOS = nos;
                c.useTurbo = turbo;
                c.engineRunning = true;
                c.fuelInput = 1f;
                c.maxEngineRPM = 7000f;
                c.engineClipOn = "Sounds/Engine/Class2/On";
                c.engineClipOff = "Sounds/Engine/Class2/Off";
                c.engineClipIdle = "Sounds/Engine/Class2/Idle";
                c.engineStartClip = "Sounds/Engine/Class2/Start";
            });
            // The formulas are driven by hand here: the controller's own steps stay off.
            c.Enabled = false;
            // Creates the sounds only if the controller has not done so already; a second
            // CarSounds would give the car a second set of sources.
            c.sounds ??= new CarSounds(c);
            return c;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The controller holds its sounds under a more general type; the cast gives access to the
    /// individual sources.
    /// </summary>
    static CarSounds S(VCK_CarControllerV3 c) => (CarSounds)c.sounds!;

    [Fact]
    public void A_car_gets_its_sources_grouped_with_their_distances_and_only_those_it_needs()
    {
        using var rig = new Rig();
        var player = rig.Car(player: true);
        var group = player.Transform.Find(VCK_CreateAudioSource.GroupName)!;
        string[] names = ["Engine Sound On AudioSource", "Engine Sound Off AudioSource", "Engine Sound Idle AudioSource",
            "Reverse Sound AudioSource", "Brake Sound AudioSource", "NOS Sound AudioSource", "NOS Blow", "Turbo Sound AudioSource",
            "Wind Sound AudioSource", "Gear Shifting AudioSource", "Skid Sound AudioSource", "Wheel Sound AudioSource"];
        // Compares order as well as names, so creating the sources in another order fails here.
        Assert.Equal(names, group.Children.Select(t => t.Owner.Name));
        var s = S(player);
        // The engine loop already plays right after creation, as the car is built with
        // engineRunning set.
        Assert.Equal((2f, 50f, true, true), (s.engineSoundOn.MinDistance, s.engineSoundOn.MaxDistance, s.engineSoundOn.Loop, s.engineSoundOn.IsPlaying));
        Assert.Equal((0.1f, 0.5f), (s.turboSound!.MinDistance, s.turboSound.MaxDistance));
        var filter = s.turboSound.GetComponent<HighPassFilter>()!;
        Assert.Equal((10000f, 10f), (filter.CutoffFrequency, filter.Resonance));
        Assert.False(s.reversingSound.IsPlaying);
        Assert.Equal(0.2f, s.wheelSound.Volume);
        Assert.Equal(0f, s.skidSound.Volume);
        Assert.Equal(1f, s.engineSoundOn.SpatialBlend);
        // The controller exposes the very same source, not a copy, so a change through either one
        // is heard.
        Assert.Same(s.engineSoundOn, player.engineSoundOn);

        // With nitro and turbo off their sources must be absent, not merely silent. This opponent
        // has no wind source either.
        var plain = rig.Car(player: false, nos: false, turbo: false);
        var names2 = plain.Transform.Find(VCK_CreateAudioSource.GroupName)!.Children.Select(t => t.Owner.Name).ToList();
        Assert.DoesNotContain("NOS Sound AudioSource", names2);
        Assert.DoesNotContain("NOS Blow", names2);
        Assert.DoesNotContain("Turbo Sound AudioSource", names2);
        Assert.DoesNotContain("Wind Sound AudioSource", names2);
    }

    [Fact]
    public void Engine_loops_follow_throttle_and_revs_and_an_opponent_is_at_six_tenths()
    {
        using var rig = new Rig();
        var player = rig.Car(player: true);
        var opponent = rig.Car(player: false);
        foreach (var c in new[] { player, opponent })
        {
            // At 0.8 throttle the player's loop has volume 0.8 and the opponent's 0.8 * 0.6 =
            // 0.48.
            c.gasInput = 0.8f;
            c.engineRPM = 1000f;
            c.sounds!.ApplyEngineSound(0f);
        }
        Assert.Equal(0.8f, S(player).engineSoundOn.Volume, 4);
        Assert.Equal(0.8f * 0.6f, S(opponent).engineSoundOn.Volume, 4);
        // Idle: loudest at standstill, silent from half the top revs.
        var s = S(player);
        (float rpm, float idle)[] cases = [(0f, 1f), (1750f, 0.5f), (3500f, 0f), (6000f, 0f)];
        // The cases fit a straight line, 1 - rpm / 3500, where 3500 is half of maxEngineRPM: 1750
        // gives 0.5. Above 3500 the volume stays at zero and does not go negative.
        foreach (var (rpm, idle) in cases)
        {
            player.engineRPM = rpm;
            player.sounds!.ApplyEngineSound(0f);
            Assert.Equal(idle, s.engineSoundIdle.Volume, 4);
        }
        // Pitch: 0.75 .. 1.75 over 0 .. 7000 rpm whatever the car's own top revs.
        player.maxEngineRPM = 9000f;
        player.engineRPM = 7000f;
        rig.Host.World.Clock.FixedDelta = 0.02f;
        // A single step of 0.02 s need not reach the final 1.75, so a range is accepted instead of
        // an exact pitch.
        player.sounds!.ApplyEngineSound(0f);
        Assert.InRange(s.engineSoundOn.Pitch, 1.0f, 1.75f);
    }

    [Fact]
    public void The_skid_and_road_loops_follow_the_ground_under_the_wheel_as_it_changes()
    {
        using var rig = new Rig();
        var c = rig.Car();
        var s = S(c);
        var wheelObject = new SceneObject("Wheel");
        wheelObject.Transform.SetParent(c.Transform, false);
        wheelObject.AddComponent<Smashvale.Engine.Physics.WheelCollider>();
        var w = wheelObject.AddComponent<VCK_WheelCollider>();
        (string road, string skid)[] grounds =
            [("Sounds/RoadAsphalt", "Sounds/SkidAsphalt"), ("Sounds/RoadDirt", "Sounds/SkidDirt"), ("Sounds/RoadAsphalt", "Sounds/SkidAsphalt")];
        // The third entry goes back to asphalt, which shows that the clips follow each change and
        // not just the first.
        foreach (var (road, skid) in grounds)
        {
            w.gT = new GroundType { wheelSound = road, skidSound = skid };
            // The second call sees the same ground again, so the right clip must also survive a
            // call in which nothing changed.
            for (int frame = 0; frame < 2; frame++) s.SkidAndRoad(w);
            Assert.NotNull(s.skidSound.Clip);
            // Assert.Same works because CarAudio.Clip returns one shared clip per path.
            Assert.Same(CarAudio.Clip(skid), s.skidSound.Clip);
            Assert.Same(CarAudio.Clip(road), s.wheelSound.Clip);
        }
        w.gT = default; // a ground without sounds silences the loops' clips
        s.SkidAndRoad(w);
        Assert.Null(s.skidSound.Clip);
        Assert.Null(s.wheelSound.Clip);
    }

    [Fact]
    public void With_sound_off_every_source_is_silent_yet_pitches_still_move()
    {
        using var rig = new Rig();
        // The manager exists before the car does, so its zero multiplier applies from the first
        // sound call on.
        new SceneObject("AudioManager").AddComponent<AudioManager>().volumeMulSounds = 0f;
        var c = rig.Car();
        var s = S(c);
        float before = s.engineSoundOn.Pitch;
        // Full throttle, high revs, 150 speed and reverse give the loops a reason to be heard, so
        // a zero volume can only come from the multiplier.
        c.gasInput = 1f;
        c.engineRPM = 5000f;
        c.speed = 150f;
        c.direction = -1;
        for (int i = 0; i < 10; i++)
        {
            rig.Host.Frame(1f / 60f);
            c.sounds!.ApplyEngineSound(0f);
            // Null means no wheel to follow; the call must cope with that and still keep both
            // loops silent.
            c.sounds.SkidAndRoad(null);
            c.sounds.Wind();
            c.sounds.Brake();
            c.sounds.Reversing();
            c.sounds.Turbo();
            c.sounds.Nitro(true);
            c.sounds.GearShift();
        }
        AudioSource?[] all = [s.engineSoundOn, s.engineSoundOff, s.engineSoundIdle, s.reversingSound, s.brakeSound, s.NOSSound,
            s.turboSound, s.windSound, s.gearShiftingSound, s.wheelSound, s.skidSound];
        // The nitro, turbo and wind sources may be null on other cars; this one is built with all
        // of them.
        Assert.All(all, a => Assert.Equal(0f, a!.Volume));
        // Pitch must keep moving while muted, so that the engine does not jump from a stale pitch
        // when sound returns.
        Assert.NotEqual(before, s.engineSoundOn.Pitch);
    }

    [Fact]
    public void The_blow_off_plays_only_on_falling_pressure_above_25_and_not_again_while_playing()
    {
        using var rig = new Rig();
        var c = rig.Car();
        var s = S(c);
        // Rising pressure at full throttle: no blow-off.
        c.gasInput = 1f;
        c.engineRPM = 6500f;
        // 120 frames make two seconds at full throttle, enough to lift turboBoost over the
        // threshold of 25.
        for (int i = 0; i < 120; i++) { rig.Host.Frame(1f / 60f); c.sounds!.Turbo(); }
        Assert.True(c.turboBoost > 25f);
        Assert.False(s.blowSound!.IsPlaying);
        // Off the throttle the pressure falls below what the whistle still says: one blow-off.
        c.gasInput = 0f;
        rig.Host.Frame(1f / 60f);
        c.sounds!.Turbo();
        // After one step off the throttle the pressure has dropped but is still above 25, and both
        // conditions are needed for the blow-off.
        Assert.InRange(c.turboBoost, 25f, 30f);
        Assert.True(s.blowSound.IsPlaying);
        var clip = s.blowSound.Clip;
        // The playback position tells a running sound from a restarted one, since a restart would
        // put it back to the beginning.
        float at = s.blowSound.Time;
        rig.Host.Frame(1f / 60f);
        c.sounds.Turbo();
        Assert.True(s.blowSound.Time > at);   // not restarted while it plays
        Assert.Same(clip, s.blowSound.Clip);
    }

    [Fact]
    public void Nitro_hisses_while_boosting_and_blows_off_once_when_it_ends()
    {
        using var rig = new Rig();
        var c = rig.Car();
        var s = S(c);
        c.sounds!.Nitro(true);
        Assert.True(s.NOSSound!.IsPlaying);
        // The blow-off belongs to the change from boosting to not boosting, so this first false
        // both stops the hiss and triggers it.
        c.sounds.Nitro(false);
        Assert.False(s.NOSSound.IsPlaying);
        Assert.True(s.blowSound!.IsPlaying);
        // Stopped by hand, so that the next false, which is no longer a change, would be caught if
        // it started the sound again.
        s.blowSound.Stop();
        c.sounds.Nitro(false);
        Assert.False(s.blowSound.IsPlaying);
    }

    [Fact]
    public void The_reversing_beeper_plays_only_in_reverse_louder_with_speed()
    {
        using var rig = new Rig();
        var c = rig.Car();
        var s = S(c);
        // Direction -1 is reverse. At speed 30 both volume and pitch come to 0.5.
        c.direction = -1;
        c.speed = 30f;
        c.sounds!.Reversing();
        Assert.True(s.reversingSound.IsPlaying);
        Assert.Equal(0.5f, s.reversingSound.Volume, 4);
        Assert.Equal(0.5f, s.reversingSound.Pitch, 4);
        c.direction = 1;
        c.sounds.Reversing();
        Assert.False(s.reversingSound.IsPlaying);
        // The volume drops to zero along with the stop, so the next time in reverse does not begin
        // at the old loudness.
        Assert.Equal(0f, s.reversingSound.Volume);
    }

    [Fact]
    public void The_wreck_silences_the_car()
    {
        using var rig = new Rig();
        var c = rig.Car();
        c.sounds!.Deactivate();
        Assert.False(c.Transform.Find(VCK_CreateAudioSource.GroupName)!.Owner.ActiveSelf);
        // The car still has engineRunning set, so this call checks that a later update cannot
        // start the loop again after Deactivate.
        c.sounds.ApplyEngineSound(0f);
        Assert.False(S(c).engineSoundOn.IsPlaying);
    }

    [Fact]
    public void A_crash_sound_source_stands_alone_and_goes_when_its_clip_ends()
    {
        using var rig = new Rig();
        var clip = CarAudio.Clip("Sounds/Crash1")!;
        // Given a position instead of a parent, the source becomes a root object there, so it does
        // not depend on the life of a car.
        var s = VCK_CreateAudioSource.NewAudioSource(new Vector3(1, 2, 3), "Crash Sound AudioSource", 3f, 15f, 0.5f, clip, false, true, true);
        Assert.True(s.IsPlaying);
        Assert.Null(s.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), s.Transform.Position);
        // The extra 0.1 s takes the run past the clip's end, when the source removes its own
        // object.
        rig.Host.RunFor(clip.Length + 0.1f);
        Assert.False(s.Owner.IsAlive);
        // With both distances zero the sound is not spatial: SpatialBlend is 0, against 1 for the
        // car's engine. A null clip is accepted.
        var flat = VCK_CreateAudioSource.NewAudioSource(Vector3.Zero, "Flat", 0f, 0f, 1f, null, false, false, false);
        Assert.Equal(0f, flat.SpatialBlend);
    }

    [Fact]
    public void The_first_car_makes_every_crash_and_ground_sound_so_none_is_made_mid_match()
    {
        using var rig = new Rig();
        // Must come before the first car, because the ground sounds to prepare are listed in
        // GameSettings.
        GameSettings.InitializeFromDefault();
        rig.Car();
        // Gathers each clip path that a match can ask for. OfType drops the nulls of grounds
        // without a sound, and Distinct the paths that grounds share.
        var paths = CarEffects.I!.crashAudio.Concat(CarEffects.I.blowoutClip).Concat(CarEffects.I.exhaustFlameClips)
            .Concat(GameSettings.I!.groundTypes.SelectMany(g => new[] { g.skidSound, g.wheelSound }))
            .OfType<string>().Distinct().ToList();
        Assert.Contains("Sounds/Crash1", paths);
        Assert.Contains("Sounds/SkidAsphalt", paths);
        rig.Car(player: false); // a second car finds them made
        // The counter covers this thread only, and a foreach over a List allocates nothing itself.
        // A zero difference therefore means that each Clip call found an existing clip.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var path in paths) CarAudio.Clip(path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
