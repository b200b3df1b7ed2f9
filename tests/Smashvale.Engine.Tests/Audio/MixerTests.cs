/*
 * Checks the sound mixer by numbers: clips are generated from formulas, sources are placed around
 * a listener, and the mixed samples are compared with gains worked out by hand. A HeadlessHost has
 * to exist before any source or listener is made, since AudioMixer.Current works on its world.
 * Buffers hold left and right samples in turn, so 64 floats are 32 frames. A changed gain ramps
 * over one block, which is why many checks look at the end of a buffer or mix twice. Playback time
 * moves on either through RunFor or through Mix itself.
 */
using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// A clip of one constant value has no phase, so an output sample is simply that value times
    /// the gain.
    /// </summary>
    static AudioClip Constant(float value, float seconds = 1f, int rate = AudioMixer.DefaultSampleRate) =>
        AudioClip.Generate("dc", seconds, rate, _ => value);

    /// <summary>
    /// Makes a scene object with a source and starts it. The init callback runs before Play, so
    /// volume, distances and looping are in place when the sound begins.
    /// </summary>
    static AudioSource Source(AudioClip clip, Vector3 at, Action<AudioSource>? init = null)
    {
        var obj = new SceneObject("source") { Position = at };
        var s = obj.AddComponent<AudioSource>(a => { a.Clip = clip; init?.Invoke(a); });
        s.Play();
        return s;
    }

    /// <summary>
    /// With no yaw the listener faces +z, which puts +x on its right; the panning test relies on
    /// this.
    /// </summary>
    static AudioListener Listener(Vector3 at, float yawDegrees = 0f)
    {
        var obj = new SceneObject("ears") { Position = at };
        obj.Transform.Rotation = Rotation.Euler(0f, yawDegrees, 0f);
        return obj.AddComponent<AudioListener>();
    }

    [Theory]
    [InlineData(1f, 1f)]        // inside the minimum distance
    [InlineData(2f, 1f)]        // at the minimum
    [InlineData(10f, 0.16667f)] // between: (2/10 − 2/50) / (1 − 2/50)
    [InlineData(26f, 0.03846f)]
    [InlineData(50f, 0f)]       // silent at the maximum
    [InlineData(80f, 0f)]       // and beyond it
    public void A_positional_source_fades_from_full_at_its_minimum_to_silence_at_its_maximum(float distance, float gain)
    {
        using var host = new HeadlessHost();
        Listener(Vector3.Zero);
        // Straight ahead of the listener, so panning leaves both ears equal and only distance
        // counts. At 26 the gain is (2/26 − 0.04) / 0.96 = 0.0385.
        var s = Source(Constant(0.5f), new Vector3(0, 0, distance), a => { a.SpatialBlend = 1f; a.MinDistance = 2f; a.MaxDistance = 50f; a.Loop = true; });
        var (l, r) = AudioMixer.Current.GainsOf(s);
        Assert.Equal(gain, l, 4);
        Assert.Equal(gain, r, 4);

        var buffer = new float[64];
        AudioMixer.Current.Mix(buffer);
        Assert.Equal(0.5f * gain, buffer[^1], 4);
    }

    [Fact]
    public void Panning_follows_the_listeners_turn_and_a_spatial_blend_of_half_meets_halfway()
    {
        using var host = new HeadlessHost();
        var ears = Listener(Vector3.Zero);
        // At 5 units it is inside its minimum distance of 10, so the distance gain is 1 and only
        // panning shows in the result.
        var right = Source(Constant(0.5f), new Vector3(5, 0, 0), a => { a.SpatialBlend = 1f; a.MinDistance = 10f; });
        var (l, r) = AudioMixer.Current.GainsOf(right);
        // The ear towards the source stays at full gain; the other loses PanDepth.
        Assert.Equal((1f - SpatialAudio.PanDepth, 1f), (l, r));

        ears.Transform.Rotation = Rotation.Euler(0f, 90f, 0f); // now facing +x: the source is straight ahead
        (l, r) = AudioMixer.Current.GainsOf(right);
        Assert.Equal(l, r, 4);

        ears.Transform.Rotation = Rotation.Euler(0f, 180f, 0f); // facing −z: the source is on the left
        (l, r) = AudioMixer.Current.GainsOf(right);
        Assert.True(l > r);

        // Beyond the maximum distance the positional part is 0, while the flat part is 1: half of
        // each gives 0.5.
        var far = Source(Constant(0.5f), new Vector3(0, 0, 100), a => { a.SpatialBlend = 0.5f; a.MinDistance = 1f; a.MaxDistance = 50f; });
        (l, r) = AudioMixer.Current.GainsOf(far);
        Assert.Equal(0.5f, l, 4);
        Assert.Equal(0.5f, r, 4);
    }

    [Fact]
    public void The_mix_sums_flat_sources_at_their_volume_times_the_master_volume_and_clamps()
    {
        using var host = new HeadlessHost();
        Source(Constant(0.5f), Vector3.Zero, a => a.Volume = 0.5f);
        Source(Constant(0.5f), Vector3.Zero, a => a.Volume = 2f); // clamped to 1
        var buffer = new float[8];
        AudioMixer.Current.Mix(buffer);
        // 0.5 × 0.5 + 0.5 × 1 = 0.75. The first samples are checked too, so a newly started source
        // begins at its gain without a ramp from silence.
        Assert.All(buffer, v => Assert.Equal(0.75f, v, 4));

        // The master volume scales the whole sum: 0.75 × 0.2 = 0.15.
        AudioListener.Volume = 0.2f;
        AudioMixer.Current.Mix(buffer);
        Assert.Equal(0.15f, buffer[^1], 4); // gains ramp from the last block over this one

        AudioListener.Volume = 1f;
        Source(Constant(0.5f), Vector3.Zero);
        // This block still ramps the master volume up from 0.2; only the one after it is steady
        // enough to check sample by sample.
        AudioMixer.Current.Mix(buffer);
        AudioMixer.Current.Mix(buffer);
        Assert.All(buffer, v => Assert.Equal(1f, v)); // 1.25 clamps to full scale
    }

    [Fact]
    public void Pitch_and_looping_decide_when_a_clip_ends_on_the_real_clock()
    {
        using var host = new HeadlessHost();
        host.World.Clock.TimeScale = 0f; // sound runs on real time
        var normal = Source(Constant(0.1f, 1f), Vector3.Zero);
        // At double pitch the one-second clip is over after 0.5 seconds, before the first check at
        // 0.6.
        var fast = Source(Constant(0.1f, 1f), Vector3.Zero, a => a.Pitch = 2f);
        var looping = Source(Constant(0.1f, 1f), Vector3.Zero, a => a.Loop = true);
        host.RunFor(0.6f);
        Assert.Equal((true, false, true), (normal.IsPlaying, fast.IsPlaying, looping.IsPlaying));
        Assert.Equal(0.6f, normal.Time, 2);
        host.RunFor(0.6f);
        Assert.Equal((false, true), (normal.IsPlaying, looping.IsPlaying));
        // After 1.2 seconds the loop has wrapped once, leaving 0.2.
        Assert.Equal(0.2f, looping.Time, 2);
        Assert.Equal(1f, looping.ClipLength, 3);
    }

    [Fact]
    public void A_silent_or_distant_voice_is_not_rendered_but_keeps_time_and_comes_back_at_its_place()
    {
        using var host = new HeadlessHost();
        Listener(Vector3.Zero);
        // The value rises with time, so a sample tells which place in the clip is being played.
        var ramp = AudioClip.Generate("ramp", 1f, AudioMixer.DefaultSampleRate, t => t * 0.5f);
        var muted = Source(ramp, Vector3.Zero, a => a.Mute = true);
        // Ten times farther than its maximum distance, so its gain is 0 although it is not muted.
        var far = Source(ramp, new Vector3(500, 0, 0), a => { a.SpatialBlend = 1f; a.MaxDistance = 50f; });
        var stereo = new float[AudioMixer.DefaultSampleRate]; // half a second of both ears
        var mixer = AudioMixer.Current;
        mixer.Mix(stereo);
        Assert.All(stereo, v => Assert.Equal(0f, v));
        Assert.Equal(0.5f, muted.Time, 2);
        Assert.Equal(0.5f, far.Time, 2);

        muted.Mute = false;
        // Stopped so that the unmuted source alone makes up the next block.
        far.Stop();
        // 2048 floats are 1024 frames, and the ramp climbs a little in that time, so the range
        // below reaches above 0.25.
        mixer.Mix(stereo.AsSpan(0, 2048));
        // The ramp resumes where real time left it (0.25 at half a second), after the first block's fade-in.
        Assert.InRange(stereo[2047], 0.24f, 0.27f);
    }

    [Fact]
    public void A_close_scene_sounds_exactly_like_the_plain_sum_of_its_voices()
    {
        using var host = new HeadlessHost();
        // The turned head gives the voices different gains in the two ears, so swapped channels
        // would show.
        Listener(Vector3.Zero, yawDegrees: 30f);
        var rate = AudioMixer.DefaultSampleRate;
        var near = new List<AudioSource>();
        for (int k = 0; k < 8; k++)
        {
            float hz = 80f + 37f * k, angle = k * 0.8f, distance = 1f + 3f * k;
            var tone = AudioClip.Generate($"tone{k}", 1f, rate, t => 0.1f * MathF.Sin(2 * MathF.PI * hz * t));
            // The volumes run from 0.4 to 0.89 and add up to 5.16. With tones of 0.1 the sum stays
            // below 0.52, so clamping cannot disturb the comparison.
            near.Add(Source(tone, new Vector3(MathF.Cos(angle), 0.3f, MathF.Sin(angle)) * distance,
                a => { a.SpatialBlend = 1f; a.MinDistance = 2f; a.MaxDistance = 60f; a.Loop = true; a.Volume = 0.4f + 0.07f * k; }));
        }
        var mixer = AudioMixer.Current;
        var buffer = new float[2 * 1500];
        mixer.Mix(buffer); // past the first block's fade-in
        // Places and gains must be read between the two mixes: Mix moves Time on, and the sum
        // below has to start at the frame where the second block starts.
        var start = near.Select(s => (int)Math.Round(s.Time * rate)).ToArray();
        var gains = near.Select(mixer.GainsOf).ToArray();
        mixer.Mix(buffer);

        Assert.Equal(near.Count, mixer.VoicesRendered);
        for (int i = 0; i < buffer.Length / 2; i++)
        {
            float left = 0f, right = 0f;
            for (int k = 0; k < near.Count; k++)
            {
                // Each clip lasts one second and so has as many frames as the rate; the remainder
                // wraps the position as looping does.
                float x = near[k].Clip!.Sample((start[k] + i) % rate, 0);
                left += x * gains[k].left;
                right += x * gains[k].right;
            }
            // Even entries are the left ear, odd ones the right.
            Assert.Equal(left, buffer[2 * i], 5);
            Assert.Equal(right, buffer[2 * i + 1], 5);
        }
    }

    [Fact]
    public void Past_the_voice_cap_only_the_loudest_are_rendered_and_an_inaudible_voice_is_skipped_but_keeps_time()
    {
        using var host = new HeadlessHost();
        Listener(Vector3.Zero);
        var mixer = AudioMixer.Current;
        var buffer = new float[2 * 512];
        // A voice whose gain could not move one 16-bit step is skipped; one just above it is mixed.
        var whisper = Source(Constant(0.5f), Vector3.Zero, a => { a.Loop = true; a.Volume = AudioMixer.AudibleGain * 0.9f; });
        mixer.Mix(buffer);
        Assert.Equal(0, mixer.VoicesRendered);
        // The buffer of 1024 floats is 512 frames, and the skipped voice must have moved on by
        // exactly that much.
        Assert.Equal(512f / AudioMixer.DefaultSampleRate, whisper.Time, 5);
        whisper.Volume = AudioMixer.AudibleGain * 1.5f;
        mixer.Mix(buffer);
        Assert.Equal(1, mixer.VoicesRendered);
        // Stopped so that it takes no place under the cap and adds nothing to the sum that
        // follows.
        whisper.Stop();

        // A crowd beyond the cap: distance orders them, the farthest four are left out.
        var crowd = Enumerable.Range(0, AudioMixer.MaxVoices + 4)
            .Select(k => Source(Constant(0.01f), new Vector3(0, 0, 3f + k), a => { a.SpatialBlend = 1f; a.MinDistance = 2f; a.MaxDistance = 100f; a.Loop = true; }))
            .ToList();
        // Each source in the crowd stands one unit farther away, beyond the minimum distance, so
        // order in the list is also order of loudness.
        mixer.Mix(buffer);
        Assert.Equal(AudioMixer.MaxVoices, mixer.VoicesRendered);
        // The sources are straight ahead, so the left gain stands for both ears. Only the first
        // MaxVoices may count; a fifth-last voice missing or a fourth-last one mixed in would
        // change the sum.
        float heard = crowd.Take(AudioMixer.MaxVoices).Sum(s => 0.01f * mixer.GainsOf(s).left);
        Assert.Equal(heard, buffer[^2], 5); // the full mix, the farthest four silent (faded in from nothing)

        // Ties at the cut are admitted only up to the cap.
        foreach (var s in crowd) s.Transform.Position = new Vector3(0, 0, 5f);
        mixer.Mix(buffer);
        // The move to distance 5 changes the gains, so the first block holds the ramps and this
        // one the settled state.
        mixer.Mix(buffer);
        Assert.Equal(AudioMixer.MaxVoices, mixer.VoicesRendered);

        // When the near ones stop, a left-out voice returns at its place in time, faded in.
        var left = crowd[^1];
        foreach (var s in crowd.SkipLast(1)) s.Stop();
        // Inside its minimum distance of 2, so its gain is 1 and the block ends at the clip's own
        // 0.01.
        left.Transform.Position = new Vector3(0, 0, 1f);
        mixer.Mix(buffer);
        Assert.Equal(1, mixer.VoicesRendered);
        Assert.Equal(0.01f, buffer[^2], 5);
        // The block starts near zero, at most a tenth of the final 0.01: a returning voice ramps
        // up from silence, which avoids a click.
        Assert.InRange(buffer[0], 0f, 0.001f);
    }

    [Fact]
    public void Sources_joining_mid_match_grow_the_mixers_tables_before_mixing_so_a_mix_allocates_nothing()
    {
        using var host = new HeadlessHost();
        Listener(Vector3.Zero);
        var mixer = AudioMixer.Current;
        var buffer = new float[2 * 512];
        var clip = Constant(0.01f);
        // Crash sounds appear one by one, past the tables' first size and then past their second.
        for (int k = 0; k < 100; k++) Source(clip, new Vector3(0, 0, k), a => a.Loop = true);
        mixer.Mix(buffer); // the first mix past the voice cap sets up the runtime's sort once
        // With these 200 there are 300 sources. Any table growth has to happen while they join,
        // not inside the next mix.
        for (int k = 0; k < 200; k++) Source(clip, new Vector3(0, k, 0), a => a.Loop = true);
        // Read after the sources are made, so only the mix is measured. The counter covers this
        // thread alone, so tests running on others do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        mixer.Mix(buffer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(AudioMixer.MaxVoices, mixer.VoicesRendered);
    }

    [Fact]
    public void A_one_shot_object_removes_itself_after_its_clip_and_a_stopped_source_is_silent()
    {
        using var host = new HeadlessHost();
        // The clip lasts 0.25 seconds: its object must still live at 0.2 and be gone at 0.3.
        var shot = AudioSource.PlayClipAtPoint(Constant(0.3f, 0.25f), new Vector3(1, 2, 3));
        var held = Source(Constant(0.3f), Vector3.Zero);
        // Plays over the source's own clip and ends after 0.1 seconds.
        held.PlayOneShot(Constant(0.2f, 0.1f));
        host.RunFor(0.2f);
        Assert.True(shot.Owner.IsAlive);
        host.RunFor(0.1f);
        Assert.False(shot.Owner.IsAlive);

        // The source's own one-second clip still has 0.7 seconds to go, so the silence below comes
        // from Stop and not from the clip's end.
        held.Stop();
        Assert.False(held.IsPlaying);
        var buffer = new float[16];
        AudioMixer.Current.Mix(buffer);
        Assert.All(buffer, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void The_high_pass_filter_removes_a_steady_tone_below_its_cutoff_and_passes_one_above()
    {
        // Plays one wave through the filter and returns the root mean square of the output. Each
        // call has its own host, so the tone of one call is not heard in the next.
        float Rms(Func<float, float> wave)
        {
            using var host = new HeadlessHost();
            var s = Source(AudioClip.Generate("tone", 1f, AudioMixer.DefaultSampleRate, wave), Vector3.Zero, a => a.Loop = true);
            s.Owner.AddComponent<HighPassFilter>(f => { f.CutoffFrequency = 2000f; f.Resonance = 1f; });
            var buffer = new float[8192];
            AudioMixer.Current.Mix(buffer); // let the filter settle
            AudioMixer.Current.Mix(buffer);
            return MathF.Sqrt(buffer.Sum(v => v * v) / buffer.Length);
        }
        float low = Rms(t => 0.5f * MathF.Sin(2 * MathF.PI * 100f * t));
        float high = Rms(t => 0.5f * MathF.Sin(2 * MathF.PI * 12000f * t));
        // Unfiltered, the tone would measure 0.354. A first-order filter would still leave about
        // 0.354 × 100 / 2000 = 0.018, so this limit demands a steeper slope.
        Assert.True(low < 0.002f, $"100 Hz leaked through at rms {low}");
        Assert.InRange(high, 0.33f, 0.38f); // 0.5/√2, nearly untouched
    }

    [Fact]
    public void Wav_files_decode_to_clips_and_a_broken_file_is_logged_and_gives_none()
    {
        var pcm = new short[] { 0, 16384, -16384, 32767 }; // two stereo frames
        var wav = new MemoryStream();
        var w = new BinaryWriter(wav);
        // The size after "RIFF" counts what follows it: 36 bytes of headers plus 8 of samples, 44
        // here. BinaryWriter writes little-endian, as the format requires.
        w.Write("RIFF"u8); w.Write(36 + pcm.Length * 2); w.Write("WAVE"u8);
        // Describes uncompressed 16-bit stereo. The fields depend on each other: 2 channels of 2
        // bytes make 4 bytes a frame, and 22050 frames a second make 22050 × 4 bytes.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(22050); w.Write(22050 * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(pcm.Length * 2);
        foreach (var s in pcm) w.Write(s);
        var clip = AudioClip.FromWav("beep", wav.ToArray());
        Assert.NotNull(clip);
        // Four samples over two channels make two frames.
        Assert.Equal((2, 2, 22050), (clip.Frames, clip.Channels, clip.SampleRate));
        // Sample takes the frame, then the channel. Frame 0, channel 1 is the second number: 16384
        // / 32768 = 0.5.
        Assert.Equal(0.5f, clip.Sample(0, 1), 3);
        Assert.Equal(-0.5f, clip.Sample(1, 0), 3);

        using var log = Log.Capture();
        // Carries the right signatures but no usable chunks, so looking at the first bytes alone
        // would not reject it.
        Assert.Null(AudioClip.FromWav("junk", "RIFF....WAVEjunk"u8));
        // A missing file has its own message, and like broken data it gives null instead of
        // throwing.
        Assert.Null(AudioClip.LoadWav("/nonexistent/sound.wav"));
        Assert.True(log.Contains("'junk' is not a usable WAV file", LogLevel.Error));
        Assert.True(log.Contains("cannot read sound file", LogLevel.Error));
    }
}
