using System.Numerics;

namespace Smashvale.Game.Content.Cars;

/// <summary>
/// Coarser forms of a generated body and its glass: the same rings, fewer of them. A station is left out when the hull
/// between its neighbours strays from it by less than the form's tolerance, so the body keeps its outline and only
/// flat stretches lose rings; stations where the glass begins or ends are always kept. Each form's vertices are the
/// full body's own (the tolerance is how far the form strays from the undented body), so a form follows the dents.
/// </summary>
public static class CarBodyLods
{
    /// <summary>The tolerances of the forms, in metres, finest first.</summary>
    public static readonly float[] Tolerances = [0.01f, 0.04f];

    /// <summary>A form of the body and of the glass at one tolerance: triangles over the full meshes' vertex indices.</summary>
    public sealed record Form(float Tolerance, int[] Stations, List<int> Body, List<int> Glass);

    public static List<Form> Build(CarModel model)
    {
        var forms = new List<Form>();
        if (model.Hull is not { } hull) return forms;
        foreach (float tolerance in Tolerances)
        {
            var kept = KeptStations(model.Shape, hull.Rings, tolerance);
            if (kept.Length == CarModelGenerator.Stations) continue;
            forms.Add(new Form(tolerance, kept, BodyTriangles(model, hull, kept), GlassTriangles(model, hull, kept)));
        }
        return forms;
    }

    /// <summary>Stations kept at <paramref name="tolerance"/>: the ends, every change of glass, and where the hull bends.</summary>
    public static int[] KeptStations(CarShape shape, Vector3[][] rings, float tolerance)
    {
        int last = CarModelGenerator.Stations - 1;
        var mustKeep = new bool[last + 1];
        mustKeep[0] = mustKeep[last] = true;
        for (int i = 0; i + 1 < last; i++)
            if (CarModelGenerator.SpanKind(shape, i) != CarModelGenerator.SpanKind(shape, i + 1)) mustKeep[i + 1] = true;
        var kept = new List<int> { 0 };
        int a = 0;
        while (a < last)
        {
            int b = a + 1;
            while (b < last && !mustKeep[b] && Fits(rings, a, b + 1, tolerance)) b++;
            kept.Add(b);
            a = b;
        }
        return kept.ToArray();
    }

    /// <summary>True when every ring strictly between <paramref name="a"/> and <paramref name="c"/> lies within the tolerance of the straight hull from a to c.</summary>
    static bool Fits(Vector3[][] rings, int a, int c, float tolerance)
    {
        float za = rings[a][0].Z, zc = rings[c][0].Z;
        for (int k = a + 1; k < c; k++)
        {
            float t = (rings[k][0].Z - za) / (zc - za);
            for (int j = 0; j < rings[k].Length; j++)
                if (Vector3.Distance(Vector3.Lerp(rings[a][j], rings[c][j], t), rings[k][j]) > tolerance) return false;
        }
        return true;
    }

    static List<int> BodyTriangles(CarModel model, HullLayout hull, int[] kept)
    {
        // A scratch copy that shares the body's vertices: the hull's own quad helper winds the new quads.
        var m = VerticesOf(model.Body);
        // A span between kept stations is glazed all along or nowhere: every change of glass is kept.
        EachSpan(hull, kept, (a, b, j, jn) =>
        {
            if (hull.Interior[a, j] >= 0) GlazedQuad(m, hull.Interior, a, b, j, model.Shape);
            else CarModelGenerator.HullQuad(m, hull.Ring[a, j], hull.Ring[b, j], hull.Ring[b, jn], hull.Ring[a, jn], model.Shape);
        });
        for (int i = hull.FixedTriangles; i < model.Body.Indices.Count; i++) m.Indices.Add(model.Body.Indices[i]);
        return m.Indices;
    }

    static List<int> GlassTriangles(CarModel model, HullLayout hull, int[] kept)
    {
        var m = VerticesOf(model.Glass);
        EachSpan(hull, kept, (a, b, j, _) => { if (hull.Glass[a, j] >= 0) GlazedQuad(m, hull.Glass, a, b, j, model.Shape); });
        return m.Indices;
    }

    /// <summary>Every quad of the coarse hull: between kept stations a and b, from ring point j to jn.</summary>
    static void EachSpan(HullLayout hull, int[] kept, Action<int, int, int, int> quad)
    {
        int n = hull.Rings[0].Length;
        for (int s = 0; s + 1 < kept.Length; s++)
            for (int j = 0; j < n; j++) quad(kept[s], kept[s + 1], j, (j + 1) % n);
    }

    /// <summary>One quad over a glazed stretch: its corners are those of the first and the last glazed quad of the full hull.</summary>
    static void GlazedQuad(MeshData m, int[,] first, int a, int b, int j, CarShape shape) =>
        CarModelGenerator.HullQuad(m, first[a, j], first[b - 1, j] + 1, first[b - 1, j] + 2, first[a, j] + 3, shape);

    static MeshData VerticesOf(MeshData full)
    {
        var m = new MeshData();
        m.Positions.AddRange(full.Positions);
        return m;
    }

    /// <summary>
    /// The vertices the triangles use, in order, as a mesh of its own: <paramref name="sourceVertices"/>[i] is the full
    /// mesh's vertex that vertex i copies.
    /// </summary>
    public static MeshData Compact(MeshData full, List<int> triangles, out int[] sourceVertices)
    {
        var index = new int[full.VertexCount];
        Array.Fill(index, -1);
        var used = new List<int>();
        var m = new MeshData();
        foreach (int v in triangles)
        {
            if (index[v] < 0)
            {
                index[v] = used.Count;
                used.Add(v);
                m.Add(full.Positions[v], full.Normals[v], full.Uvs[v], full.Colors[v]);
            }
            m.Indices.Add(index[v]);
        }
        sourceVertices = used.ToArray();
        return m;
    }
}
