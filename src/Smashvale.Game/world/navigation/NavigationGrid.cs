using System.Numerics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Navigation;

/// <summary>Paths over a map's drivable ground, for whatever must find its own way (the chasing police).</summary>
public interface INavigation
{
    /// <summary>True when some drivable point lies within <paramref name="maxDistance"/> of <paramref name="p"/>.</summary>
    bool HasPointNear(Vector3 p, float maxDistance);

    /// <summary>The corners of a path, start first and end last, into <paramref name="corners"/>; false (and empty) when there is none.</summary>
    bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners);
}

/// <summary>The map's navigation grid as a world service, baked from its level data when the map is built.</summary>
public sealed class NavigationGrid : Component, INavigation
{
    public NavGrid? grid;
    /// <summary>How far an end of a path may lie off the drivable ground and still be joined.</summary>
    public float snapDistance = 100f;

    protected override void OnEnable() => World.Services.Add<INavigation>(this);
    protected override void OnDisable() => World.Services.Remove<INavigation>(this);

    public bool HasPointNear(Vector3 p, float maxDistance) => grid != null && grid.TryNearest(p, maxDistance, out _);

    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        if (grid == null) { corners.Clear(); return false; }
        return grid.FindPath(from, to, corners, snapDistance);
    }
}
