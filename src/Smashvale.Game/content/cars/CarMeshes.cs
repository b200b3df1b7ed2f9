using System.Collections.Concurrent;
using System.Numerics;
using Smashvale.Engine.Graphics;

namespace Smashvale.Game.Content.Cars;

/// <summary>
/// Engine meshes of the generated models, made once per body style and shared; a renderer copies one
/// before it changes it (a dent shows on one car only).
/// </summary>
public static class CarMeshes
{
    public sealed record Set(Mesh Body, Mesh Glass, Mesh Wheel, CarModel Model)
    {
        /// <summary>Coarser forms of the body and the glass, for when they are small on screen.</summary>
        public MeshLods? BodyLods { get; init; }
        public MeshLods? GlassLods { get; init; }
        public MeshLods? WheelLods { get; init; }
    }

    static readonly ConcurrentDictionary<string, Lazy<Set>> ByStyle = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, Lazy<Mesh>> NamedMeshes = new(StringComparer.Ordinal);

    /// <summary>Body, glass and a unit-radius wheel of the shape (wheel templates scale it to the wheel's radius).</summary>
    public static Set For(CarShape shape) => ByStyle.GetOrAdd(shape.Style, _ => new Lazy<Set>(() =>
    {
        var model = CarModelGenerator.Build(shape);
        var wheelData = CarModelGenerator.BuildWheel(1f, shape.WheelWidth / shape.WheelRadius);
        var wheel = ToMesh(wheelData, shape.Style + " Wheel");
        var body = ToMesh(model.Body, shape.Style + " Body");
        var glass = ToMesh(model.Glass, shape.Style + " Glass");
        var forms = CarBodyLods.Build(model);
        return new Set(body, glass, wheel, model)
        {
            WheelLods = WheelLods(wheel, segments => CarModelGenerator.BuildWheel(1f, shape.WheelWidth / shape.WheelRadius, segments)),
            BodyLods = LodsOf(body, model.Body, forms.Select(f => (f.Tolerance, f.Body))),
            GlassLods = LodsOf(glass, model.Glass, forms.Select(f => (f.Tolerance, f.Glass))),
        };
    })).Value;

    static MeshLods? LodsOf(Mesh mesh, MeshData data, IEnumerable<(float Tolerance, List<int> Triangles)> forms)
    {
        var levels = new List<MeshLod>();
        foreach (var (tolerance, triangles) in forms)
        {
            if (triangles.Count == 0) continue;
            var coarse = CarBodyLods.Compact(data, triangles, out var source);
            levels.Add(new MeshLod(ToMesh(coarse, mesh.Name + $" ({tolerance * 100f:0} cm)"), source, tolerance));
        }
        return levels.Count == 0 ? null : new MeshLods(mesh, levels.ToArray());
    }

    /// <summary>
    /// A wheel's coarser form, made by <paramref name="build"/> with half of its <paramref name="segments"/> (every other
    /// one, so its vertices are the full wheel's own): it strays from the full one, of <paramref name="radius"/>, by the gap
    /// between the two polygons at the middle of its edges.
    /// </summary>
    public static MeshLods? WheelLods(Mesh wheel, Func<int, MeshData> build, float radius = 1f, int segments = CarModelGenerator.WheelSegments)
    {
        int coarse = segments / 2;
        float error = radius * (MathF.Cos(MathF.PI / segments) - MathF.Cos(MathF.PI / coarse));
        var form = MeshLod.Matching(ToMesh(build(coarse), wheel.Name + " (coarse)"), wheel, error);
        return form == null ? null : new MeshLods(wheel, form);
    }

    /// <summary>A small named mesh built once (kits, steering wheel, light bar).</summary>
    public static Mesh Named(string name, Func<MeshData> build) =>
        NamedMeshes.GetOrAdd(name, n => new Lazy<Mesh>(() => ToMesh(build(), n))).Value;

    public static Mesh ToMesh(MeshData data, string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(data.Positions.ToArray());
        mesh.SetNormals(data.Normals.ToArray());
        mesh.SetUV(data.Uvs.ToArray());
        var colors = new Color32[data.VertexCount];
        for (int i = 0; i < colors.Length; i++)
        {
            var c = data.Colors[i];
            colors[i] = new Color(c.X, c.Y, c.Z, c.W);
        }
        mesh.SetColors(colors);
        mesh.SetTriangles(data.Indices.ToArray());
        return mesh;
    }

    /// <summary>Box of one colour, as a mesh-data piece.</summary>
    public static MeshData Box(Vector3 size, Vector4 color)
    {
        var m = new MeshData();
        m.AddBox(Vector3.Zero, size, color);
        return m;
    }
}
