/*
 * Checks the sounds and music the game synthesizes, working directly on their sample arrays. The
 * tests cover loudness, sample range, repeatability, the shape of clips and the seams of loops.
 * One test also loads the game's databases and looks up every sound path they name in SoundBank,
 * so a renamed or missing sound shows up here.
 */
using Smashvale.Game.Content.Sounds;

namespace Smashvale.Game.Tests.Content;

public class SoundSynthTests
{
    /// <summary>
    /// Root mean square of the samples, used as loudness. The sum is kept in double so long clips
    /// lose little precision, and an empty span gives 0 instead of dividing by zero.
    /// </summary>
    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Fact]
    public void Every_made_sound_is_audible_within_range_and_the_same_each_time()
    {
        foreach (var path in SoundBank.Paths)
        {
            var s = SoundBank.Samples(path)!;
            // A fiftieth of the sample rate is 20 ms, the length each clip must exceed.
            Assert.True(s.Length > SoundSynth.SampleRate / 50, path);
            Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, path));
            Assert.True(Rms(s) > 0.02f, $"{path} is too quiet");
        }
        // The argument alone decides the crash: the same number gives identical samples, another
        // number different ones.
        Assert.Equal(SoundSynth.Crash(2), SoundSynth.Crash(2));
        Assert.NotEqual(SoundSynth.Crash(1), SoundSynth.Crash(2));
        Assert.Null(SoundBank.Samples("Sounds/Nothing"));
    }

    [Fact]
    public void Every_sound_the_databases_name_is_made()
    {
        // The databases live in the current world, so a host must exist before they are
        // initialized.
        using var host = new Smashvale.Engine.Host.HeadlessHost();
        Smashvale.Game.Vehicles.CarEffects.InitializeFromDefault();
        Smashvale.Game.Core.GameSettings.InitializeFromDefault();
        var fx = Smashvale.Game.Vehicles.CarEffects.I!;
        var settings = Smashvale.Game.Core.GameSettings.I!;
        string?[] named = [.. fx.crashAudio, fx.windClip, fx.brakeClip, fx.NOSClip, fx.turboClip, fx.blowClip, fx.skidClip, fx.reversingClip,
            .. fx.gearShiftingClips, .. fx.blowoutClip, .. fx.exhaustFlameClips,
            .. settings.groundTypes.SelectMany(g => new[] { g.wheelSound, g.skidSound })];
        Assert.All(named, path => Assert.NotNull(SoundBank.Clip(path)));
    }

    [Fact]
    public void Engine_tones_loop_on_whole_cycles_and_rise_with_their_firing_rate()
    {
        var idle = SoundSynth.EngineTone(40f);
        var high = SoundSynth.EngineTone(120f);
        // One firing cycle in whole samples. The tone must hold a whole number of them, or the
        // loop would jump where it restarts.
        int period = (int)MathF.Round(SoundSynth.SampleRate / 40f);
        Assert.Equal(0, idle.Length % period);
        // The loop's end runs into its start like any other cycle boundary.
        Assert.True(MathF.Abs(idle[^1] - idle[period - 1]) < 1e-4f);
        // Each repeats at its own firing period.
        int highPeriod = (int)MathF.Round(SoundSynth.SampleRate / 120f);
        // Strides of 13 and 17 check a spread of positions without comparing every sample, and the
        // bound keeps the second index inside the array.
        for (int i = 0; i + highPeriod < high.Length; i += 13) Assert.Equal(high[i], high[i + highPeriod], 5);
        for (int i = 0; i + period < idle.Length; i += 17) Assert.Equal(idle[i], idle[i + period], 5);
        Assert.True(Rms(high) > 0.1f && Rms(idle) > 0.1f);
    }

    [Fact]
    public void Clips_start_and_end_quietly_and_crashes_die_away()
    {
        foreach (var s in new[] { SoundSynth.Beep(), SoundSynth.StartBeep(), SoundSynth.Coin(), SoundSynth.UiClick(), SoundSynth.Crash(1) })
        {
            Assert.True(MathF.Abs(s[0]) < 0.05f && MathF.Abs(s[^1]) < 0.05f);
        }
        var crash = SoundSynth.Crash(1);
        int q = crash.Length / 4;
        // Compares the first quarter with everything from the third quarter mark on, including the
        // few samples left over when the length does not divide by four.
        Assert.True(Rms(crash.AsSpan(0, q)) > 4 * Rms(crash.AsSpan(3 * q)));
        Assert.True(SoundSynth.StartBeep().Length > 2 * SoundSynth.Beep().Length);
    }

    [Fact]
    public void Music_loops_last_their_bars_and_differ()
    {
        Assert.True(MusicSynth.All.Count >= 3);
        var loops = MusicSynth.All.Select(MusicSynth.Render).ToList();
        for (int i = 0; i < loops.Count; i++)
        {
            var song = MusicSynth.All[i];
            // The cast drops any fraction of a sample, so a renderer that rounds up would fail
            // here.
            Assert.Equal((int)(MusicSynth.LoopSeconds(song) * SoundSynth.SampleRate), loops[i].Length);
            Assert.InRange(MusicSynth.LoopSeconds(song), 5f, 20f);
            // Notes wrap round, so the seam is no louder a step than the music itself makes.
            float seam = MathF.Abs(loops[i][0] - loops[i][^1]);
            // The largest step between neighbouring samples inside the loop, which is the limit
            // for the step from its last sample back to its first.
            float typical = 0f;
            for (int k = 1; k < loops[i].Length; k++) typical = MathF.Max(typical, MathF.Abs(loops[i][k] - loops[i][k - 1]));
            Assert.True(seam <= typical);
        }
        Assert.Equal(3, SoundBank.MenuPlaylist.Length);
        Assert.All(SoundBank.MenuPlaylist, p => Assert.NotNull(SoundBank.Samples(p)));
    }
}
