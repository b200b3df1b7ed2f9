using System.Numerics;
using System.Runtime.CompilerServices;
using Smashvale.Engine.Graphics;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>
/// Groups the vertices of a mesh that lie closer than <see cref="MergeDistance"/> to a group's first
/// vertex: each vertex joins the first group (in creation order) within reach, else starts one. A grid
/// of cells as large as the reach finds the candidates, so building stays fast on dense bodies. Groups
/// are kept per template mesh, so every car of a model shares one set.
/// </summary>
public static class VertexGrouper
{
    public const float MergeDistance = 0.01f;

    static readonly ConditionalWeakTable<Mesh, List<VertexGroup>> ByMesh = new();

    /// <summary>The groups of <paramref name="template"/>'s current vertices, built on the first request and kept with the mesh.</summary>
    public static List<VertexGroup> For(Mesh template, out bool built)
    {
        lock (ByMesh)
        {
            built = false;
            if (ByMesh.TryGetValue(template, out var cached)) return cached;
            var groups = Build(template.Vertices);
            ByMesh.Add(template, groups);
            built = true;
            return groups;
        }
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
