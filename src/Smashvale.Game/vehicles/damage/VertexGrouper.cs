using System.Numerics;
using Smashvale.Engine.Graphics;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>
/// Groups the vertices of a mesh that lie closer than <see cref="MergeDistance"/> to a group's first
/// vertex: each vertex joins the first group (in creation order) within reach, else starts one. A grid
/// of cells as large as the reach finds the candidates, so building stays fast on dense bodies. Groups
/// are kept per vertex layout (the positions), so every car of a model shares one set, even when each
/// car's template build makes its own copy of the body mesh.
/// </summary>
public static class VertexGrouper
{
    public const float MergeDistance = 0.01f;

    sealed record Layout(Vector3[] Positions, List<VertexGroup> Groups);

    static readonly Dictionary<ulong, List<Layout>> ByLayout = [];

    /// <summary>The groups of <paramref name="mesh"/>'s current vertices, built the first time this layout is seen and kept.</summary>
    public static List<VertexGroup> For(Mesh mesh, out bool built)
    {
        var positions = mesh.Vertices;
        ulong key = Fingerprint(positions);
        lock (ByLayout)
        {
            built = false;
            if (!ByLayout.TryGetValue(key, out var layouts)) ByLayout[key] = layouts = [];
            foreach (var l in layouts)
                if (positions.SequenceEqual(l.Positions)) return l.Groups;
            var groups = Build(positions);
            layouts.Add(new Layout(positions.ToArray(), groups));
            built = true;
            return groups;
        }
    }

    static ulong Fingerprint(ReadOnlySpan<Vector3> positions)
    {
        ulong h = 14695981039346656037UL ^ (ulong)positions.Length;
        foreach (var p in positions)
        {
            h = (h ^ BitConverter.SingleToUInt32Bits(p.X)) * 1099511628211UL;
            h = (h ^ BitConverter.SingleToUInt32Bits(p.Y)) * 1099511628211UL;
            h = (h ^ BitConverter.SingleToUInt32Bits(p.Z)) * 1099511628211UL;
        }
        return h;
    }

    /// <summary>Groups <paramref name="vertices"/> in order; the result does not depend on the grid.</summary>
    public static List<VertexGroup> Build(ReadOnlySpan<Vector3> vertices)
    {
        var groups = new List<VertexGroup>();
        var cells = new Dictionary<(int, int, int), List<int>>();
        const float reachSq = MergeDistance * MergeDistance;
        for (int k = 0; k < vertices.Length; k++)
        {
            var v = vertices[k];
            var (cx, cy, cz) = Cell(v);
            int best = int.MaxValue;
            for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            for (int dz = -1; dz <= 1; dz++)
            {
                if (!cells.TryGetValue((cx + dx, cy + dy, cz + dz), out var inCell)) continue;
                foreach (int g in inCell)
                    if (g < best && Vector3.DistanceSquared(groups[g].pos, v) < reachSq) best = g;
            }
            if (best != int.MaxValue)
            {
                groups[best].vertIndices.Add(k);
                continue;
            }
            var key = (cx, cy, cz);
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = [];
            list.Add(groups.Count);
            groups.Add(new VertexGroup(v, k));
        }
        return groups;
    }

    static (int, int, int) Cell(Vector3 v) =>
        ((int)MathF.Floor(v.X / MergeDistance), (int)MathF.Floor(v.Y / MergeDistance), (int)MathF.Floor(v.Z / MergeDistance));
}
