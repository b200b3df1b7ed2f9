using System.Numerics;

namespace Smashvale.Engine.Graphics;

/// <summary>
/// A coarser form of a mesh, drawn where the difference is smaller than a pixel: its own triangles over a subset
/// of the full mesh's vertices. <see cref="SourceVertices"/>[i] is the full mesh's vertex that coarse vertex i
/// stands on, so a coarse copy follows whatever moves the full mesh's vertices (a dented body).
/// <see cref="Error"/> is how far, in the mesh's units, the coarse surface strays from the full one at most.
/// </summary>
public sealed class MeshLod
{
    public MeshLod(Mesh mesh, int[] sourceVertices, float error)
    {
        if (sourceVertices.Length != mesh.VertexCount)
            throw new ArgumentException($"a level of detail of {mesh.VertexCount} vertices needs as many source vertices, not {sourceVertices.Length}", nameof(sourceVertices));
        Mesh = mesh;
        SourceVertices = sourceVertices;
        Error = error;
    }

    public Mesh Mesh { get; }
    public int[] SourceVertices { get; }
    public float Error { get; }

    /// <summary>
    /// A form whose every vertex is one of <paramref name="full"/>'s (same position, normal and uv), found by looking
    /// them up; null when one is not (the form would not follow the full mesh).
    /// </summary>
    public static MeshLod? Matching(Mesh coarse, Mesh full, float error)
    {
        const float Near = 1e-4f;
        var source = new int[coarse.VertexCount];
        ReadOnlySpan<Vector3> cp = coarse.Vertices, fp = full.Vertices, cn = coarse.Normals, fn = full.Normals;
        ReadOnlySpan<Vector2> cu = coarse.UV, fu = full.UV;
        bool normals = cn.Length == cp.Length && fn.Length == fp.Length, uvs = cu.Length == cp.Length && fu.Length == fp.Length;
        for (int i = 0; i < cp.Length; i++)
        {
            source[i] = -1;
            for (int k = 0; k < fp.Length && source[i] < 0; k++)
                if (Vector3.DistanceSquared(cp[i], fp[k]) < Near * Near
                    && (!normals || Vector3.DistanceSquared(cn[i], fn[k]) < Near)
                    && (!uvs || Vector2.DistanceSquared(cu[i], fu[k]) < Near * Near)) source[i] = k;
            if (source[i] < 0) return null;
        }
        return new MeshLod(coarse, source, error);
    }
}

/// <summary>
/// The levels of detail of a mesh, finest first: shared by every renderer that draws the mesh (or its own copy of it).
/// </summary>
public sealed class MeshLods
{
    /// <summary>How far a level may stray on screen, in pixels, and still pass for the full mesh.</summary>
    public const float MaxErrorPixels = 0.5f;

    /// <summary>Levels of <paramref name="source"/>, the shared mesh they were made from, finest first.</summary>
    public MeshLods(Mesh source, params MeshLod[] levels)
    {
        Source = source;
        Levels = levels;
    }

    public Mesh Source { get; }
    public IReadOnlyList<MeshLod> Levels { get; }

    /// <summary>
    /// The coarsest level that strays by at most <paramref name="maxErrorPixels"/> where one unit of the mesh spans
    /// <paramref name="pixelsPerUnit"/> pixels; -1 for the full mesh.
    /// </summary>
    public int LevelFor(float pixelsPerUnit, float maxErrorPixels = MaxErrorPixels)
    {
        if (!(pixelsPerUnit >= 0f)) return -1;
        int chosen = -1;
        for (int i = 0; i < Levels.Count; i++)
            if (Levels[i].Error * pixelsPerUnit <= maxErrorPixels) chosen = i;
        return chosen;
    }
}

/// <summary>
/// A renderer's copies of the levels, for its own (changed) mesh: each copy takes the positions and normals of the full
/// mesh's vertices it stands on when those change, and never more often. All are made at once, when the renderer is
/// first drawn, so that moving away later allocates nothing.
/// </summary>
internal sealed class LodCopies
{
    readonly MeshLods lods;
    readonly Mesh[] copies;
    readonly Mesh?[] copiedFrom;
    readonly int[] copiedVertices, copiedNormals;

    public LodCopies(object owner, MeshLods lods)
    {
        Owner = owner;
        this.lods = lods;
        int n = lods.Levels.Count;
        copies = new Mesh[n];
        for (int i = 0; i < n; i++) copies[i] = lods.Levels[i].Mesh.Clone();
        copiedFrom = new Mesh?[n];
        copiedVertices = new int[n];
        copiedNormals = new int[n];
    }

    public object Owner { get; }
    public MeshLods Lods => lods;

    public Mesh For(int level, Mesh full)
    {
        var copy = copies[level];
        var map = lods.Levels[level].SourceVertices;
        if (copiedFrom[level] != full)
        {
            copiedFrom[level] = full;
            copiedVertices[level] = copiedNormals[level] = -1;
        }
        var v = full.Versions;
        if (v.Vertices != copiedVertices[level])
        {
            Gather(full.Vertices, map, copy.EditVertices());
            copiedVertices[level] = v.Vertices;
        }
        if (v.Normals != copiedNormals[level] && full.Normals.Length == full.VertexCount)
        {
            Gather(full.Normals, map, copy.EditNormals());
            copiedNormals[level] = v.Normals;
        }
        return copy;
    }

    static void Gather(ReadOnlySpan<Vector3> from, int[] map, Span<Vector3> into)
    {
        for (int i = 0; i < map.Length; i++) into[i] = (uint)map[i] < (uint)from.Length ? from[map[i]] : default;
    }
}
