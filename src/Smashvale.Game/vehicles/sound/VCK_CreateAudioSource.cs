using System.Numerics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles.Sound;

/// <summary>The one helper that creates the sound sources of cars, crashes, engine starts and guns.</summary>
public static class VCK_CreateAudioSource
{
    public const string GroupName = "All Audio Sources";

    /// <summary>A source on a new object at <paramref name="go"/>'s pose, grouped under its child "All Audio Sources".</summary>
    public static SceneObject NewAudioSource(SceneObject go, string audioName, float minDistance, float maxDistance, float volume,
        string? audioClip, bool loop, bool playNow, bool destroyAfterFinished, bool playOnAwake)
    {
        var obj = new SceneObject(audioName);
        obj.Transform.SetParent(go.Transform, false);
        obj.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        if (destroyAfterFinished && audioClip == null) go.World!.Destroy(obj);
        obj.Transform.SetParent(Group(go), true);
        return obj;
    }

    /// <summary>A free-standing source at world position <paramref name="v"/>.</summary>
    public static SceneObject NewAudioSource(Vector3 v, string audioName, float minDistance, float maxDistance, float volume,
        string? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        var obj = new SceneObject(audioName) { Position = v };
        if (destroyAfterFinished && audioClip == null) World.Current.Destroy(obj);
        return obj;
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
