namespace Smashvale.Game.Content.Sounds;

/// <summary>
/// The game's sound effects, made from code: each call returns mono samples in -1..1 at
/// <see cref="SampleRate"/>. Same arguments, same samples.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    static int Samples(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

    /// <summary>
    /// A loopable engine tone: the firing pulse at <paramref name="firingHz"/> with its harmonics and a
    /// little combustion noise. The length is a whole number of cycles, so it loops without a click.
    /// </summary>
    public static float[] EngineTone(float firingHz, float roughness = 0.15f, float approxSeconds = 1f, int seed = 1)
    {
        int cycles = Math.Max(1, (int)MathF.Round(firingHz * approxSeconds));
        int period = Math.Max(8, (int)MathF.Round(SampleRate / firingHz));
        int n = period * cycles;
        var s = new float[n];
        var noise = new Noise(seed);
        // Noise shaped per cycle (same pattern each cycle) keeps the loop seamless.
        var raw = new float[period];
        for (int i = 0; i < period; i++) raw[i] = noise.Next();
        // Smoothed round the cycle twice, so its end leads into its start.
        var cycleNoise = new float[period];
        float smooth = 0f;
        for (int i = 0; i < 2 * period; i++) cycleNoise[i % period] = smooth += (raw[i % period] - smooth) * 0.3f;
        for (int i = 0; i < n; i++)
        {
            int k = i % period;
            float phase = k / (float)period;
            float pulse = MathF.Exp(-phase * 6f) * 2f - 0.6f;
            float tone = 0.55f * MathF.Sin(Tau * phase) + 0.3f * MathF.Sin(2 * Tau * phase + 0.5f)
                       + 0.18f * MathF.Sin(3 * Tau * phase + 1.1f) + 0.1f * MathF.Sin(5 * Tau * phase);
            s[i] = 0.45f * tone + 0.25f * pulse + roughness * cycleNoise[k];
        }
        return Normalize(s, 0.8f);
    }

    /// <summary>A crash: a burst of crunching noise with metal ringing, falling off over <paramref name="seconds"/>.</summary>
    public static float[] Crash(int seed, float seconds = 0.9f)
    {
        int n = Samples(seconds);
        var s = new float[n];
        var noise = new Noise(seed);
        float[] ring = [310f + 40f * (seed % 5), 742f + 31f * (seed % 3), 1375f + 57f * (seed % 4)];
        float low = 0f, band = 0f;
        float crunchRate = 18f + 6f * (seed % 4);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t * 7f);
            float w = noise.Next();
            low += (w - low) * 0.12f;
            band += (w - band) * 0.5f;
            // Crunches: the noise comes in rough grains, like metal folding.
            float grain = 0.6f + 0.4f * MathF.Sin(Tau * crunchRate * t + 3f * noise.Next() * 0.1f);
            float metal = 0f;
            for (int r = 0; r < ring.Length; r++) metal += MathF.Sin(Tau * ring[r] * t) * MathF.Exp(-t * (4f + 3f * r)) / (r + 1);
            float thump = MathF.Sin(Tau * 55f * t) * MathF.Exp(-t * 18f);
            s[i] = env * (0.9f * low * grain + 0.35f * (band - low)) + 0.35f * metal + 0.8f * thump;
        }
        return Normalize(Fade(s, 0.002f, 0.05f), 0.95f);
    }

    /// <summary>The countdown tick: a short bright beep.</summary>
    public static float[] Beep(float hz = 880f, float seconds = 0.16f) => Tone(hz, seconds, 0.7f);

    /// <summary>The "GO!" clip: a longer, higher beep with a fifth above it.</summary>
    public static float[] StartBeep()
    {
        var a = Tone(1318.5f, 0.55f, 0.5f);
        var b = Tone(1975.5f, 0.55f, 0.25f);
        for (int i = 0; i < a.Length; i++) a[i] += b[i];
        return Normalize(a, 0.8f);
    }

    /// <summary>A coin pick-up: two quick rising square-ish notes.</summary>
    public static float[] Coin()
    {
        int first = Samples(0.07f), n = Samples(0.32f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float hz = i < first ? 987.8f : 1318.5f;
            float local = i < first ? t : t - first / (float)SampleRate;
            float env = i < first ? 1f : MathF.Exp(-local * 9f);
            float sq = MathF.Sin(Tau * hz * t) + 0.33f * MathF.Sin(3 * Tau * hz * t) + 0.2f * MathF.Sin(5 * Tau * hz * t);
            s[i] = 0.5f * env * sq;
        }
        return Normalize(Fade(s, 0.002f, 0.02f), 0.7f);
    }

    /// <summary>A UI click: a tick of noise over a short blip.</summary>
    public static float[] UiClick(float hz = 1500f)
    {
        int n = Samples(0.045f);
        var s = new float[n];
        var noise = new Noise(7);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = MathF.Exp(-t * 400f) * noise.Next() * 0.6f + MathF.Sin(Tau * hz * t) * MathF.Exp(-t * 90f) * 0.5f;
        }
        return Normalize(Fade(s, 0.0005f, 0.005f), 0.6f);
    }

    /// <summary>Tyres sliding: a loop of band-passed hiss with a squeal that wobbles.</summary>
    public static float[] Skid(float seconds = 1f) => NoiseLoop(seconds, 0.35f, 0.8f, 1900f, 0.3f, 11);

    /// <summary>Wind at speed: a loop of low rushing noise.</summary>
    public static float[] Wind(float seconds = 2f) => NoiseLoop(seconds, 0.04f, 0.2f, 0f, 0f, 13);

    /// <summary>Tyres rolling on a surface: a loop of rumble, rougher for loose ground (<paramref name="grit"/> 0..1).</summary>
    public static float[] Road(float grit, int seed) => NoiseLoop(1.5f, 0.02f + 0.05f * grit, 0.1f + 0.5f * grit, 0f, 0f, seed);

    /// <summary>Sliding on loose ground: hiss without the rubber squeal.</summary>
    public static float[] Scrub(float grit, int seed) => NoiseLoop(1f, 0.1f, 0.4f + 0.5f * grit, 0f, 0f, seed);

    /// <summary>A rushing loop for the nitro burn.</summary>
    public static float[] Nitro() => NoiseLoop(1f, 0.25f, 0.9f, 160f, 0.25f, 17);

    /// <summary>The turbo's whistle: a thin tone over a little air.</summary>
    public static float[] Turbo() => NoiseLoop(1f, 0.3f, 0.6f, 2600f, 0.5f, 19);

    /// <summary>Brakes: a short squeal that fades.</summary>
    public static float[] Brake() => Fade(NoiseLoop(0.6f, 0.3f, 0.7f, 3100f, 0.45f, 23), 0.01f, 0.25f);

    /// <summary>The blow-off valve: a falling burst of air.</summary>
    public static float[] Blow()
    {
        var s = NoiseLoop(0.45f, 0.2f, 0.85f, 0f, 0f, 29);
        for (int i = 0; i < s.Length; i++) s[i] *= MathF.Exp(-i / (float)SampleRate * 7f);
        return Fade(s, 0.003f, 0.05f);
    }

    /// <summary>A gear change: a click and a low clunk.</summary>
    public static float[] GearShift(int seed) => Normalize(Fade(Crash(40 + seed, 0.18f), 0.001f, 0.03f), 0.5f);

    /// <summary>A tyre bursting: a hard bang.</summary>
    public static float[] Blowout() => Crash(51, 0.5f);

    /// <summary>An exhaust backfire: a short low pop.</summary>
    public static float[] ExhaustPop(int seed)
    {
        int n = Samples(0.12f);
        var s = new float[n];
        var noise = new Noise(60 + seed);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = (0.7f * MathF.Sin(Tau * (70f + 10f * seed) * t) + 0.5f * noise.Next()) * MathF.Exp(-t * 35f);
        }
        return Normalize(Fade(s, 0.001f, 0.02f), 0.8f);
    }

    /// <summary>The reversing warning: one beep and a pause, as a loop.</summary>
    public static float[] Reversing()
    {
        var beep = Tone(1050f, 0.35f, 0.6f);
        var s = new float[Samples(0.9f)];
        beep.CopyTo(s, 0);
        return s;
    }

    static float[] NoiseLoop(float seconds, float lowRate, float highRate, float squealHz, float squeal, int seed)
    {
        int n = Samples(seconds);
        var s = new float[n];
        var noise = new Noise(seed);
        float low = 0f, high = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float w = noise.Next();
            low += (w - low) * lowRate;
            high += (w - high) * highRate;
            // The wobble runs a whole number of times per loop.
            float wobble = 1f + 0.04f * MathF.Sin(Tau * 3f * i / n);
            float tone = squeal > 0f ? squeal * MathF.Sin(Tau * squealHz * wobble * t) : 0f;
            s[i] = (high - low) * 0.8f + low * 0.4f + tone;
        }
        return Normalize(CrossfadeLoop(s, Samples(0.05f)), 0.7f);
    }

    static float[] Tone(float hz, float seconds, float level)
    {
        int n = Samples(seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = level * (MathF.Sin(Tau * hz * t) + 0.15f * MathF.Sin(2 * Tau * hz * t));
        }
        return Fade(s, 0.004f, 0.04f);
    }

    // ---------- helpers shared with the music ----------

    internal const float Tau = MathF.PI * 2f;

    /// <summary>Ramps the ends in and out so a clip starts and stops without a click.</summary>
    internal static float[] Fade(float[] s, float inSeconds, float outSeconds)
    {
        int fi = Math.Min(s.Length, Samples(inSeconds)), fo = Math.Min(s.Length, Samples(outSeconds));
        for (int i = 0; i < fi; i++) s[i] *= i / (float)fi;
        for (int i = 0; i < fo; i++) s[s.Length - 1 - i] *= i / (float)fo;
        return s;
    }

    /// <summary>Blends the tail into the head so the clip loops without a seam (the result is shorter by <paramref name="overlap"/>).</summary>
    internal static float[] CrossfadeLoop(float[] s, int overlap)
    {
        overlap = Math.Min(overlap, s.Length / 2);
        int n = s.Length - overlap;
        var r = new float[n];
        Array.Copy(s, r, n);
        for (int i = 0; i < overlap; i++)
        {
            float a = i / (float)overlap;
            r[i] = s[i] * a + s[n + i] * (1f - a);
        }
        return r;
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/>.</summary>
    internal static float[] Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return s;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>A small seeded white-noise source in -1..1 (xorshift), so clips are the same on every run.</summary>
    internal struct Noise(int seed)
    {
        uint state = (uint)seed * 2654435761u | 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) / (float)(1 << 23) - 1f;
        }
    }
}
