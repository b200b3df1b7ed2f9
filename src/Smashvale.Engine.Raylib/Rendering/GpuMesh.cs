using System.Numerics;
using Raylib_cs;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Mesh = Smashvale.Engine.Graphics.Mesh;

namespace Smashvale.Engine.Raylib.Rendering;

/// <summary>Reused upload buffers: default attributes for meshes that lack them, 16-bit indices, remap tables.</summary>
internal sealed class UploadScratch
{
    Vector3[] up = [];
    Vector2[] zeroUv = [];
    Color32[] white = [];
    ushort[] indices = [];

    public ReadOnlySpan<Vector3> Up(int n) => Filled(ref up, n, Vector3.UnitY);
    public ReadOnlySpan<Vector2> ZeroUv(int n) => Filled(ref zeroUv, n, Vector2.Zero);
    public ReadOnlySpan<Color32> White(int n) => Filled(ref white, n, Color32.White);

    public ushort[] Indices(int n)
    {
        if (indices.Length < n) indices = new ushort[Math.Max(n, indices.Length * 2)];
        return indices;
    }

    static ReadOnlySpan<T> Filled<T>(ref T[] buffer, int n, T value)
    {
        if (buffer.Length < n)
        {
            buffer = new T[Math.Max(n, buffer.Length * 2)];
            Array.Fill(buffer, value);
        }
        return buffer.AsSpan(0, n);
    }
}

