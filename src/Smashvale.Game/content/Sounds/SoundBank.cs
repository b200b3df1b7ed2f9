/*
 * Maps resource paths to synthesised sounds and caches them in two stages. Samples runs a path's
 * maker on the first request and keeps the array; Clip gets that array through Samples, then wraps
 * it in an AudioClip that it also keeps. Both caches are guarded by one lock, and nothing removes
 * entries from them. A new sound needs an entry in the maker table, and a playlist path must match
 * one of its keys.
 */
using Smashvale.Engine.Audio;
using Smashvale.Engine.Diagnostics;

namespace Smashvale.Game.Content.Sounds;

/// <summary>Every made sound of the game under its resource path, made on first use and kept.</summary>
public static class SoundBank
{
    /// <summary>
    /// Holds functions, so building the table synthesises nothing. Methods with optional parameters
    /// need a lambda, as they do not convert directly to a function without arguments. A repeated
    /// key silently replaces the earlier entry.
    /// </summary>
    static readonly Dictionary<string, Func<float[]>> Makers = new(StringComparer.Ordinal)
    {
        ["Sounds/EngineIdle"] = () => SoundSynth.EngineTone(38f, 0.22f),
        ["Sounds/EngineLow"] = () => SoundSynth.EngineTone(62f, 0.18f, seed: 2),
        ["Sounds/EngineHigh"] = () => SoundSynth.EngineTone(118f, 0.12f, seed: 3),
        ["Sounds/Crash1"] = () => SoundSynth.Crash(1),
        ["Sounds/Crash2"] = () => SoundSynth.Crash(2, 1.1f),
        ["Sounds/Crash3"] = () => SoundSynth.Crash(3, 0.7f),
        ["Sounds/CountdownBeep"] = () => SoundSynth.Beep(),
        ["Sounds/CountdownStart"] = SoundSynth.StartBeep,
        ["Sounds/Coin"] = SoundSynth.Coin,
        ["Sounds/UiClick"] = () => SoundSynth.UiClick(),
        ["Sounds/UiBack"] = () => SoundSynth.UiClick(900f),
        ["Sounds/SkidAsphalt"] = () => SoundSynth.Skid(),
        ["Sounds/SkidDirt"] = () => SoundSynth.Scrub(0.6f, 31),
        ["Sounds/SkidGrass"] = () => SoundSynth.Scrub(0.3f, 32),
        ["Sounds/SkidSand"] = () => SoundSynth.Scrub(0.9f, 33),
        ["Sounds/RoadAsphalt"] = () => SoundSynth.Road(0.1f, 34),
        ["Sounds/RoadDirt"] = () => SoundSynth.Road(0.6f, 35),
        ["Sounds/RoadGrass"] = () => SoundSynth.Road(0.4f, 36),
        ["Sounds/RoadSand"] = () => SoundSynth.Road(0.9f, 37),
        ["Sounds/Wind"] = () => SoundSynth.Wind(),
        ["Sounds/Brake"] = SoundSynth.Brake,
        ["Sounds/Nitro"] = SoundSynth.Nitro,
        ["Sounds/Turbo"] = SoundSynth.Turbo,
        ["Sounds/Blow"] = SoundSynth.Blow,
        ["Sounds/Reversing"] = SoundSynth.Reversing,
        ["Sounds/GearShift1"] = () => SoundSynth.GearShift(1),
        ["Sounds/GearShift2"] = () => SoundSynth.GearShift(2),
        ["Sounds/Blowout"] = SoundSynth.Blowout,
        ["Sounds/Explosion"] = () => SoundSynth.Crash(61, 1.6f),
        ["Sounds/TankFire"] = () => SoundSynth.Crash(62, 0.9f),
        ["Sounds/ExhaustPop1"] = () => SoundSynth.ExhaustPop(1),
        ["Sounds/ExhaustPop2"] = () => SoundSynth.ExhaustPop(2),
        ["Music/GarageGroove"] = () => MusicSynth.Render(MusicSynth.GarageGroove),
        ["Music/ArenaRush"] = () => MusicSynth.Render(MusicSynth.ArenaRush),
        ["Music/NightCruise"] = () => MusicSynth.Render(MusicSynth.NightCruise),
    };

    static readonly Dictionary<string, float[]> Made = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards Made and Clips; Makers is only read once built, so lookups in it stay outside the
    /// lock.
    /// </summary>
    static readonly object Gate = new();

    /// <summary>
    /// Lists the known paths without making any sound.
    /// </summary>
    public static IEnumerable<string> Paths => Makers.Keys;

    /// <summary>The menu music playlist.</summary>
    public static readonly string[] MenuPlaylist = ["Music/GarageGroove", "Music/ArenaRush", "Music/NightCruise"];

    static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    /// <summary>The made sound at <paramref name="path"/> as a clip (made once, shared by every world); null, logged, for a path that is not one.</summary>
    public static AudioClip? Clip(string? path)
    {
        // A null path counts as no sound and returns without the warning that an unknown path
        // logs.
        if (path == null) return null;
        // Takes and releases the lock itself before the clip lookup below takes it again.
        var samples = Samples(path);
        if (samples == null) { Log.Warning($"[SoundBank] No sound \"{path}\"."); return null; }
        lock (Gate)
        {
            // Looked up inside the lock, so two threads that both got the samples still end up
            // with the same clip. The rate must be the one the samples were made at, or pitch and
            // length would change.
            if (!Clips.TryGetValue(path, out var clip)) Clips[path] = clip = AudioClip.Create(path, samples, SoundSynth.SampleRate);
            return clip;
        }
    }

    /// <summary>The samples of a made sound (shared: read them, do not change them); null for a path that is not one.</summary>
    public static float[]? Samples(string path)
    {
        // Keys match exactly, including case: "sounds/coin" is not found.
        if (!Makers.TryGetValue(path, out var make)) return null;
        lock (Gate)
        {
            // The maker runs while the lock is held, so simultaneous first requests make a sound
            // once, and requests for other paths wait meanwhile. If it throws, nothing is stored
            // and the next request tries again.
            if (!Made.TryGetValue(path, out var s)) Made[path] = s = make();
            return s;
        }
    }
}
