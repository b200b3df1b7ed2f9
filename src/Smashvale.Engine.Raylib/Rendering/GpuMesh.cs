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
/// Re-synced when the mesh's versions change: while the mesh fits the buffers (which grow with room to
/// spare once a mesh has changed) only the changed arrays are written, so meshes rebuilt every frame
/// neither allocate nor make new buffers.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int MaxChunkVertices = 65535;

    sealed class Chunk
    {
        public uint Vao, Positions, Uvs, Normals, Colors, Elements;
        public int VertexCapacity, IndexCapacity;
        public int[] RangeStart = [], RangeCount = [];
    }

    readonly List<Chunk> chunks = [];
    MeshVersions uploaded;
    int vertexCount = -1, meshVersion = -1;
    bool split, broken, reported, changedBefore;

    public long LastUsedFrame;
    /// <summary>A skin's buffers of the form drawn this frame: these, or those of a coarser form (<see cref="ForForm"/>).</summary>
    public GpuMesh? Drawn;
    GpuMesh?[] forms = [];
    /// <summary>World box of a skinned mesh's pose of <see cref="LastUsedFrame"/>, for culling it per camera.</summary>
    public MathX.Bounds SkinBounds;
    public int TriangleCount { get; private set; }
    bool[] faceted = [];
    // Only for a large mesh that has not changed since its first upload, in one chunk: merged scenery, the ground.
    TriangleRuns? runs;

    /// <summary>
    /// Whether every triangle of a sub-mesh has one normal at its three corners (boxes, planes, cut faces): light from far
    /// lights is then the same across each triangle, and working it out at the corners gives what every pixel would.
    /// A skin's normals move every frame: never counted faceted.
    /// </summary>
    public bool IsFaceted(int subMesh) => (uint)subMesh < (uint)faceted.Length && faceted[subMesh];

    /// <summary>The buffers of coarser form <paramref name="level"/> of the same skin (made on first use); these for -1, the full mesh.</summary>
    public GpuMesh ForForm(int level)
    {
        if (level < 0) return this;
        if (forms.Length <= level) Array.Resize(ref forms, level + 1);
        return forms[level] ??= new GpuMesh();
    }

    /// <summary>Brings the GPU copy up to date; positions and normals may come from a skin instead of the mesh.</summary>
    public void Sync(Mesh mesh, UploadScratch scratch, ReadOnlySpan<Vector3> skinnedPositions = default, ReadOnlySpan<Vector3> skinnedNormals = default)
    {
        bool skinned = !skinnedPositions.IsEmpty;
        if (mesh.Version == meshVersion && !skinned) return;
        bool firstUpload = meshVersion == -1;
        if (!firstUpload && mesh.Version != meshVersion) changedBefore = true;
        int n = mesh.VertexCount, idx = mesh.TotalIndexCount;
        var v = mesh.Versions;
        broken = false;
        if (n == 0 || idx == 0) Release();
        else if (n > MaxChunkVertices)
        {
            Release();
            BuildSplit(mesh, skinned ? skinnedPositions : mesh.Vertices, AttributeOr(mesh.UV, n, scratch.ZeroUv(n)),
                !skinnedNormals.IsEmpty ? skinnedNormals : AttributeOr(mesh.Normals, n, scratch.Up(n)), AttributeOr(mesh.Colors, n, scratch.White(n)));
            split = true;
        }
        else
        {
            bool fits = chunks.Count == 1 && !split && n <= chunks[0].VertexCapacity && idx <= chunks[0].IndexCapacity;
            if (!fits)
            {
                Release();
                chunks.Add(Allocate(Room(n, MaxChunkVertices), Room(idx, int.MaxValue)));
            }
            Write(mesh, scratch, v, skinnedPositions, skinnedNormals, everything: !fits || n != vertexCount);
        }
        if (skinned) Array.Clear(faceted);
        else if (firstUpload || v.Normals != uploaded.Normals || v.Triangles != uploaded.Triangles) FindFacets(mesh);
        runs = firstUpload && !skinned && !split && !broken && chunks.Count == 1 ? TriangleRuns.Of(mesh) : null;
        vertexCount = n;
        uploaded = v;
        meshVersion = mesh.Version;
        TriangleCount = broken ? 0 : idx / 3;
    }

    void FindFacets(Mesh mesh)
    {
        int subs = mesh.SubMeshCount;
        if (faceted.Length != subs) faceted = new bool[subs];
        var normals = mesh.Normals;
        // Without normals every corner faces up alike.
        bool none = normals.Length != mesh.VertexCount;
        for (int s = 0; s < subs; s++) faceted[s] = none || SharesNormals(mesh.GetTriangles(s), normals);
    }

    static bool SharesNormals(ReadOnlySpan<int> triangles, ReadOnlySpan<Vector3> normals)
    {
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)normals.Length || (uint)b >= (uint)normals.Length || (uint)c >= (uint)normals.Length) return false;
            if (normals[a] != normals[b] || normals[a] != normals[c]) return false;
        }
        return true;
    }

    // A mesh that has changed before will likely change (and grow) again: leave it room.
    int Room(int count, int max) => changedBefore ? Math.Min(max, count + count / 2) : count;

    static ReadOnlySpan<T> AttributeOr<T>(ReadOnlySpan<T> values, int n, ReadOnlySpan<T> fallback) => values.Length == n ? values : fallback;

    /// <summary>Draws one sub-mesh whole with the shader already bound; answers the calls made.</summary>
    public int Draw(int subMesh)
    {
        if (broken) return 0;
        int calls = 0;
        foreach (var c in chunks)
        {
            if (subMesh >= c.RangeCount.Length || c.RangeCount[subMesh] == 0) continue;
            Rlgl.EnableVertexArray(c.Vao);
            Rlgl.DrawVertexArrayElements(c.RangeStart[subMesh], c.RangeCount[subMesh], null);
            Rlgl.DisableVertexArray();
            calls++;
        }
        return calls;
    }

    /// <summary>
    /// Draws what of one sub-mesh the frustum may see, placed by <paramref name="model"/>, with the shader already bound:
    /// a large one of a mesh that does not change in the runs of it in view, any other whole. Answers the calls made.
    /// </summary>
    public int Draw(int subMesh, Frustum frustum, in Matrix4x4 model, out int triangles)
    {
        if (broken || runs == null || !runs.Covers(subMesh))
        {
            triangles = SubMeshTriangles(subMesh);
            return Draw(subMesh);
        }
        var c = chunks[0];
        var spans = runs.Seen(subMesh, frustum, model);
        triangles = 0;
        if (spans.IsEmpty) return 0;
        Rlgl.EnableVertexArray(c.Vao);
        for (int i = 0; i < spans.Length; i += 2)
        {
            Rlgl.DrawVertexArrayElements(c.RangeStart[subMesh] + spans[i], spans[i + 1], null);
            triangles += spans[i + 1] / 3;
        }
        Rlgl.DisableVertexArray();
        return spans.Length / 2;
    }

    public int SubMeshTriangles(int subMesh)
    {
        if (broken) return 0;
        int t = 0;
        foreach (var c in chunks) if (subMesh < c.RangeCount.Length) t += c.RangeCount[subMesh] / 3;
        return t;
    }

    void Write(Mesh mesh, UploadScratch scratch, MeshVersions v, ReadOnlySpan<Vector3> skinP, ReadOnlySpan<Vector3> skinN, bool everything)
    {
        var c = chunks[0];
        int n = mesh.VertexCount;
        if (!skinP.IsEmpty) WriteBuffer(c.Positions, skinP);
        else if (everything || v.Vertices != uploaded.Vertices) WriteBuffer(c.Positions, mesh.Vertices);
        if (!skinN.IsEmpty) WriteBuffer(c.Normals, skinN);
        else if (everything || v.Normals != uploaded.Normals) WriteBuffer(c.Normals, AttributeOr(mesh.Normals, n, scratch.Up(n)));
        if (everything || v.UV != uploaded.UV) WriteBuffer(c.Uvs, AttributeOr(mesh.UV, n, scratch.ZeroUv(n)));
        if (everything || v.Colors != uploaded.Colors) WriteBuffer(c.Colors, AttributeOr(mesh.Colors, n, scratch.White(n)));
        if (!everything && v.Triangles == uploaded.Triangles) return;
        if (!FillIndices(mesh, scratch, c, out int total)) return;
        fixed (ushort* p = scratch.Indices(total))
        {
            // The element buffer belongs to the vertex array: bind it while writing.
            Rlgl.EnableVertexArray(c.Vao);
            Rlgl.UpdateVertexBufferElements(c.Elements, p, total * sizeof(ushort), 0);
            Rlgl.DisableVertexArray();
        }
    }

    /// <summary>Converts every sub-mesh's indices to 16 bits in one buffer; false (and nothing drawn) when one is out of range.</summary>
    bool FillIndices(Mesh mesh, UploadScratch scratch, Chunk chunk, out int total)
    {
        int subs = mesh.SubMeshCount, n = mesh.VertexCount;
        total = mesh.TotalIndexCount;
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
            var chunk = Allocate(k, indices.Count);
            chunk.RangeStart = (int[])starts.Clone();
            chunk.RangeCount = (int[])counts.Clone();
            WriteBuffer(chunk.Positions, cp); WriteBuffer(chunk.Uvs, ct); WriteBuffer(chunk.Normals, cn); WriteBuffer(chunk.Colors, cc);
            var ix = indices.ToArray();
            fixed (ushort* ip = ix)
            {
                Rlgl.EnableVertexArray(chunk.Vao);
                Rlgl.UpdateVertexBufferElements(chunk.Elements, ip, ix.Length * sizeof(ushort), 0);
                Rlgl.DisableVertexArray();
            }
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
                if ((uint)tris[t] >= (uint)n || (uint)tris[t + 1] >= (uint)n || (uint)tris[t + 2] >= (uint)n) continue;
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

    static void WriteBuffer<T>(uint buffer, ReadOnlySpan<T> data) where T : unmanaged
    {
        fixed (T* p = data) Rlgl.UpdateVertexBuffer(buffer, p, data.Length * sizeof(T), 0);
    }

    /// <summary>Empty buffers for up to <paramref name="vertices"/> vertices and <paramref name="indices"/> indices, filled by writes.</summary>
    static Chunk Allocate(int vertices, int indices)
    {
        var c = new Chunk { VertexCapacity = vertices, IndexCapacity = indices };
        c.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(c.Vao);
        c.Positions = Attribute(0, vertices * sizeof(Vector3), 3, Rlgl.FLOAT, false);
        c.Uvs = Attribute(1, vertices * sizeof(Vector2), 2, Rlgl.FLOAT, false);
        c.Normals = Attribute(2, vertices * sizeof(Vector3), 3, Rlgl.FLOAT, false);
        c.Colors = Attribute(3, vertices * sizeof(Color32), 4, Rlgl.UNSIGNED_BYTE, true);
        c.Elements = Rlgl.LoadVertexBufferElement(null, indices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        return c;
    }

    // Locations follow raylib's attribute bindings: position 0, texcoord 1, normal 2, colour 3.
    static uint Attribute(uint location, int bytes, int components, int type, bool normalized)
    {
        uint id = Rlgl.LoadVertexBuffer(null, bytes, true);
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

    public void Dispose()
    {
        Release();
        foreach (var f in forms) f?.Dispose();
    }
}
