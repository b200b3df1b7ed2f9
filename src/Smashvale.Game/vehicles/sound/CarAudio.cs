using Smashvale.Engine.Audio;
using Smashvale.Game.Content.Sounds;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles.Sound;

/// <summary>The sound switch and the clips that the car sounds read.</summary>
public static class CarAudio
{
    /// <summary>1 with sound effects on, 0 with them off (1 when the scene has no sound-effect player).</summary>
    public static float VolumeMulSounds => AudioManager.I?.volumeMulSounds ?? 1f;

    sealed class Cache { public readonly Dictionary<string, AudioClip?> ByPath = new(StringComparer.Ordinal); }
    static readonly WorldLocal<Cache> cache = new();

    /// <summary>The made sound at a resource path as a clip (the engine sounds made once per world); null for none.</summary>
    public static AudioClip? Clip(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var byPath = cache.Value.ByPath;
        if (byPath.TryGetValue(path, out var clip)) return clip;
        var samples = CarSoundBank.Samples(path);
        clip = samples == null ? SoundBank.Clip(path) : AudioClip.Create(path, samples, SoundSynth.SampleRate);
        byPath[path] = clip;
        return clip;
    }

    /// <summary>A random clip of a list of paths; null for an empty list.</summary>
    public static AudioClip? RandomClip(string[]? paths, Engine.MathX.Rng rng) =>
        paths == null || paths.Length == 0 ? null : Clip(paths[rng.Range(0, paths.Length)]);
}
