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
    public sealed record Set(Mesh Body, Mesh Glass, Mesh Wheel, CarModel Model);

    static readonly ConcurrentDictionary<string, Lazy<Set>> ByStyle = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, Lazy<Mesh>> NamedMeshes = new(StringComparer.Ordinal);

    /// <summary>Body, glass and a unit-radius wheel of the shape (wheel templates scale it to the wheel's radius).</summary>
    public static Set For(CarShape shape) => ByStyle.GetOrAdd(shape.Style, _ => new Lazy<Set>(() =>
    {
        var model = CarModelGenerator.Build(shape);
        var wheel = CarModelGenerator.BuildWheel(1f, shape.WheelWidth / shape.WheelRadius);
        return new Set(ToMesh(model.Body, shape.Style + " Body"), ToMesh(model.Glass, shape.Style + " Glass"), ToMesh(wheel, shape.Style + " Wheel"), model);
    })).Value;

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
