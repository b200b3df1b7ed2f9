using static Smashvale.Game.Content.Sounds.SoundSynth;

namespace Smashvale.Game.Content.Sounds;

/// <summary>
/// The car sounds made from code: road and skid noise per ground, brake squeal, nitro hiss, turbo whistle,
/// blow-off, reversing beeper, gear clunks, exhaust pops and the engine start. Mono samples at
/// <see cref="SoundSynth.SampleRate"/>; loops are seamless; same arguments, same samples.
/// </summary>
public static class CarSoundSynth
{
    static int Samples(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

    /// <summary>
    /// A loop of filtered noise: <paramref name="low"/> and <paramref name="high"/> are the rates of two
    /// one-pole filters (the band between them is kept), <paramref name="grains"/> per second add crunches
    /// (gravel, sand), and an optional squeal tone rides on top.
    /// </summary>
    public static float[] Surface(float seconds, float low, float high, float grains, float squealHz, float squeal, int seed)
    {
        int n = Samples(seconds);
        var s = new float[n];
        var noise = new Noise(seed);
        float lo = 0f, hi = 0f, grain = 0f;
        float grainChance = grains / SampleRate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float w = noise.Next();
            lo += (w - lo) * low;
            hi += (w - hi) * high;
            if (grains > 0f && (noise.Next() * 0.5f + 0.5f) < grainChance) grain = 1f;
            grain *= 0.993f;
            float wobble = 1f + 0.05f * MathF.Sin(Tau * 4f * i / n);
            float tone = squeal > 0f ? squeal * MathF.Sin(Tau * squealHz * wobble * t) : 0f;
            s[i] = (hi - lo) * (0.6f + 1.4f * grain) + lo * 0.5f + tone;
        }
        return Normalize(CrossfadeLoop(s, Samples(0.05f)), 0.7f);
    }

    /// <summary>The road under the tyres by ground: a rumble on tarmac, crunching on dirt, a swish on grass, a hiss on sand.</summary>
    public static float[] Road(string ground) => ground switch
    {
        "Dirt" => Surface(1.5f, 0.03f, 0.4f, 60f, 0f, 0f, 51),
        "Grass" => Surface(1.5f, 0.06f, 0.25f, 8f, 0f, 0f, 52),
        "Sand" => Surface(1.5f, 0.15f, 0.7f, 120f, 0f, 0f, 53),
        _ => Surface(1.5f, 0.01f, 0.06f, 0f, 0f, 0f, 50),
    };

    /// <summary>Sliding tyres on loose ground: scrabbling noise instead of the tarmac squeal.</summary>
    public static float[] LooseSkid(string ground) => ground switch
    {
        "Grass" => Surface(1f, 0.1f, 0.5f, 30f, 0f, 0f, 62),
        "Sand" => Surface(1f, 0.25f, 0.9f, 200f, 0f, 0f, 63),
        _ => Surface(1f, 0.08f, 0.6f, 150f, 0f, 0f, 61),
    };

    public static float[] BrakeSqueal() => Surface(1f, 0.3f, 0.9f, 0f, 3150f, 0.35f, 71);

    public static float[] NitroHiss() => Surface(1f, 0.55f, 0.98f, 0f, 0f, 0f, 72);

    /// <summary>The turbo's whistle: a pure tone (a whole number of cycles, so it loops) over a breath of air.</summary>
    public static float[] TurboWhistle()
    {
        const float hz = 1400f;
        int cycles = (int)hz;
        int n = (int)MathF.Round(cycles * SampleRate / hz);
        var s = new float[n];
        var noise = new Noise(73);
        float air = 0f;
        for (int i = 0; i < n; i++)
        {
            air += (noise.Next() - air) * 0.2f;
            s[i] = 0.6f * MathF.Sin(Tau * cycles * i / n) + 0.15f * MathF.Sin(Tau * 2 * cycles * i / n) + 0.25f * air;
        }
        return Normalize(s, 0.6f);
    }

    /// <summary>A blow-off: a sharp rush of air falling away.</summary>
    public static float[] BlowOff(float seconds = 0.7f, int seed = 74)
    {
        int n = Samples(seconds);
        var s = new float[n];
        var noise = new Noise(seed);
        float lo = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float w = noise.Next();
            lo += (w - lo) * (0.9f - 0.7f * t / seconds);
            s[i] = (w - lo) * MathF.Exp(-t * 5f) * (1f - MathF.Exp(-t * 300f));
        }
        return Normalize(Fade(s, 0.001f, 0.08f), 0.8f);
    }

    /// <summary>The reversing beeper: half a second, beep then silence, looped.</summary>
    public static float[] ReversingBeep()
    {
        int n = Samples(0.5f), on = Samples(0.22f);
        var s = new float[n];
        for (int i = 0; i < on; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, MathF.Min(i, on - i) / (0.004f * SampleRate));
            s[i] = env * (MathF.Sin(Tau * 1046.5f * t) + 0.2f * MathF.Sin(Tau * 3139.5f * t));
        }
        return Normalize(s, 0.6f);
    }

    /// <summary>A gear change: a dull mechanical clunk with a click.</summary>
    public static float[] GearClunk(int seed)
    {
        int n = Samples(0.18f);
        var s = new float[n];
        var noise = new Noise(seed);
        float hz = 90f + 25f * (seed % 3);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = MathF.Sin(Tau * hz * t) * MathF.Exp(-t * 30f) + noise.Next() * MathF.Exp(-t * 250f) * 0.6f;
        }
        return Normalize(Fade(s, 0.0005f, 0.02f), 0.7f);
    }

    /// <summary>A backfire: two or three quick low pops.</summary>
    public static float[] ExhaustPop(int seed)
    {
        int n = Samples(0.35f);
        var s = new float[n];
        var noise = new Noise(seed);
        float[] at = seed % 2 == 0 ? [0f, 0.09f, 0.2f] : [0f, 0.13f];
        float lo = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            lo += (noise.Next() - lo) * 0.25f;
            float v = 0f;
            foreach (float p in at)
            {
                if (t < p) continue;
                float k = t - p;
                v += (lo * 1.5f + MathF.Sin(Tau * 70f * k)) * MathF.Exp(-k * 45f);
            }
            s[i] = v;
        }
        return Normalize(Fade(s, 0.0005f, 0.03f), 0.85f);
    }

    /// <summary>The engine start: the starter cranking for about a second, then the engine catching and settling to idle.</summary>
    public static float[] EngineStart(float idleHz, int seed)
    {
        int n = Samples(1.8f), crank = Samples(0.9f);
        var s = new float[n];
        var idle = EngineTone(idleHz, 0.25f, 1f, seed);
        var noise = new Noise(seed + 100);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            if (i < crank)
            {
                // The starter: a whine with the compression strokes chopping it about ten times a second.
                float chop = 0.55f + 0.45f * MathF.Sin(Tau * 9f * t);
                s[i] = chop * (0.5f * MathF.Sin(Tau * 180f * t) + 0.3f * noise.Next()) * 0.6f;
            }
            else
            {
                float k = (i - crank) / (float)SampleRate;
                float rev = 1f + 0.8f * MathF.Exp(-k * 4f);   // a blip of revs as it catches
                int j = (int)((i - crank) * rev) % idle.Length;
                s[i] = idle[j] * MathF.Min(1f, k * 20f);
            }
        }
        return Normalize(Fade(s, 0.01f, 0.15f), 0.8f);
    }
}
