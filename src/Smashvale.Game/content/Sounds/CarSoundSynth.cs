using static Smashvale.Game.Content.Sounds.SoundSynth;

namespace Smashvale.Game.Content.Sounds;

/// <summary>The engine start, made from code: mono samples at <see cref="SoundSynth.SampleRate"/>; same arguments, same samples.</summary>
public static class CarSoundSynth
{
    static int Samples(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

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
