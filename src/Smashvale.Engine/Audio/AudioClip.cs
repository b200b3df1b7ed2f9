using Smashvale.Engine.Diagnostics;

namespace Smashvale.Engine.Audio;

/// <summary>
/// Sound data in memory: interleaved float samples (−1..1) of one or two channels at a sample rate.
/// Clips are made from samples (the game synthesises its engine tones, crashes and beeps) or read
/// from WAV files.
/// </summary>
public sealed class AudioClip
{
    readonly float[] samples;

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;
    public ReadOnlySpan<float> Samples => samples;

    AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = samples.Length / channels;
    }

    /// <summary>A clip over a copy of <paramref name="samples"/> (interleaved when stereo).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        if (sampleRate < 1000 || sampleRate > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rates are 1000..384000 Hz.");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        int usable = samples.Length - samples.Length % channels;
        var data = new float[usable];
        for (int i = 0; i < usable; i++)
        {
            float s = samples[i];
            data[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return new AudioClip(name, data, sampleRate, channels);
    }

    /// <summary>A mono clip of <paramref name="seconds"/> whose sample at time t (seconds) is <paramref name="wave"/>(t).</summary>
    public static AudioClip Generate(string name, float seconds, int sampleRate, Func<float, float> wave)
    {
        int n = Math.Max(1, (int)MathF.Round(seconds * sampleRate));
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = wave(i / (float)sampleRate);
        return Create(name, data, sampleRate);
    }

    /// <summary>Reads a PCM or float WAV file; a missing or unreadable file is logged and gives none.</summary>
    public static AudioClip? LoadWav(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Audio] cannot read sound file '{path}': {e.Message}");
            return null;
        }
        return FromWav(Path.GetFileNameWithoutExtension(path), bytes);
    }

    /// <summary>Decodes WAV bytes; a malformed file is logged and gives none.</summary>
    public static AudioClip? FromWav(string name, ReadOnlySpan<byte> bytes)
    {
        if (!WavDecoder.TryDecode(bytes, out var samples, out int rate, out int channels, out var error))
        {
            Log.Error($"[Audio] sound '{name}' is not a usable WAV file: {error}");
            return null;
        }
        return new AudioClip(name, samples, rate, channels);
    }

    /// <summary>The sample of <paramref name="channel"/> at <paramref name="frame"/> (the first channel of a mono clip for any channel).</summary>
    public float Sample(int frame, int channel) => samples[frame * Channels + (Channels == 1 ? 0 : channel)];

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
