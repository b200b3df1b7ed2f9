using Smashvale.Engine.Audio;
using Smashvale.Game.Content.Sounds;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles.Sound;

/// <summary>The sound switch and the clips that the car sounds read.</summary>
public static class CarAudio
{
    /// <summary>1 with sound effects on, 0 with them off (1 when the scene has no sound-effect player).</summary>
    public static float VolumeMulSounds => AudioManager.I?.volumeMulSounds ?? 1f;

    sealed class Cache
    {
        public readonly Dictionary<string, AudioClip?> ByPath = new(StringComparer.Ordinal);
        public bool SharedMade;
    }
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

    /// <summary>
    /// Makes the clips any car may play later in a scene (crashes, blow-outs, exhaust pops, every ground's skid and road
    /// sounds) once per world, when the first car is made: made mid-match, each cost a frame a few milliseconds.
    /// </summary>
    public static void MakeShared(CarEffects? effects)
    {
        var c = cache.Value;
        if (c.SharedMade) return;
        c.SharedMade = true;
        if (effects != null)
        {
            foreach (var path in effects.crashAudio) Clip(path);
            foreach (var path in effects.blowoutClip) Clip(path);
            foreach (var path in effects.exhaustFlameClips) Clip(path);
        }
        if (GameSettings.I is { } settings)
            foreach (var ground in settings.groundTypes)
            {
                Clip(ground.skidSound);
                Clip(ground.wheelSound);
            }
    }

    /// <summary>A random clip of a list of paths; null for an empty list.</summary>
    public static AudioClip? RandomClip(string[]? paths, Engine.MathX.Rng rng) =>
        paths == null || paths.Length == 0 ? null : Clip(paths[rng.Range(0, paths.Length)]);
}
