using System.Numerics;
using System.Runtime.InteropServices;

namespace Smashvale.Engine.Graphics;

/// <summary>
/// Collects vertices and triangles and writes them into a <see cref="Mesh"/>. Keep one builder and call
/// <see cref="Clear"/> each frame for meshes rebuilt per frame (lines, trails): once grown it allocates nothing.
/// Quads are given clockwise as seen from their front.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = [];
    readonly List<Vector3> normals = [];
    readonly List<Vector2> uvs = [];
    readonly List<Color32> colors = [];
    readonly List<int> triangles = [];

    public int VertexCount => positions.Count;
    public int TriangleCount => triangles.Count / 3;

    public void Clear()
    {
        positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); triangles.Clear();
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color32 color)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
    }

    /// <summary>A flat quad: corners clockwise from the front (bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddQuad(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3, Color32 color)
    {
        var n = MathX.Mathf.SafeNormalize(Vector3.Cross(v1 - v0, v3 - v0));
        int i = AddVertex(v0, n, new Vector2(0, 0), color);
        AddVertex(v1, n, new Vector2(0, 1), color);
        AddVertex(v2, n, new Vector2(1, 1), color);
        AddVertex(v3, n, new Vector2(1, 0), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A flat strip from <paramref name="a"/> to <paramref name="b"/>, <paramref name="width"/> wide, facing <paramref name="up"/>.</summary>
    public void AddLine(Vector3 a, Vector3 b, float width, Vector3 up, Color32 color)
    {
        var side = MathX.Mathf.SafeNormalize(Vector3.Cross(b - a, up)) * (width * 0.5f);
        // In this frame forward × up points left, so a + side is the left edge.
        AddQuad(a + side, b + side, b - side, a - side, color);
    }

    /// <summary>Replaces the mesh's contents with what was built (one sub-mesh).</summary>
    public void ApplyTo(Mesh mesh)
    {
        mesh.Clear();
        mesh.SetVertices(CollectionsMarshal.AsSpan(positions));
        mesh.SetNormals(CollectionsMarshal.AsSpan(normals));
        mesh.SetUV(CollectionsMarshal.AsSpan(uvs));
        mesh.SetColors(CollectionsMarshal.AsSpan(colors));
        mesh.SetTriangles(CollectionsMarshal.AsSpan(triangles));
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name);
        ApplyTo(m);
        return m;
    }
}
