using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles.Sound;

/// <summary>The one helper that creates the sound sources of cars, crashes, engine starts and guns.</summary>
public static class VCK_CreateAudioSource
{
    public const string GroupName = "All Audio Sources";

    /// <summary>
    /// A source on a new object named <paramref name="audioName"/> at <paramref name="go"/>'s pose, grouped
    /// under its child "All Audio Sources" (made when missing). Flat when both distances are 0, else positional.
    /// </summary>
    public static AudioSource NewAudioSource(SceneObject go, string audioName, float minDistance, float maxDistance, float volume,
        AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished, bool playOnAwake)
    {
        var obj = new SceneObject(audioName);
        obj.Transform.SetParent(go.Transform, false);
        var source = Configure(obj, minDistance, maxDistance, volume, audioClip, loop, playNow, destroyAfterFinished, playOnAwake);
        obj.Transform.SetParent(Group(go), true);
        return source;
    }

    /// <summary>A free-standing source at world position <paramref name="v"/> (playing on awake when it plays now).</summary>
    public static AudioSource NewAudioSource(Vector3 v, string audioName, float minDistance, float maxDistance, float volume,
        AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        var obj = new SceneObject(audioName) { Position = v };
        return Configure(obj, minDistance, maxDistance, volume, audioClip, loop, playNow, destroyAfterFinished, playNow);
    }

    /// <summary>Adds a high-pass filter to the source's object.</summary>
    public static void NewHighPassFilter(AudioSource? source, float freq, float level)
    {
        if (source == null || !source.IsAlive) return;
        source.Owner.AddComponent<HighPassFilter>(f => { f.CutoffFrequency = freq; f.Resonance = level; });
    }

    static AudioSource Configure(SceneObject obj, float minDistance, float maxDistance, float volume, AudioClip? clip,
        bool loop, bool playNow, bool destroyAfterFinished, bool playOnAwake)
    {
        var source = obj.AddComponent<AudioSource>(s =>
        {
            s.MinDistance = minDistance;
            s.MaxDistance = maxDistance;
            s.Volume = volume;
            s.Clip = clip;
            s.Loop = loop;
            s.SpatialBlend = minDistance == 0f && maxDistance == 0f ? 0f : 1f;
            s.PlayOnAwake = playOnAwake;
        });
        if (playNow && !source.IsPlaying) source.Play();
        if (destroyAfterFinished) obj.World!.Destroy(obj, clip?.Length ?? 0f);
        return source;
    }

    static Transform Group(SceneObject go)
    {
        var group = go.Transform.Find(GroupName);
        if (group != null) return group;
        var made = new SceneObject(GroupName);
        made.Transform.SetParent(go.Transform, false);
        return made.Transform;
    }
}
