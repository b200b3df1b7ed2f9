namespace Smashvale.Engine.Scene;

/// <summary>
/// Backs the game's cached accessors (<c>I</c>, <c>Instance</c>): the cache is kept while its object is
/// alive and in the current world, and found again otherwise. Keep the cache field [ThreadStatic] so
/// worlds on different threads never share it.
/// </summary>
public static class SceneLookup
{
    public static T? Find<T>(ref T? cache, bool includeInactive = false) where T : Component
    {
        var world = World.CurrentOrNull;
        if (cache != null && cache.IsAlive && cache.Owner.World == world && world != null) return cache;
        cache = world?.FindObjectOfType<T>(includeInactive);
        return cache;
    }

    /// <summary>Like <see cref="Find{T}"/>, creating the component on a new object when none exists.</summary>
    public static T FindOrCreate<T>(ref T? cache, string objectName) where T : Component, new()
    {
        var found = Find(ref cache, includeInactive: true);
        if (found != null) return found;
        cache = new SceneObject(objectName).AddComponent<T>();
        return cache;
    }
}
