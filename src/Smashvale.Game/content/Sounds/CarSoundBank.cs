using Smashvale.Game.Core;

namespace Smashvale.Game.Content.Sounds;

/// <summary>
/// The engine sounds of each car class under their resource paths: throttle, coasting and idle loops and
/// the start. Made on first use and kept; every other car sound is in <see cref="SoundBank"/>.
/// </summary>
public static class CarSoundBank
{
    /// <summary>How each car class sounds: firing rates of idle, throttle and coasting, and how rough.</summary>
    readonly record struct EngineVoice(float Idle, float On, float Off, float Rough);

    static readonly Dictionary<CarType, EngineVoice> Voices = new()
    {
        [CarType.Class0] = new(30f, 74f, 60f, 0.12f),    // small four
        [CarType.Class1] = new(32f, 68f, 55f, 0.15f),
        [CarType.Class2] = new(30f, 62f, 50f, 0.18f),    // sporty six
        [CarType.Class3] = new(26f, 54f, 44f, 0.24f),    // big eight
        [CarType.Class4] = new(34f, 84f, 70f, 0.14f),    // high-revving
        [CarType.Class5] = new(36f, 96f, 80f, 0.16f),    // exotic
        [CarType.Special] = new(18f, 36f, 30f, 0.34f),   // diesel heavyweights
    };

    /// <summary>The engine clip paths of a car class: throttle, coasting, idle and start.</summary>
    public static (string on, string off, string idle, string start) EngineClips(CarType type)
    {
        string root = "Sounds/Engine/" + type + "/";
        return (root + "On", root + "Off", root + "Idle", root + "Start");
    }

    static readonly Dictionary<string, Func<float[]>> Makers = BuildMakers();

    static Dictionary<string, Func<float[]>> BuildMakers()
    {
        var m = new Dictionary<string, Func<float[]>>(StringComparer.Ordinal);
        foreach (var (type, v) in Voices)
        {
            var (on, off, idle, start) = EngineClips(type);
            int seed = 200 + (int)type * 7;
            m[on] = () => SoundSynth.EngineTone(v.On, v.Rough, seed: seed);
            m[off] = () => SoundSynth.EngineTone(v.Off, v.Rough * 1.8f, seed: seed + 1);
            m[idle] = () => SoundSynth.EngineTone(v.Idle, v.Rough * 1.2f, seed: seed + 2);
            m[start] = () => CarSoundSynth.EngineStart(v.Idle, seed + 3);
        }
        return m;
    }

    static readonly Dictionary<string, float[]> Made = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    public static IEnumerable<string> Paths => Makers.Keys;

    /// <summary>The samples of a made car sound; null for a path that is not one.</summary>
    public static float[]? Samples(string path)
    {
        if (!Makers.TryGetValue(path, out var make)) return null;
        lock (Gate)
        {
            if (!Made.TryGetValue(path, out var s)) Made[path] = s = make();
            return s;
        }
    }
}
