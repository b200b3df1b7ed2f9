/*
 * Renders a song's step patterns into one mono sample array. Render walks each bar's sixteen
 * steps, synthesises a new note for each hit, and Add sums it into the mix at the step's sample
 * position before the whole mix is normalised. Drum hits draw from one noise source seeded per
 * song, so a song renders to the same samples each time, while adding or reordering snare and hat
 * hits changes the noise of later ones. The sample rate, noise source, fades and normalising come
 * from SoundSynth.
 */
using static Smashvale.Game.Content.Sounds.SoundSynth;

namespace Smashvale.Game.Content.Sounds;

/// <summary>
/// Short music loops made from code: drums, a bass line and chord stabs over a four-chord progression.
/// Notes that ring past the loop's end wrap to its start, so every loop repeats without a seam.
/// </summary>
public static class MusicSynth
{
    /// <summary>A song: tempo, one chord root (MIDI note) per bar, minor or major chords, and its patterns of sixteen steps per bar.</summary>
    public sealed record Song(string Name, float Bpm, int[] BarRoots, bool[] Minor, string Kick, string Snare, string Hat, string Bass, string Stab, float Drive);

    /// <summary>
    /// The chords are A minor, F, C and G major; sixteen beats at 108 BPM last about 8.89 seconds,
    /// or 196,000 samples.
    /// </summary>
    public static readonly Song GarageGroove = new("GarageGroove", 108f, [57, 53, 48, 55], [true, false, false, false],
        Kick: "x.....x...x.....", Snare: "....x.......x...", Hat: "x.x.x.x.x.x.x.xx", Bass: "x..x..x...x.x...", Stab: "..x...x...x...x.", Drive: 0.2f);

    public static readonly Song ArenaRush = new("ArenaRush", 140f, [52, 52, 48, 50], [true, true, false, false],
        Kick: "x...x...x...x...", Snare: "....x.......x..x", Hat: "xxxxxxxxxxxxxxxx", Bass: "x.xxx.xxx.xxx.xx", Stab: "x.......x.......", Drive: 0.6f);

    public static readonly Song NightCruise = new("NightCruise", 92f, [50, 46, 53, 48], [true, false, false, false],
        Kick: "x.........x.....", Snare: "....x.......x...", Hat: "..x...x...x...x.", Bass: "x.....x.x.......", Stab: "x...............", Drive: 0.05f);

    /// <summary>
    /// Must stay below the songs: static initialisers run in textual order, so a song declared
    /// after this list would still be null in it.
    /// </summary>
    public static IReadOnlyList<Song> All { get; } = [GarageGroove, ArenaRush, NightCruise];

    /// <summary>Seconds of one pass through the song's bars.</summary>
    public static float LoopSeconds(Song song) => song.BarRoots.Length * 4 * 60f / song.Bpm;

    /// <summary>
    /// Needs a Bpm above zero, since the lengths divide by it, and at least one Minor entry per bar
    /// root, or the lookup throws.
    /// </summary>
    public static float[] Render(Song song)
    {
        float step = 60f / song.Bpm / 4f;
        int n = (int)(LoopSeconds(song) * SampleRate);
        var mix = new float[n];
        // Seeded from the name's length (GarageGroove: 12 * 31 + 7 = 379), so a rename to another
        // length changes the drum noise.
        var noise = new Noise(song.Name.Length * 31 + 7);
        for (int bar = 0; bar < song.BarRoots.Length; bar++)
        {
            int root = song.BarRoots[bar];
            int third = song.Minor[bar] ? 3 : 4;
            for (int i = 0; i < 16; i++)
            {
                // Worked out from the absolute step rather than summed, so truncation cannot build
                // up: at 108 BPM a step is 3062.5 samples, and steps 1 and 2 start at 3062 and
                // 6125.
                int at = (int)(((bar * 16) + i) * step * SampleRate);
                if (On(song.Kick, i)) Add(mix, at, Kick(), 0.9f);
                if (On(song.Snare, i)) Add(mix, at, Snare(ref noise), 0.5f);
                if (On(song.Hat, i)) Add(mix, at, Hat(ref noise, i % 4 == 2 ? 0.09f : 0.04f), 0.22f);
                // Plays an octave below the chord root, and a fifth above that on steps 6 and 14:
                // root 57 gives note 45 (110 Hz), then 52 (about 165 Hz).
                if (On(song.Bass, i)) Add(mix, at, Bass(Hz(root - 12 + (i % 8 == 6 ? 7 : 0)), step * 1.8f, song.Drive), 0.5f);
                if (On(song.Stab, i)) Add(mix, at, Chord(Hz(root), Hz(root + third), Hz(root + 7), step * 3f), 0.28f);
            }
        }
        return Normalize(mix, 0.85f);
    }

