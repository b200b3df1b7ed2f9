using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles.Sound;

/// <summary>
/// Plays clips at world points from free-standing sound objects that are made once and played again once
/// their sound has ended, so a crash or a blast in play allocates nothing after the first few.
/// </summary>
public sealed class ReusedSoundSources(string name, float minDistance, float maxDistance)
{
    readonly List<AudioSource> sources = [];

    public void Play(Vector3 at, AudioClip? clip, float volume)
    {
        foreach (var s in sources)
        {
            if (!s.IsAlive || s.IsPlaying) continue;
            s.Transform.Position = at;
            s.Clip = clip;
            s.Volume = volume;
            s.Play();
            return;
        }
        sources.RemoveAll(static s => !s.IsAlive);
        sources.Add(VCK_CreateAudioSource.NewAudioSource(at, name, minDistance, maxDistance, volume, clip, false, true, false));
    }

    /// <summary>Removes the sound objects (their owner goes).</summary>
    public void DestroyAll(World world)
    {
        foreach (var s in sources) if (s.IsAlive) world.Destroy(s.Owner);
        sources.Clear();
    }
}
