using System.Numerics;

namespace Smashvale.Engine.Graphics;

/// <summary>Simple procedural meshes: boxes, grids and spheres, with normals and uvs, centred on the origin.</summary>
public static class MeshShapes
{
    /// <summary>A box with one quad (four own vertices) per face.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        var c = Color32.White;
        // Each face: corners clockwise seen from outside.
        b.AddQuad(new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, -h.Z), c); // back (-z)
        b.AddQuad(new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, -h.Y, h.Z), c);     // front (+z)
        b.AddQuad(new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), c); // left (-x)
        b.AddQuad(new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z), c);     // right (+x)
        b.AddQuad(new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), c);     // top (+y)
        b.AddQuad(new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), c); // bottom (-y)
        return b.ToMesh(name);
    }

    public static Mesh Cube(float size = 1f, string name = "Cube") => Box(new Vector3(size), name);

    /// <summary>A flat grid on the xz plane facing +y, <paramref name="cells"/> × <paramref name="cells"/> quads, shared vertices.</summary>
    public static Mesh Grid(float width, float depth, int cells = 1, string name = "Grid")
    {
        cells = Math.Max(1, cells);
        var b = new MeshBuilder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v), Color32.White);
            }
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * row + x;
                b.AddTriangle(i, i + row, i + row + 1);
                b.AddTriangle(i, i + row + 1, i + 1);
            }
        return b.ToMesh(name);
    }

    /// <summary>A uv sphere: 2 × <paramref name="segments"/> × (<paramref name="rings"/> − 1) triangles.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings, polar = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments, az = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(polar) * MathF.Sin(az), -MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(az));
                b.AddVertex(n * radius, n, new Vector2(u, v), Color32.White);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int i = r * row + s;
                if (r > 0) b.AddTriangle(i, i + 1, i + row + 1);
                if (r < rings - 1) b.AddTriangle(i, i + row + 1, i + row);
            }
        return b.ToMesh(name);
    }
}