    /// <summary>
    /// A pattern shorter than sixteen steps is silent for the rest of the bar.
    /// </summary>
    static bool On(string pattern, int i) => i < pattern.Length && pattern[i] == 'x';

    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // Adds a note at a sample offset; what runs past the end wraps to the start.
    static void Add(float[] mix, int at, float[] note, float level)
    {
        // Sums, so overlapping notes can pass 1 until Render normalises. GarageGroove's last stab
        // starts at 189,875 and runs 9,187 samples, so about 3,062 of them land at the loop's
        // start.
        for (int i = 0; i < note.Length; i++) mix[(at + i) % mix.Length] += note[i] * level;
    }

    static float[] Kick()
    {
        int n = (int)(0.28f * SampleRate);
        var s = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            // The pitch drops from 155 towards 45 Hz, so phase is accumulated per sample;
            // multiplying the changing pitch by t would bend it wrongly.
            phase += Tau * (45f + 110f * MathF.Exp(-t * 30f)) / SampleRate;
            s[i] = MathF.Sin(phase) * MathF.Exp(-t * 9f);
        }
        return s;
    }

    /// <summary>
    /// Noise is a struct, so it goes by reference; a copy would leave the caller's state unmoved
    /// and repeat the same noise on the next hit.
    /// </summary>
    static float[] Snare(ref Noise noise)
    {
        int n = (int)(0.18f * SampleRate);
        var s = new float[n];
        float prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float w = noise.Next();
            // The difference of neighbouring samples favours high frequencies, which gives the
            // rattle over the 190 Hz body.
            float bright = w - prev;
            prev = w;
            s[i] = (0.7f * bright + 0.3f * w) * MathF.Exp(-t * 22f) + 0.4f * MathF.Sin(Tau * 190f * t) * MathF.Exp(-t * 30f);
        }
        return s;
    }

    static float[] Hat(ref Noise noise, float seconds)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        float prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float w = noise.Next();
            s[i] = (w - prev) * MathF.Exp(-i / (float)SampleRate * 60f);
            prev = w;
        }
        return s;
    }

    static float[] Bass(float hz, float seconds, float drive)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float saw = 2f * (hz * t - MathF.Floor(hz * t + 0.5f));
            float v = 0.6f * MathF.Sin(Tau * hz * t) + 0.4f * saw;
            // Drive sets the gain into the soft clipper: 0.05 gives 1.2 and 0.6 gives 3.4, while
            // Tanh keeps the result within -1..1.
            v = MathF.Tanh(v * (1f + 4f * drive));
            s[i] = v * MathF.Min(1f, t * 200f) * MathF.Exp(-t * 3f);
        }
        return Fade(s, 0f, 0.02f);
    }

    static float[] Chord(float a, float b, float c, float seconds)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0f;
            foreach (var hz in (ReadOnlySpan<float>)[a, b, c])
                v += MathF.Sin(Tau * hz * t) + 0.3f * MathF.Sin(Tau * 2f * hz * t + 0.3f) + 0.12f * MathF.Sin(Tau * 3.01f * hz * t);
            // Dividing by three averages the notes, and the ramp of about 8 ms avoids a click at
            // the start.
            s[i] = v / 3f * MathF.Min(1f, t * 120f) * MathF.Exp(-t * 4f);
        }
        return Fade(s, 0f, 0.03f);
    }
}
