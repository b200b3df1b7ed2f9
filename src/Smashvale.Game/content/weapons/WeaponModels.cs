/*
 * Builds the weapon meshes in code and holds the materials they are drawn with. The meshes are
 * made once, when the class is initialised, and shared by all who draw them; the two material
 * methods return a new object per call instead. BuildRocket and BuildBomb collect coloured faces
 * in a MeshBuilder, with Tri adding single flat triangles and S giving points on a sphere. Sizes
 * are in metres, and the rocket points along +z.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;

namespace Smashvale.Game.Content.Weapons;

/// <summary>Low-poly models of the weapons: the rocket, the bomb, the shield bubble, the fireball and the car attachments.</summary>
public static class WeaponModels
{
    /// <summary>
    /// These colours must stay above the meshes: static fields are initialised in textual order,
    /// and BuildRocket and BuildBomb read them while the mesh fields are being set.
    /// </summary>
    static readonly Color32 Steel = new(185, 190, 198), Warhead = new(215, 45, 35), Fin = new(40, 42, 48);
    static readonly Color32 BombBody = new(34, 34, 38), Fuse = new(200, 170, 90), Spark = new(255, 210, 80);

    public static readonly Mesh Rocket = BuildRocket();
    public static readonly Mesh Bomb = BuildBomb();
    /// <summary>
    /// Radius 1, so the scale of the object that draws it is directly the bubble's half-size on
    /// each axis.
    /// </summary>
    public static readonly Mesh Bubble = MeshShapes.Sphere(1f, 28, 18, "ShieldBubble");
    public static readonly Mesh Fireball = MeshShapes.Sphere(1f, 18, 12, "Fireball");

    public static readonly Material Metal = new("WeaponMetal", Color.White);
    public static readonly Material Flame = new("RocketFlame", new Color(1f, 0.6f, 0.15f, 1f), Shading.Unlit) { Blend = BlendMode.Additive };

    /// <summary>A fresh bubble material: each shield fades its own copy.</summary>
    public static Material BubbleMaterial() => new("ShieldBubble", new Color(0.2f, 0.65f, 1f, 0.38f), Shading.Unlit) { Blend = BlendMode.Transparent };

    // Blended rather than added, so the fireball reads on bright sand and snow too.
    public static Material FireballMaterial() => new("Fireball", new Color(1f, 0.55f, 0.12f, 0.92f), Shading.Unlit) { Blend = BlendMode.Transparent };

    /// <summary>A rocket along +z: body tube, red nose cone, four fins at the tail; 1.2 m long.</summary>
    static Mesh BuildRocket()
    {
        var b = new MeshBuilder();
        const int n = 10;
        const float r = 0.11f, tail = -0.6f, shoulder = 0.35f, tip = 0.6f;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            var p0 = new Vector3(MathF.Cos(a0) * r, MathF.Sin(a0) * r, 0f);
            var p1 = new Vector3(MathF.Cos(a1) * r, MathF.Sin(a1) * r, 0f);
            // One side of the ten-sided tube. The corners run so that the right-hand normal points
            // outwards; swapping p0 and p1 would turn the face inwards.
            b.AddQuad(p1 + new Vector3(0, 0, tail), p1 + new Vector3(0, 0, shoulder), p0 + new Vector3(0, 0, shoulder), p0 + new Vector3(0, 0, tail), Steel);
            Tri(b, p0 + new Vector3(0, 0, shoulder), p1 + new Vector3(0, 0, shoulder), new Vector3(0, 0, tip), Warhead);
            // Closes the tail with a fan around its centre; p1 comes before p0 here, so the normal
            // points backwards along -z.
            Tri(b, p1 + new Vector3(0, 0, tail), p0 + new Vector3(0, 0, tail), new Vector3(0, 0, tail), Fin);
        }
        for (int f = 0; f < 4; f++)
        {
            var d = new Vector3(MathF.Cos(f * MathF.PI / 2f), MathF.Sin(f * MathF.PI / 2f), 0f);
            var root0 = d * r + new Vector3(0, 0, tail);
            var root1 = d * r + new Vector3(0, 0, tail + 0.3f);
            // The fin's tip lies 0.27 m from the axis and 0.05 m behind the tail, at z = -0.65.
            var outer = d * (r + 0.16f) + new Vector3(0, 0, tail - 0.05f);
            // Each fin is a flat sheet, so it is added twice with opposite winding to give both
            // sides a face and a normal.
            Tri(b, root0, root1, outer, Fin);
            Tri(b, root1, root0, outer, Fin);
        }
        return b.ToMesh("Rocket");
    }

    /// <summary>A round black bomb with a brass fuse cap on top; 0.5 m across.</summary>
    static Mesh BuildBomb()
    {
        var b = new MeshBuilder();
        const int seg = 14, rings = 10;
        const float r = 0.25f;
        for (int y = 0; y < rings; y++)
        {
            // Angles down from the top pole, 18 degrees per ring. In the first and last ring two
            // corners of each quad meet at a pole, leaving a triangle.
            float t0 = MathF.PI * y / rings, t1 = MathF.PI * (y + 1) / rings;
            for (int i = 0; i < seg; i++)
            {
                float a0 = i * MathF.Tau / seg, a1 = (i + 1) * MathF.Tau / seg;
                b.AddQuad(S(t0, a0, r), S(t0, a1, r), S(t1, a1, r), S(t1, a0, r), BombBody);
            }
        }
        var cap = new Vector3(0f, r, 0f);
        for (int i = 0; i < 6; i++)
        {
            float a0 = i * MathF.Tau / 6, a1 = (i + 1) * MathF.Tau / 6;
            var p0 = cap + new Vector3(MathF.Cos(a0) * 0.06f, 0f, MathF.Sin(a0) * 0.06f);
            var p1 = cap + new Vector3(MathF.Cos(a1) * 0.06f, 0f, MathF.Sin(a1) * 0.06f);
            b.AddQuad(p1, p0, p0 + new Vector3(0, 0.08f, 0), p1 + new Vector3(0, 0.08f, 0), Fuse);
        }
        Vector3 s0 = cap + new Vector3(-0.02f, 0.08f, 0), s1 = cap + new Vector3(0.02f, 0.08f, 0), s2 = cap + new Vector3(0.03f, 0.2f, 0.02f);
        Tri(b, s0, s1, s2, Spark);
        Tri(b, s1, s0, s2, Spark);
        return b.ToMesh("Bomb");
    }

    /// <summary>
    /// Point on a sphere around the origin: theta is measured down from +y, phi around the y axis.
    /// Theta 0 gives (0, r, 0); theta of a quarter turn with phi 0 gives (r, 0, 0).
    /// </summary>
    static Vector3 S(float theta, float phi, float r) =>
        new(MathF.Sin(theta) * MathF.Cos(phi) * r, MathF.Cos(theta) * r, MathF.Sin(theta) * MathF.Sin(phi) * r);

    /// <summary>
    /// Adds a triangle with three vertices of its own, all carrying the face normal, so
    /// neighbouring faces keep a hard edge. The order a, c, d decides which way it faces.
    /// </summary>
    static void Tri(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Color32 colour)
    {
        var n = Vector3.Normalize(Vector3.Cross(c - a, d - a));
        // A triangle without area has a zero cross product, and normalising that divides zero by
        // zero; straight up replaces the resulting NaN.
        if (!float.IsFinite(n.X)) n = Vector3.UnitY;
        int i0 = b.AddVertex(a, n, Vector2.Zero, colour);
        int i1 = b.AddVertex(c, n, Vector2.UnitX, colour);
        int i2 = b.AddVertex(d, n, Vector2.One, colour);
        b.AddTriangle(i0, i1, i2);
    }
}
