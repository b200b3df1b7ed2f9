using System.Numerics;
using Smashvale.Engine.MathX;

namespace Smashvale.Engine.Graphics;

/// <summary>Change counters of a mesh's arrays; the renderer re-uploads only what moved.</summary>
public readonly record struct MeshVersions(int Vertices, int Normals, int Tangents, int Colors, int UV, int UV2, int Triangles, int BoneWeights);

/// <summary>
/// Triangles with per-vertex positions, normals, tangents, colours, two uv sets and bone weights, split
/// into sub-meshes (one per material slot). Every array is either empty or holds one entry per vertex.
/// Triangles wind clockwise as seen from their front. Setting an array reuses the mesh's storage, so a
/// mesh rebuilt every frame (skid marks, lines) allocates nothing once it has grown.
/// </summary>
public sealed class Mesh
{
    readonly MeshChannel<Vector3> vertices = new(), normals = new();
    readonly MeshChannel<Vector4> tangents = new();
    readonly MeshChannel<Color32> colors = new();
    readonly MeshChannel<Vector2> uv = new(), uv2 = new();
    readonly MeshChannel<BoneWeight> boneWeights = new();
    readonly MeshChannel<Matrix4x4> bindPoses = new();
    readonly List<MeshChannel<int>> subMeshes = [new()];
    int trianglesVersion;
    Bounds bounds;
    bool boundsDirty;

    public string Name { get; set; }

    /// <summary>Bumped by every change; renderers compare it to decide whether to upload.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer whose own copy this is (see <see cref="MeshRendererBase.Mesh"/>); null for a shared mesh.</summary>
    internal object? InstanceOwner { get; set; }

    public Mesh(string name = "Mesh") => Name = name;

    public int VertexCount => vertices.Count;
    public ReadOnlySpan<Vector3> Vertices => vertices.Span;
    public ReadOnlySpan<Vector3> Normals => normals.Span;
    public ReadOnlySpan<Vector4> Tangents => tangents.Span;
    public ReadOnlySpan<Color32> Colors => colors.Span;
    public ReadOnlySpan<Vector2> UV => uv.Span;
    public ReadOnlySpan<Vector2> UV2 => uv2.Span;
    public ReadOnlySpan<BoneWeight> BoneWeights => boneWeights.Span;
    public ReadOnlySpan<Matrix4x4> BindPoses => bindPoses.Span;

    public MeshVersions Versions => new(vertices.Version, normals.Version, tangents.Version, colors.Version,
        uv.Version, uv2.Version, trianglesVersion, boneWeights.Version);

    // ---------- vertex arrays ----------

    /// <summary>Sets the positions; their count is the mesh's vertex count.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> values) { vertices.Set(values); boundsDirty = true; Changed(); }
    public void SetNormals(ReadOnlySpan<Vector3> values) { normals.Set(values); Changed(); }
    public void SetTangents(ReadOnlySpan<Vector4> values) { tangents.Set(values); Changed(); }
    public void SetColors(ReadOnlySpan<Color32> values) { colors.Set(values); Changed(); }
    public void SetUV(ReadOnlySpan<Vector2> values) { uv.Set(values); Changed(); }
    public void SetUV2(ReadOnlySpan<Vector2> values) { uv2.Set(values); Changed(); }
    public void SetBoneWeights(ReadOnlySpan<BoneWeight> values) { boneWeights.Set(values); Changed(); }
    public void SetBindPoses(ReadOnlySpan<Matrix4x4> values) { bindPoses.Set(values); Changed(); }

    public void SetColors(ReadOnlySpan<Color> values)
    {
        var dst = colors.Edit(values.Length);
        for (int i = 0; i < values.Length; i++) dst[i] = values[i];
        Changed();
    }

    /// <summary>Writes positions in place (resized to <paramref name="count"/>, or the vertex count); marks them changed now.</summary>
    public Span<Vector3> EditVertices(int count = -1)
    {
        boundsDirty = true;
        Changed();
        return vertices.Edit(count < 0 ? vertices.Count : count);
    }

    public Span<Vector3> EditNormals() { Changed(); return normals.Edit(vertices.Count); }
    public Span<Color32> EditColors() { Changed(); return colors.Edit(vertices.Count); }
    public Span<Vector2> EditUV() { Changed(); return uv.Edit(vertices.Count); }

