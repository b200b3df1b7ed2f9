using Smashvale.Engine.Scene;

namespace Smashvale.Game.Match;

/// <summary>Marks the parent of a scene's spawn points.</summary>
public sealed class Spawnpoints : Component
{
    /// <summary>Every transform below this object, depth first in hierarchy order.</summary>
    public Transform[] GetSpawnpointsTransformOrder() => Descendants.Of(Transform);

    /// <summary>The same points shuffled: each position in turn swaps with a uniformly drawn one at or after it.</summary>
    public Transform[] GetSpawnpointsRandomOrder()
    {
        var points = GetSpawnpointsTransformOrder();
        for (int i = 0; i < points.Length; i++)
        {
            int j = World.Randoms.Gameplay.Range(i, points.Length);
            (points[i], points[j]) = (points[j], points[i]);
        }
        return points;
    }
}
