using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the active camera: positional sounds are heard from its pose.
/// The most recently enabled listener is the one in use.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Master volume of the current world (0..1); 0 mutes every sound.</summary>
    public static float Volume
    {
        get => AudioMixer.Current.MasterVolume;
        set => AudioMixer.Current.MasterVolume = value;
    }

    /// <summary>Pauses every source of the current world while set (their positions hold).</summary>
    public static bool Pause
    {
        get => AudioMixer.Current.Paused;
        set => AudioMixer.Current.Paused = value;
    }

    protected internal override void OnEnable() => AudioMixer.Of(World).AddListener(this);
    protected internal override void OnDisable() => Owner.World?.GetModule<AudioMixer>()?.RemoveListener(this);
}