    // ---------- triangles ----------

    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            value = Math.Max(1, value);
            while (subMeshes.Count < value) subMeshes.Add(new MeshChannel<int>());
            if (subMeshes.Count > value) subMeshes.RemoveRange(value, subMeshes.Count - value);
            TrianglesChanged();
        }
    }

    /// <summary>Sets the triangle indices of one sub-mesh (three per triangle), growing the sub-mesh count when needed.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices, int subMesh = 0)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices do not make whole triangles.");
        int n = vertices.Count;
        foreach (int i in indices)
            if ((uint)i >= (uint)n) throw new ArgumentOutOfRangeException(nameof(indices), $"Mesh '{Name}': index {i} is outside its {n} vertices.");
        if (subMesh >= subMeshes.Count) SubMeshCount = subMesh + 1;
        subMeshes[subMesh].Set(indices);
        TrianglesChanged();
    }

    public ReadOnlySpan<int> GetTriangles(int subMesh = 0) =>
        (uint)subMesh < (uint)subMeshes.Count ? subMeshes[subMesh].Span : ReadOnlySpan<int>.Empty;

    /// <summary>Indices of every sub-mesh together.</summary>
    public int TotalIndexCount
    {
        get
        {
            int n = 0;
            foreach (var s in subMeshes) n += s.Count;
            return n;
        }
    }

    /// <summary>Empties every array and leaves one empty sub-mesh; the storage is kept for refilling.</summary>
    public void Clear()
    {
        vertices.Clear(); normals.Clear(); tangents.Clear(); colors.Clear(); uv.Clear(); uv2.Clear();
        boneWeights.Clear(); bindPoses.Clear();
        foreach (var s in subMeshes) s.Clear();
        if (subMeshes.Count > 1) subMeshes.RemoveRange(1, subMeshes.Count - 1);
        boundsDirty = true;
        TrianglesChanged();
    }

    // ---------- derived data ----------

    /// <summary>The box around the vertices, kept up to date unless set explicitly (until the vertices change again).</summary>
    public Bounds Bounds
    {
        get
        {
            if (boundsDirty) RecalculateBounds();
            return bounds;
        }
        set
        {
            bounds = value;
            boundsDirty = false;
            Changed();
        }
    }

    public void RecalculateBounds()
    {
        var v = vertices.Span;
        if (v.Length == 0) bounds = default;
        else
        {
            Vector3 min = v[0], max = v[0];
            for (int i = 1; i < v.Length; i++) { min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
            bounds = Bounds.FromMinMax(min, max);
        }
        boundsDirty = false;
    }

    /// <summary>Smooth normals from the triangles (area-weighted); vertices split at seams stay split.</summary>
    public void RecalculateNormals()
    {
        var v = vertices.Span;
        var n = normals.Edit(v.Length);
        n.Clear();
        foreach (var sub in subMeshes)
        {
            var t = sub.Span;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                int a = t[i], b = t[i + 1], c = t[i + 2];
                var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                n[a] += face; n[b] += face; n[c] += face;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathX.Mathf.SafeNormalize(n[i]);
        Changed();
    }

    /// <summary>A deep copy, named like this one; it belongs to no renderer.</summary>
    public Mesh Clone()
    {
        var m = new Mesh(Name);
        m.vertices.CopyFrom(vertices);
        m.normals.CopyFrom(normals);
        m.tangents.CopyFrom(tangents);
        m.colors.CopyFrom(colors);
        m.uv.CopyFrom(uv);
        m.uv2.CopyFrom(uv2);
        m.boneWeights.CopyFrom(boneWeights);
        m.bindPoses.CopyFrom(bindPoses);
        m.SubMeshCount = subMeshes.Count;
        for (int i = 0; i < subMeshes.Count; i++) m.subMeshes[i].CopyFrom(subMeshes[i]);
        m.bounds = bounds;
        m.boundsDirty = boundsDirty;
        return m;
    }

    void TrianglesChanged()
    {
        trianglesVersion++;
        Changed();
    }

    void Changed() => Version++;

    public override string ToString() => $"mesh {Name} ({VertexCount} vertices, {TotalIndexCount / 3} triangles)";
}
