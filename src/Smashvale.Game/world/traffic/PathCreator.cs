using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Traffic;

/// <summary>
/// Lays out a path of child points: its own transform first, then its children, each child named by its running
/// number ("000", "001", …). It sets points on the ground and drops the last one; it plays no part in driving.
/// </summary>
public sealed class PathCreator : Component
{
    public const float AlignReach = 500f;
    public List<Transform> nodes = [];
    public Color pathColor = new(1f, 1f, 1f, 0.2f);
    public Color nodeColor = new(1f, 0.92f, 0.016f);
    int named = -1;

    protected override void OnFrame() => Collect();

    /// <summary>Gathers the points and names the children; names are only written when the children changed, so a frame allocates nothing.</summary>
    public void Collect()
    {
        nodes.Clear();
        nodes.Add(Transform);
        foreach (var child in Transform.Children) nodes.Add(child);
        if (named == nodes.Count - 1) return;
        for (int i = 1; i < nodes.Count; i++) nodes[i].Owner.Name = (i - 1).ToString("000");
        named = nodes.Count - 1;
    }

    /// <summary>Each child point is set on the height of the ground or water below it (its x and z stay).</summary>
    public void AlignToGround()
    {
        var down = -Transform.Up;
        foreach (var child in Transform.Children) Align(child, down, World);
    }

    /// <summary>
    /// Casts up to <see cref="AlignReach"/> metres from <paramref name="point"/> along <paramref name="down"/> and, when the first
    /// collider hit is on the "Ground" or "Water" layer, moves the point to the height of the hit (not of the collider's object,
    /// whose origin may lie anywhere); true when it moved.
    /// </summary>
    public static bool Align(Transform point, Vector3 down, World world)
    {
        var at = point.Position;
        if (!PhysicsWorld.For(world).Queries.Raycast(at, down, out var hit, AlignReach, new QueryFilter(PhysicsLayers.AllLayers)) || hit.Object is not { } o) return false;
        if (o.Layer != PhysicsLayers.Ground && o.Layer != PhysicsLayers.Water) return false;
        point.Position = new Vector3(at.X, hit.Point.Y, at.Z);
        return true;
    }

    /// <summary>Destroys the last child point at once while at least three points (this one included) are there.</summary>
    public void DeleteLastNode()
    {
        Collect();
        if (nodes.Count < 3) return;
        var last = nodes[^1];
        nodes.RemoveAt(nodes.Count - 1);
        // Off the path at once; the object itself goes at the end of the frame, reading as gone already.
        last.SetParent(null, true);
        Destroy(last.Owner);
    }
}
