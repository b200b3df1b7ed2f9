using System.Numerics;
using System.Runtime.CompilerServices;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Audio;

/// <summary>Where the mix goes: the window backend's sound stream pulls samples from the mixer.</summary>
public interface IAudioOutput
{
    /// <summary>Called once per frame; mixes as many samples as the device wants with <see cref="AudioMixer.Mix"/>.</summary>
    void Pump(AudioMixer mixer);
}

/// <summary>
/// The world's software mixer: every playing source, resampled for pitch, filtered, attenuated and
/// panned relative to the listener, summed into interleaved stereo floats; voices too quiet to hear,
/// and past <see cref="MaxVoices"/> all but the loudest, only move on in time. With an output attached
/// the output pulls the mix; without one (headless, or no sound device) playback still advances on
/// real time so that sounds end, loop and remove themselves exactly as they would when heard.
/// </summary>
public sealed class AudioMixer : IWorldModule
{
    public const int DefaultSampleRate = 44100;
    const int ChunkFrames = 512;

    /// <summary>
    /// The quietest gain still mixed: a quarter of one step of 16-bit output, so a voice under it could
    /// not move a single output sample even at full scale.
    /// </summary>
    public const float AudibleGain = 1f / (32768f * 4f);

    /// <summary>
    /// Voices mixed at once. A crowd of distant engines is a murmur under the nearest few; past this
    /// count only the loudest are rendered, and the others fade out and move on silently.
    /// </summary>
    public const int MaxVoices = 16;

    // Squared distances this far past the maximum are beyond it whatever the rounding of the listener's turn.
    const float FarMargin = 1.0001f;

    readonly List<AudioSource> sources = [];
    readonly List<AudioListener> listeners = [];
    readonly List<AudioSource> finished = [];
    readonly float[] scratch = new float[ChunkFrames * 2];
    (float left, float right)[] targets = new (float, float)[64];
    float[] ranked = new float[64];
    int cutTies;
    float masterVolume = 1f;
    int sampleRate = DefaultSampleRate;

    public int Order => 200;

    /// <summary>Output sample rate (the backend sets its stream's rate here).</summary>
    public int SampleRate { get => sampleRate; set => sampleRate = Math.Clamp(value, 8000, 192000); }

    public float MasterVolume { get => masterVolume; set => masterVolume = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f; }
    public bool Paused { get; set; }
    public IAudioOutput? Output { get; set; }
    public int SourceCount => sources.Count;

    /// <summary>Sources rendered by the last <see cref="Mix"/> (the rest were silent, out of range or too quiet to hear).</summary>
    public int VoicesRendered { get; private set; }

    /// <summary>The listener heard from: the most recently enabled one.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    public static AudioMixer Of(World world) => world.GetModule<AudioMixer>() ?? world.AddModule(new AudioMixer());
    public static AudioMixer Current => Of(World.Current);

    internal void AddSource(AudioSource s)
    {
        if (sources.Contains(s)) return;
        sources.Add(s);
        // The per-source tables grow with the sources (a crash sound joining mid-match), so that mixing never allocates.
        if (targets.Length < sources.Count) GrowTables(sources.Count);
    }

    void GrowTables(int count)
    {
        int size = Math.Max(count, targets.Length * 2);
        targets = new (float, float)[size];
        ranked = new float[size];
    }

