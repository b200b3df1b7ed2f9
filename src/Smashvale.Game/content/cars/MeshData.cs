using System.Numerics;

namespace Smashvale.Game.Content.Cars;

/// <summary>Vertex and index lists of a generated model, before it becomes an engine mesh.</summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = [];
    public readonly List<Vector3> Normals = [];
    public readonly List<Vector2> Uvs = [];
    /// <summary>Vertex colours, multiplied with the material colour: white is painted body.</summary>
    public readonly List<Vector4> Colors = [];
    public readonly List<int> Indices = [];

    public int VertexCount => Positions.Count;

    public int Add(Vector3 p, Vector3 n, Vector2 uv, Vector4 c)
    {
        Positions.Add(p); Normals.Add(n); Uvs.Add(uv); Colors.Add(c);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }

    /// <summary>Two triangles a-b-c, a-c-d; front faces wind clockwise seen from outside in the left-handed frame.</summary>
    public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

    /// <summary>Normals averaged over the faces that share each vertex.</summary>
    public void RecalculateNormals()
    {
        var acc = new Vector3[Positions.Count];
        for (int i = 0; i < Indices.Count; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            acc[a] += n; acc[b] += n; acc[c] += n;
        }
        for (int i = 0; i < acc.Length; i++)
        {
            float len = acc[i].Length();
            Normals[i] = len > 1e-9f ? acc[i] / len : Vector3.UnitY;
        }
    }

    public (Vector3 min, Vector3 max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return Positions.Count == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    /// <summary>Appends an axis-aligned box (flat-shaded) of the given colour.</summary>
    public void AddBox(Vector3 center, Vector3 size, Vector4 color)
    {
        var h = size / 2f;
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes spanning the face, chosen so the winding faces outward.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c0 = center + n * h;
            Vector3 Corner(float su, float sv) => c0 + u * (su * Vector3.Dot(h, Abs(u))) + v * (sv * Vector3.Dot(h, Abs(v)));
            int a = Add(Corner(-1, -1), n, CarModelGenerator.ClearUv, color);
            int b = Add(Corner(1, -1), n, CarModelGenerator.ClearUv, color);
            int c = Add(Corner(1, 1), n, CarModelGenerator.ClearUv, color);
            int d = Add(Corner(-1, 1), n, CarModelGenerator.ClearUv, color);
            Quad(a, b, c, d);
        }
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
