using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Audio;

/// <summary>
/// Plays a clip from its object: volume, pitch, looping, one-shots on top of the main clip, and a
/// spatial blend from flat (0, same in both ears) to positional (1, heard from the object relative to
/// the listener with our own distance curve and panning). Sound runs on real time: pausing the game
/// clock does not stop it.
/// </summary>
public sealed class AudioSource : Component
{
    internal Voice main;
    internal List<Voice> oneShots = [];
    internal HighPassState filter;
    internal float lastLeft, lastRight;
    internal bool hasLastGain, played, paused;
    float volume = 1f, pitch = 1f, spatialBlend, minDistance = 1f, maxDistance = 500f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Plays the clip each time the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }
    /// <summary>Destroys the source's object once everything it played has ended (one-shot sound objects).</summary>
    public bool RemoveWhenFinished { get; set; }

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f; }
    /// <summary>Playback speed 0..3 (1 normal); 0 holds the sound silent in place.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f; }
    /// <summary>0 flat, 1 fully positional.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f; }
    /// <summary>Distance up to which the sound is at full volume.</summary>
    public float MinDistance { get => minDistance; set => minDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 1f; }
    /// <summary>Distance at which the sound has faded to silence.</summary>
    public float MaxDistance { get => maxDistance; set => maxDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 500f; }

    /// <summary>The main clip or a one-shot is sounding (a paused source is not playing).</summary>
    public bool IsPlaying
    {
        get
        {
            if (paused) return false;
            if (main.Active) return true;
            foreach (var v in oneShots) if (v.Active) return true;
            return false;
        }
    }

    /// <summary>Position in the main clip in seconds.</summary>
    public float Time
    {
        get => main.Clip == null ? 0f : (float)(main.Position / main.Clip.SampleRate);
        set
        {
            if (main.Clip == null) return;
            main.Position = Math.Clamp(value, 0f, main.Clip.Length) * main.Clip.SampleRate;
            if (main.Position >= main.Clip.Frames) main.Position = main.Clip.Frames - 1;
        }
    }

    /// <summary>Length of the current clip in seconds (0 without one).</summary>
    public float ClipLength => Clip?.Length ?? 0f;

    /// <summary>Starts the clip from its beginning (restarts it when already playing).</summary>
    public void Play()
    {
        paused = false;
        if (Clip == null || Clip.Frames == 0) { main = default; return; }
        main = new Voice { Clip = Clip, Position = 0, VolumeScale = 1f, Active = true };
        played = true;
        EnsureRegistered();
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        main.Active = false;
        main.Position = 0;
        oneShots.Clear();
        paused = false;
    }

    public void PauseSound() => paused = true;
    public void UnPause() => paused = false;

    /// <summary>Plays a clip once over whatever this source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || clip.Frames == 0) return;
        var v = new Voice { Clip = clip, VolumeScale = Mathf.Clamp01(volumeScale), Active = true };
        int free = oneShots.FindIndex(static o => !o.Active);
        if (free >= 0) oneShots[free] = v;
        else oneShots.Add(v);
        played = true;
        paused = false;
        EnsureRegistered();
    }

    /// <summary>Plays a clip once at a world point from a new object that removes itself when done.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var obj = new SceneObject("One shot audio") { Position = position };
        var source = obj.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Volume = volume;
            s.SpatialBlend = 1f;
            s.RemoveWhenFinished = true;
        });
        source.Play();
        return source;
    }

    void EnsureRegistered()
    {
        if (IsActiveAndEnabled && Owner.World != null) AudioMixer.Of(Owner.World).AddSource(this);
    }

    protected internal override void OnEnable()
    {
        main = default;
        oneShots.Clear(); // a template copy has a list of its own already: a pooled sound enabled again allocates nothing
        filter = default;
        hasLastGain = played = paused = false;
        AudioMixer.Of(World).AddSource(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Owner.World?.GetModule<AudioMixer>()?.RemoveSource(this);
    }
}

/// <summary>One clip playing on a source: the read position in clip frames (fractional under pitch).</summary>
internal struct Voice
{
    public AudioClip? Clip;
    public double Position;
    public float VolumeScale;
    public bool Active;
}