    internal void RemoveSource(AudioSource s) => sources.Remove(s);
    internal void AddListener(AudioListener l) { listeners.Remove(l); listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    void IWorldModule.OnFrameEnd(World world)
    {
        if (Output != null) Output.Pump(this);
        else Advance(world.Clock.UnscaledDelta);
        RemoveFinished(world);
    }

    /// <summary>Fills <paramref name="stereo"/> (interleaved left, right) with the next samples of the mix.</summary>
    // The mixing loops are compiled optimised from their first call: sound plays from the first frame,
    // long before tiered compilation would get round to them, and a slow mix is heard as a crackle.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        if (Paused) return;
        // Nothing moves while one buffer is mixed, so every block of it shares the same target gains.
        float cutoff = AudibleCutoff();
        for (int start = 0; start < stereo.Length; start += ChunkFrames * 2)
        {
            var block = stereo.Slice(start, Math.Min(ChunkFrames * 2, stereo.Length - start));
            int rendered = 0, atCutoff = 0;
            for (int i = 0; i < sources.Count; i++)
            {
                var s = sources[i];
                var (tl, tr) = targets[i];
                float loudness = MathF.Max(tl, tr);
                // Below the cut the voice fades out over this block and is then skipped like a silent one.
                bool heard = loudness > cutoff || (loudness == cutoff && loudness >= AudibleGain && atCutoff++ < cutTies);
                if (!heard) { tl = 0f; tr = 0f; }
                if (MixSource(s, block, tl, tr)) rendered++;
            }
            if (start == 0) VoicesRendered = rendered;
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    /// <summary>
    /// Works out every source's target gains for this buffer and returns the loudness a voice needs
    /// to be heard: <see cref="AudibleGain"/>, or, when more voices than <see cref="MaxVoices"/> pass it,
    /// the loudness of the quietest of the loudest <see cref="MaxVoices"/> (ties at that loudness are
    /// admitted in source order up to the cap, counted in <see cref="cutTies"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float AudibleCutoff()
    {
        GetListenerPose(out var listenerPos, out var toListener);
        if (targets.Length < sources.Count) GrowTables(sources.Count);
        int audible = 0;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            var gains = s.paused || !s.IsPlaying ? (0f, 0f) : TargetGains(s, listenerPos, toListener);
            targets[i] = gains;
            float loudness = MathF.Max(gains.Item1, gains.Item2);
            if (loudness >= AudibleGain) ranked[audible++] = loudness;
        }
        cutTies = int.MaxValue;
        if (audible <= MaxVoices) return AudibleGain;
        var loudest = ranked.AsSpan(0, audible);
        loudest.Sort();
        float cutoff = loudest[audible - MaxVoices];
        int above = 0;
        foreach (float x in loudest) if (x > cutoff) above++;
        cutTies = MaxVoices - above;
        return cutoff;
    }

    /// <summary>Moves every playing sound on by <paramref name="seconds"/> without producing samples.</summary>
    public void Advance(float seconds)
    {
        if (Paused || seconds <= 0f) return;
        double outFrames = seconds * (double)sampleRate;
        foreach (var s in sources)
            if (!s.paused) AdvanceSource(s, outFrames);
    }

    void AdvanceSource(AudioSource s, double outFrames)
    {
        AdvanceVoice(ref s.main, s.Pitch, outFrames, s.Loop);
        var shots = s.oneShots;
        for (int k = 0; k < shots.Count; k++)
        {
            var v = shots[k];
            AdvanceVoice(ref v, s.Pitch, outFrames, false);
            shots[k] = v;
        }
    }

    /// <summary>The gains a source gets in the left and right ear now (volume, master, distance and pan).</summary>
    public (float left, float right) GainsOf(AudioSource s)
    {
        GetListenerPose(out var pos, out var toListener);
        return TargetGains(s, pos, toListener);
    }

    void GetListenerPose(out Vector3 position, out Quaternion toListener)
    {
        var l = Listener;
        if (l == null || !l.IsAlive) { position = Vector3.Zero; toListener = Quaternion.Identity; return; }
        position = l.Transform.Position;
        toListener = Quaternion.Inverse(l.Transform.Rotation);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    (float left, float right) TargetGains(AudioSource s, Vector3 listenerPos, Quaternion toListener)
    {
        if (s.Mute || !s.IsAlive) return (0f, 0f);
        float gain = s.Volume * masterVolume;
        if (gain == 0f) return (0f, 0f);
        float blend = s.SpatialBlend;
        float pan = 0f;
        if (blend > 0f)
        {
            var offset = s.Transform.Position - listenerPos;
            // Clearly past its maximum distance a fully positional source is silent: no turn, pan or curve to work out.
            if (blend == 1f && offset.LengthSquared() > s.MaxDistance * s.MaxDistance * FarMargin) return (0f, 0f);
            var local = Vector3.Transform(offset, toListener);
            float att = SpatialAudio.Attenuation(local.Length(), s.MinDistance, s.MaxDistance);
            gain *= 1f + (att - 1f) * blend;
            pan = SpatialAudio.Pan(local) * blend;
        }
        var (l, r) = SpatialAudio.PanGains(pan);
        return (gain * l, gain * r);
    }

    /// <summary>Mixes one source into <paramref name="block"/> at the given target gains; false when it was silent and only moved on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool MixSource(AudioSource s, Span<float> block, float tl, float tr)
    {
        if (s.paused || !s.IsPlaying) { s.hasLastGain = false; return false; }
        int frames = block.Length / 2;
        if (tl == 0f && tr == 0f && (!s.hasLastGain || (s.lastLeft == 0f && s.lastRight == 0f)))
        {
            // Silent, out of range or too quiet for the whole block: move the voices on without rendering them.
            AdvanceSource(s, frames);
            s.lastLeft = 0f; s.lastRight = 0f; s.hasLastGain = true;
            return false;
        }
        var hp = s.Owner.GetComponent<HighPassFilter>();
        bool filtered = hp != null && hp.IsActiveAndEnabled;
        float gl = s.hasLastGain ? s.lastLeft : tl, gr = s.hasLastGain ? s.lastRight : tr;
        // Gains ramp across the block so volume and pan changes do not click.
        float dl = (tl - gl) / frames, dr = (tr - gr) / frames;
        if (!filtered && AllMono(s))
        {
            // Mono voices (every synthesised sound) are rendered once and panned into both ears.
            var mono = scratch.AsSpan(0, frames);
            mono.Clear();
            RenderMono(ref s.main, s.Pitch, s.Loop, mono);
            MixShots(s, mono, stereo: false);
            for (int i = 0; i < frames; i++)
            {
                gl += dl; gr += dr;
                float x = mono[i];
                block[2 * i] += x * gl;
                block[2 * i + 1] += x * gr;
            }
        }
        else
        {
            var work = scratch.AsSpan(0, block.Length);
            work.Clear();
            RenderVoice(ref s.main, s.Pitch, s.Loop, work);
            MixShots(s, work, stereo: true);
            if (filtered)
            {
                s.filter.Configure(hp!.CutoffFrequency, hp.Resonance, sampleRate);
                s.filter.Process(work);
            }
            for (int i = 0; i < frames; i++)
            {
                gl += dl; gr += dr;
                block[2 * i] += work[2 * i] * gl;
                block[2 * i + 1] += work[2 * i + 1] * gr;
            }
        }
        s.lastLeft = tl; s.lastRight = tr; s.hasLastGain = true;
        return true;
    }

    void MixShots(AudioSource s, Span<float> work, bool stereo)
    {
        var shots = s.oneShots;
        for (int k = 0; k < shots.Count; k++)
        {
            var v = shots[k];
            if (!v.Active) continue;
            if (stereo) RenderVoice(ref v, s.Pitch, false, work);
            else RenderMono(ref v, s.Pitch, false, work);
            shots[k] = v;
        }
    }

    static bool AllMono(AudioSource s)
    {
        if (s.main.Active && s.main.Clip is { Channels: not 1 }) return false;
        foreach (var v in s.oneShots)
            if (v.Active && v.Clip is { Channels: not 1 }) return false;
        return true;
    }

    /// <summary>A mono voice into a mono buffer: the same resampling as <see cref="RenderVoice"/>, one channel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RenderMono(ref Voice v, float pitch, bool loop, Span<float> work)
    {
        var clip = v.Clip;
        if (!v.Active || clip == null) return;
        double step = pitch * clip.SampleRate / (double)sampleRate;
        if (step <= 0) return;
        var data = clip.Samples;
        int n = clip.Frames;
        float scale = v.VolumeScale;
        double pos = v.Position;
        for (int i = 0; i < work.Length; i++)
        {
            int i0 = (int)pos;
            int i1 = i0 + 1 >= n ? (loop ? 0 : i0) : i0 + 1;
            float t = (float)(pos - i0);
            work[i] += (data[i0] + (data[i1] - data[i0]) * t) * scale;
            pos += step;
            if (pos >= n)
            {
                if (!loop) { v.Active = false; pos = 0; break; }
                pos %= n;
            }
        }
        v.Position = pos;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RenderVoice(ref Voice v, float pitch, bool loop, Span<float> work)
    {
        var clip = v.Clip;
        if (!v.Active || clip == null) return;
        double step = pitch * clip.SampleRate / (double)sampleRate;
        if (step <= 0) return;
        var data = clip.Samples;
        int n = clip.Frames, ch = clip.Channels;
        float scale = v.VolumeScale;
        double pos = v.Position;
        for (int i = 0; i < work.Length; i += 2)
        {
            int i0 = (int)pos;
            int i1 = i0 + 1 >= n ? (loop ? 0 : i0) : i0 + 1;
            float t = (float)(pos - i0);
            float left = data[i0 * ch] + (data[i1 * ch] - data[i0 * ch]) * t;
            float right = ch == 2 ? data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * t : left;
            work[i] += left * scale;
            work[i + 1] += right * scale;
            pos += step;
            if (pos >= n)
            {
                if (!loop) { v.Active = false; pos = 0; break; }
                pos %= n;
            }
        }
        v.Position = pos;
    }

    void AdvanceVoice(ref Voice v, float pitch, double outFrames, bool loop)
    {
        var clip = v.Clip;
        if (!v.Active || clip == null) return;
        double pos = v.Position + outFrames * pitch * clip.SampleRate / sampleRate;
        if (pos >= clip.Frames)
        {
            if (loop) pos %= clip.Frames;
            else { v.Active = false; pos = 0; }
        }
        v.Position = pos;
    }

    void RemoveFinished(World world)
    {
        foreach (var s in sources)
            if (s.RemoveWhenFinished && s.played && !s.paused && !s.IsPlaying) finished.Add(s);
        foreach (var s in finished) world.Destroy(s.Owner);
        finished.Clear();
    }
}
