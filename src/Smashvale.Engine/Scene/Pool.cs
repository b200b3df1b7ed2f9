/*
 * Forwards static Get and Return calls to the pool found for the current world, keeping no state
 * itself.
 */
using System.Numerics;

namespace Smashvale.Engine.Scene;

/// <summary>The current world's <see cref="ObjectPool"/>, for game code that pools statically.</summary>
public static class Pool
{
    /// <summary>
    /// Looked up on every call, not cached, so a change of current world shows at the next call.
    /// </summary>
    static ObjectPool Current => ObjectPool.Of(World.Current);

    public static SceneObject Get(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Current.Get(template, position, rotation, parent);

    public static SceneObject Get(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Current.Get(template, position, rotation, parent);

    /// <summary>
    /// Uses the world current now, even if Get ran under another.
    /// </summary>
    public static void Return(SceneObject? obj) => Current.Return(obj);
    public static void Return(SceneObject? obj, float seconds) => Current.Return(obj, seconds);
}
