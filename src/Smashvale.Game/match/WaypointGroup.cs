using Smashvale.Engine.Scene;

namespace Smashvale.Game.Match;

/// <summary>Marks the object whose descendants are an arena's roaming points.</summary>
public sealed class WaypointGroup : Component
{
    /// <summary>Every transform below the group, depth first in hierarchy order, without the group's own.</summary>
    public Transform[] GetWaypoints() => Descendants.Of(Transform);
}

/// <summary>The transforms below a transform, depth first in hierarchy order.</summary>
internal static class Descendants
{
    public static Transform[] Of(Transform root)
    {
        var list = new List<Transform>();
        Collect(root, list);
        return [.. list];
    }

    static void Collect(Transform t, List<Transform> into)
    {
        foreach (var c in t.Children)
        {
            into.Add(c);
            Collect(c, into);
        }
    }
}
