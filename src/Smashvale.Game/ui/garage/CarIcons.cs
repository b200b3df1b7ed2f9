/*
 * Draws small car pictures in software and keeps them as sprites by catalogue index. For takes the
 * showroom copy at that index and hands it to Render, which gathers lit triangles in view space
 * through Project, fits their joint bounds to the picture and has Fill paint them against one
 * depth array. Gathering must finish before painting starts, since scale and offset depend on the
 * bounds of the whole car.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;

namespace Smashvale.Game.Garage;

/// <summary>
/// The catalogue's car pictures, rendered from each showroom copy's own meshes and paint once, off
/// screen: a three-quarter view, flat-lit, on a clear background.
/// </summary>
public sealed class CarIcons
{
    public const int Width = 192, Height = 96;
    static readonly WorldLocal<CarIcons> perWorld = new();
    static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, 0.6f));
    static readonly Quaternion View = Quaternion.CreateFromYawPitchRoll(MathF.PI * 0.8f, -0.3f, 0f);

    readonly Dictionary<int, Sprite?> made = [];

    public static CarIcons Of(World world) => perWorld.Value;

    /// <summary>The picture of the car at catalogue index <paramref name="i"/>; none while the showroom lacks it.</summary>
    public Sprite? For(int i)
    {
        if (made.TryGetValue(i, out var s)) return s;
        // Reading garageCars makes the copies still outstanding, so the first picture asked for
        // may have to wait for the rest of the showroom.
        var copies = CarsGarage.I?.garageCars ?? [];
        // As uint a negative index becomes huge, so one comparison rejects both ends.
        var car = (uint)i < (uint)copies.Length ? copies[i] : null;
        s = car == null ? null : Sprite.FromTexture(Render(car.Owner), "CarIcon" + i);
        made[i] = s;
        return s;
    }

    readonly struct Tri(Vector3 a, Vector3 b, Vector3 c, Color32 colour)
    {
        public readonly Vector3 A = a, B = b, C = c;
        public readonly Color32 Colour = colour;
    }

    /// <summary>Rasterises the car's visible meshes into a new texture, nearest surface first.</summary>
    public static Texture Render(SceneObject car)
    {
        var toLocal = car.Transform.WorldToLocalMatrix;
        var tris = new List<Tri>();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Preview copies may be hidden at their root, so inactive objects are included and
        // ShownBelow tests only the levels under the car.
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!r.Enabled || r.SharedMesh is not { } mesh || !ShownBelow(r.Owner, car)) continue;
            // Row vectors apply the left matrix first: mesh to world, then world to car. Where the
            // car stands or turns in the showroom therefore does not alter its picture.
            var m = r.Transform.LocalToWorldMatrix * toLocal;
            var verts = mesh.Vertices;
            for (int sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                // Submeshes beyond the last material reuse that material.
                var material = r.GetSharedMaterial(Math.Min(sub, r.MaterialCount - 1));
                // Blended parts under half alpha are left out; the others are painted solid.
                if (material == null || material.Blend != BlendMode.Opaque && material.Color.A < 0.5f) continue;
                var paint = material.HasColor(Vehicles.CarInfo.BodyColor0) ? material.GetColor(Vehicles.CarInfo.BodyColor0) : material.Color;
                var idx = mesh.GetTriangles(sub);
                for (int t = 0; t + 2 < idx.Length; t += 3)
                {
                    var a = Project(verts[idx[t]], m);
                    var b = Project(verts[idx[t + 1]], m);
                    var c = Project(verts[idx[t + 2]], m);
                    var n = Vector3.Cross(b - a, c - a);
                    // The cross product's length is twice the triangle's area; slivers go before
                    // Normalize would divide by almost zero.
                    if (n.LengthSquared() < 1e-12f) continue;
                    // Abs makes the winding irrelevant, and brightness runs from 0.35 to 1. A face
                    // square to the viewer has a dot of about 0.56 and so gets about 0.71.
                    float light = 0.35f + 0.65f * MathF.Abs(Vector3.Dot(Vector3.Normalize(n), Light));
                    tris.Add(new Tri(a, b, c, new Color(paint.R * light, paint.G * light, paint.B * light, 1f)));
                    min = Vector2.Min(min, Vector2.Min(new(a.X, a.Y), Vector2.Min(new(b.X, b.Y), new(c.X, c.Y))));
                    max = Vector2.Max(max, Vector2.Max(new(a.X, a.Y), Vector2.Max(new(b.X, b.Y), new(c.X, c.Y))));
                }
            }
        }
        var tex = new Texture(Width, Height, Color32.Clear, "CarIcon " + car.Name);
        if (tris.Count == 0) return tex;
        var size = max - min;
        // A 4-pixel margin on each side leaves 184 by 88. Bounds of 4 by 1.6 give ratios of 46 and
        // 55; taking the smaller keeps the car whole and undistorted.
        float scale = MathF.Min((Width - 8) / MathF.Max(size.X, 1e-3f), (Height - 8) / MathF.Max(size.Y, 1e-3f));
        var offset = new Vector2(Width, Height) / 2f - (min + max) / 2f * scale;
        var depth = new float[Width * Height];
        Array.Fill(depth, float.MaxValue);
        foreach (var t in tris) Fill(tex, depth, t, scale, offset);
        tex.Apply();
        return tex;
    }

    static bool ShownBelow(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null && t.Owner != root; t = t.Parent)
            if (!t.Owner.ActiveSelf) return false;
        return true;
    }

    // View space: x right, y up, z away from the viewer.
    static Vector3 Project(Vector3 v, Matrix4x4 m)
    {
        var p = Vector3.Transform(Vector3.Transform(v, m), Quaternion.Inverse(View));
        return new Vector3(p.X, p.Y, -p.Z);
    }

    static void Fill(Texture tex, float[] depth, Tri t, float scale, Vector2 offset)
    {
        Vector2 P(Vector3 v) => new Vector2(v.X, v.Y) * scale + offset;
        Vector2 a = P(t.A), b = P(t.B), c = P(t.C);
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Dividing by the signed area makes the weights positive inside the triangle for
                // either winding. They sum to 1, so they also blend the corner depths.
                float w0 = Edge(b, c, p) / area, w1 = Edge(c, a, p) / area, w2 = Edge(a, b, p) / area;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                float z = w0 * t.A.Z + w1 * t.B.Z + w2 * t.C.Z;
                int k = y * Width + x;
                if (z >= depth[k]) continue;
                depth[k] = z;
                tex.SetPixel(x, y, t.Colour);
            }
    }

    /// <summary>
    /// Twice the signed area of a, b, p; its sign tells the side of a-b on which p lies. (0,0),
    /// (4,0), (0,3) gives 12.
    /// </summary>
    static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