/// <summary>
/// A mesh on the GPU: positions, uvs, normals and colours with 16-bit indices, all sub-meshes in one
/// index buffer. Meshes of more than 65 535 vertices are split into chunks that each fit the index range.
/// Re-synced when the mesh's versions change: same counts update the buffers in place, others rebuild.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int MaxChunkVertices = 65535;

    sealed class Chunk
    {
        public uint Vao, Positions, Uvs, Normals, Colors, Elements;
        public int VertexCount, IndexCount;
        public int[] RangeStart = [], RangeCount = [];
    }

    readonly List<Chunk> chunks = [];
    MeshVersions uploaded;
    int vertexCount = -1, indexCount = -1, subMeshCount = -1, meshVersion = -1;
    bool split, broken, reported, everUpdated;

    public long LastUsedFrame;
    public int TriangleCount { get; private set; }

    /// <summary>Brings the GPU copy up to date; positions and normals may come from a skin instead of the mesh.</summary>
    public void Sync(Mesh mesh, UploadScratch scratch, ReadOnlySpan<Vector3> skinnedPositions = default, ReadOnlySpan<Vector3> skinnedNormals = default)
    {
        bool skinned = !skinnedPositions.IsEmpty;
        if (mesh.Version == meshVersion && !skinned) return;
        int n = mesh.VertexCount, idx = mesh.TotalIndexCount, subs = mesh.SubMeshCount;
        bool sameShape = chunks.Count > 0 && !split && n == vertexCount && idx == indexCount && subs == subMeshCount;
        var v = mesh.Versions;
        if (sameShape)
        {
            Update(mesh, scratch, v, skinnedPositions, skinnedNormals);
        }
        else
        {
            Release();
            broken = false;
            if (n > 0 && idx > 0) Build(mesh, scratch, skinnedPositions, skinnedNormals);
            vertexCount = n; indexCount = idx; subMeshCount = subs;
        }
        uploaded = v;
        meshVersion = mesh.Version;
        TriangleCount = broken ? 0 : idx / 3;
    }

    /// <summary>Draws one sub-mesh with the shader already bound.</summary>
    public void Draw(int subMesh)
    {
        if (broken) return;
        foreach (var c in chunks)
        {
            if (subMesh >= c.RangeCount.Length || c.RangeCount[subMesh] == 0) continue;
            Rlgl.EnableVertexArray(c.Vao);
            Rlgl.DrawVertexArrayElements(c.RangeStart[subMesh], c.RangeCount[subMesh], null);
            Rlgl.DisableVertexArray();
        }
    }

    public int SubMeshTriangles(int subMesh)
    {
        int t = 0;
        foreach (var c in chunks) if (subMesh < c.RangeCount.Length) t += c.RangeCount[subMesh] / 3;
        return t;
    }

    void Build(Mesh mesh, UploadScratch scratch, ReadOnlySpan<Vector3> skinP, ReadOnlySpan<Vector3> skinN)
    {
        int n = mesh.VertexCount;
        var positions = skinP.IsEmpty ? mesh.Vertices : skinP;
        var normals = !skinN.IsEmpty ? skinN : mesh.Normals.Length == n ? mesh.Normals : scratch.Up(n);
        var uvs = mesh.UV.Length == n ? mesh.UV : scratch.ZeroUv(n);
        var colors = mesh.Colors.Length == n ? mesh.Colors : scratch.White(n);
        split = n > MaxChunkVertices;
        if (!split)
        {
            var chunk = new Chunk { VertexCount = n };
            if (!FillIndices(mesh, scratch, chunk)) return;
            Upload(chunk, positions, uvs, normals, colors, scratch.Indices(chunk.IndexCount).AsSpan(0, chunk.IndexCount), everUpdated);
            chunks.Add(chunk);
            return;
        }
        BuildSplit(mesh, positions, uvs, normals, colors);
    }

    /// <summary>Converts every sub-mesh's indices to 16 bits in one buffer; false (and nothing drawn) when one is out of range.</summary>
    bool FillIndices(Mesh mesh, UploadScratch scratch, Chunk chunk)
    {
        int subs = mesh.SubMeshCount, total = mesh.TotalIndexCount, n = mesh.VertexCount;
        var dst = scratch.Indices(total);
        if (chunk.RangeStart.Length != subs) { chunk.RangeStart = new int[subs]; chunk.RangeCount = new int[subs]; }
        int at = 0;
        for (int s = 0; s < subs; s++)
        {
            var src = mesh.GetTriangles(s);
            chunk.RangeStart[s] = at;
            chunk.RangeCount[s] = src.Length;
            foreach (int i in src)
            {
                if ((uint)i >= (uint)n)
                {
                    if (!reported) Log.Error($"[Renderer] mesh '{mesh.Name}' has index {i} beyond its {n} vertices; it is not drawn.");
                    broken = reported = true;
                    return false;
                }
                dst[at++] = (ushort)i;
            }
        }
        chunk.IndexCount = total;
        return true;
    }

    void BuildSplit(Mesh mesh, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color32> colors)
    {
        // Rare (one mesh above 65 535 vertices): plain allocations are fine here.
        int n = mesh.VertexCount, subs = mesh.SubMeshCount;
        var map = new int[n];
        Array.Fill(map, -1);
        var used = new List<int>();
        var indices = new List<ushort>();
        var starts = new int[subs];
        var counts = new int[subs];
        void Flush(ReadOnlySpan<Vector3> p, ReadOnlySpan<Vector2> t, ReadOnlySpan<Vector3> nn, ReadOnlySpan<Color32> c)
        {
            if (indices.Count == 0) return;
            int k = used.Count;
            var cp = new Vector3[k]; var ct = new Vector2[k]; var cn = new Vector3[k]; var cc = new Color32[k];
            for (int i = 0; i < k; i++) { int g = used[i]; cp[i] = p[g]; ct[i] = t[g]; cn[i] = nn[g]; cc[i] = c[g]; map[g] = -1; }
            var chunk = new Chunk { VertexCount = k, IndexCount = indices.Count, RangeStart = (int[])starts.Clone(), RangeCount = (int[])counts.Clone() };
            Upload(chunk, cp, ct, cn, cc, indices.ToArray(), dynamic: true);
            chunks.Add(chunk);
            used.Clear(); indices.Clear();
            Array.Clear(starts); Array.Clear(counts);
        }
        for (int s = 0; s < subs; s++)
        {
            var tris = mesh.GetTriangles(s);
            starts[s] = indices.Count;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int fresh = 0;
                for (int j = 0; j < 3; j++) if (map[tris[t + j]] < 0) fresh++;
                if (used.Count + fresh > MaxChunkVertices)
                {
                    Flush(positions, uvs, normals, colors);
                    starts[s] = 0;
                }
                for (int j = 0; j < 3; j++)
                {
                    int g = tris[t + j];
                    if (map[g] < 0) { map[g] = used.Count; used.Add(g); }
                    indices.Add((ushort)map[g]);
                }
                counts[s] += 3;
            }
        }
        Flush(positions, uvs, normals, colors);
    }

    void Update(Mesh mesh, UploadScratch scratch, MeshVersions v, ReadOnlySpan<Vector3> skinP, ReadOnlySpan<Vector3> skinN)
    {
        everUpdated = true;
        var c = chunks[0];
        int n = vertexCount;
        if (!skinP.IsEmpty) Write(c.Positions, skinP);
        else if (v.Vertices != uploaded.Vertices) Write(c.Positions, mesh.Vertices);
        if (!skinN.IsEmpty) Write(c.Normals, skinN);
        else if (v.Normals != uploaded.Normals) Write(c.Normals, mesh.Normals.Length == n ? mesh.Normals : scratch.Up(n));
        if (v.UV != uploaded.UV) Write(c.Uvs, mesh.UV.Length == n ? mesh.UV : scratch.ZeroUv(n));
        if (v.Colors != uploaded.Colors) Write(c.Colors, mesh.Colors.Length == n ? mesh.Colors : scratch.White(n));
        if (v.Triangles != uploaded.Triangles || broken)
        {
            broken = false;
            if (!FillIndices(mesh, scratch, c)) return;
            fixed (ushort* p = scratch.Indices(c.IndexCount))
            {
                // The element buffer belongs to the vertex array: bind it while writing.
                Rlgl.EnableVertexArray(c.Vao);
                Rlgl.UpdateVertexBufferElements(c.Elements, p, c.IndexCount * sizeof(ushort), 0);
                Rlgl.DisableVertexArray();
            }
        }
    }

    static void Write<T>(uint buffer, ReadOnlySpan<T> data) where T : unmanaged
    {
        fixed (T* p = data) Rlgl.UpdateVertexBuffer(buffer, p, data.Length * sizeof(T), 0);
    }

    static void Upload(Chunk c, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<Color32> colors, ReadOnlySpan<ushort> indices, bool dynamic)
    {
        int n = c.VertexCount;
        c.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(c.Vao);
        c.Positions = Attribute(0, positions[..n], 3, Rlgl.FLOAT, false, dynamic);
        c.Uvs = Attribute(1, uvs[..n], 2, Rlgl.FLOAT, false, dynamic);
        c.Normals = Attribute(2, normals[..n], 3, Rlgl.FLOAT, false, dynamic);
        c.Colors = Attribute(3, colors[..n], 4, Rlgl.UNSIGNED_BYTE, true, dynamic);
        fixed (ushort* p = indices) c.Elements = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), dynamic);
        Rlgl.DisableVertexArray();
    }

    // Locations follow raylib's attribute bindings: position 0, texcoord 1, normal 2, colour 3.
    static uint Attribute<T>(uint location, ReadOnlySpan<T> data, int components, int type, bool normalized, bool dynamic) where T : unmanaged
    {
        uint id;
        fixed (T* p = data) id = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(T), dynamic);
        Rlgl.SetVertexAttribute(location, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return id;
    }

    void Release()
    {
        foreach (var c in chunks)
        {
            Rlgl.UnloadVertexBuffer(c.Positions);
            Rlgl.UnloadVertexBuffer(c.Uvs);
            Rlgl.UnloadVertexBuffer(c.Normals);
            Rlgl.UnloadVertexBuffer(c.Colors);
            Rlgl.UnloadVertexBuffer(c.Elements);
            Rlgl.UnloadVertexArray(c.Vao);
        }
        chunks.Clear();
        split = false;
    }

    public void Dispose() => Release();
}
