using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;

namespace Smashvale.Game.Content.Cars;

/// <summary>The tank's moving models: the turret, the gun barrel, the track band with its tread texture, the shell.</summary>
public static class TankModels
{
    public const float TrackLength = 5.9f, TrackHeight = 0.86f, TrackWidth = 0.62f;
    /// <summary>Metres of track per texture repeat: four links.</summary>
    public const float MetresPerTread = 1f;

    static readonly Vector4 Olive = new(1f, 1f, 1f, 1f), Dark = new(0.16f, 0.17f, 0.15f, 1f), Steel = new(0.45f, 0.46f, 0.44f, 1f);

    public static readonly Mesh Turret = CarMeshes.ToMesh(BuildTurret(), "TankTurret");
    public static readonly Mesh Barrel = CarMeshes.ToMesh(BuildBarrel(), "TankBarrel");
    public static readonly Mesh Track = BuildTrack();
    public static readonly Mesh Shell = MeshShapes.Sphere(0.14f, 10, 8, "TankShell");

    static readonly Lazy<Texture> tread = new(() =>
    {
        const int w = 64, h = 16;
        var t = new Texture(w, h, Color32.Black, "TankTread");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Four links across the texture's length: a raised bar, a gap, pins at the edges.
                int lx = x % 16;
                bool bar = lx >= 2 && lx < 11;
                bool pin = y < 2 || y >= h - 2;
                byte v = (byte)(bar ? (pin ? 70 : 105) : (pin ? 48 : 30));
                t.SetPixel(x, y, new Color32(v, v, (byte)(v - 4)));
            }
        t.Apply();
        return t;
    });

    public static Material TrackMaterial()
    {
        var m = new Material("TankTrack", Color.White) { MainTexture = tread.Value };
        return m;
    }

    static MeshData BuildTurret()
    {
        var m = new MeshData();
        m.AddBox(new Vector3(0f, 0.28f, -0.1f), new Vector3(2.0f, 0.56f, 2.5f), Olive);
        m.AddBox(new Vector3(0f, 0.22f, 1.25f), new Vector3(1.5f, 0.44f, 0.5f), Olive);   // the mantlet block
        m.AddBox(new Vector3(0.45f, 0.64f, -0.4f), new Vector3(0.7f, 0.18f, 0.7f), Dark);   // commander's hatch
        m.AddBox(new Vector3(0f, 0.35f, -1.55f), new Vector3(1.6f, 0.36f, 0.4f), Dark);     // bustle rack
        return m;
    }

    /// <summary>A barrel along +z from the pivot: a thick mantlet sleeve, the tube and a muzzle brake; 3.2 m.</summary>
    static MeshData BuildBarrel()
    {
        var m = new MeshData();
        m.AddBox(new Vector3(0f, 0f, 0.25f), new Vector3(0.42f, 0.42f, 0.5f), Olive);
        m.AddBox(new Vector3(0f, 0f, 1.75f), new Vector3(0.17f, 0.17f, 2.6f), Steel);
        m.AddBox(new Vector3(0f, 0f, 3.1f), new Vector3(0.26f, 0.26f, 0.24f), Dark);
        return m;
    }

    /// <summary>
    /// The track band round the road wheels, seen from the side: a rounded loop in the y–z plane, as wide as
    /// the track. u runs along the loop (top run from the front backward, then the bottom run forward), in
    /// metres over <see cref="MetresPerTread"/>, so scrolling u moves the tread with the wheels.
    /// </summary>
    static Mesh BuildTrack()
    {
        const int arc = 8;
        float r = TrackHeight * 0.5f, half = TrackLength * 0.5f - r;
        var loop = new List<Vector2>(); // (z, y) round the loop
        // Top run, rear arc, bottom run, front arc.
        loop.Add(new Vector2(half, TrackHeight));
        loop.Add(new Vector2(-half, TrackHeight));
        for (int i = 1; i < arc; i++) { float a = MathF.PI * 0.5f + MathF.PI * i / arc; loop.Add(new Vector2(-half + r * MathF.Cos(a), r + r * MathF.Sin(a))); }
        loop.Add(new Vector2(-half, 0f));
        loop.Add(new Vector2(half, 0f));
        for (int i = 1; i < arc; i++) { float a = -MathF.PI * 0.5f + MathF.PI * i / arc; loop.Add(new Vector2(half + r * MathF.Cos(a), r + r * MathF.Sin(a))); }
        var b = new MeshBuilder();
        float hw = TrackWidth * 0.5f, u = 0f;
        var c = Color32.White;
        for (int i = 0; i < loop.Count; i++)
        {
            var p0 = loop[i];
            var p1 = loop[(i + 1) % loop.Count];
            float len = Vector2.Distance(p0, p1) / MetresPerTread;
            var a0 = new Vector3(-hw, p0.Y, p0.X); var a1 = new Vector3(hw, p0.Y, p0.X);
            var b0 = new Vector3(-hw, p1.Y, p1.X); var b1 = new Vector3(hw, p1.Y, p1.X);
            var mid = new Vector3(0f, (p0.Y + p1.Y) * 0.5f - r, (p0.X + p1.X) * 0.5f);
            var outward = Mathf.SafeNormalize(new Vector3(0f, mid.Y, MathF.Abs(mid.Z) > half ? mid.Z - MathF.Sign(mid.Z) * half : 0f));
            Quad(b, a0, a1, b1, b0, u, u + len, outward, c);
            u += len;
        }
        // The flat sides of the band, so it reads as solid from the side.
        foreach (float x in new[] { -hw, hw })
        {
            var n = new Vector3(MathF.Sign(x), 0f, 0f);
            var centre = new Vector3(x, r, 0f);
            for (int i = 0; i < loop.Count; i++)
            {
                var p0 = loop[i]; var p1 = loop[(i + 1) % loop.Count];
                var v0 = new Vector3(x, p0.Y, p0.X); var v1 = new Vector3(x, p1.Y, p1.X);
                Tri(b, centre, v0, v1, n, new Color32(40, 42, 40));
            }
        }
        return b.ToMesh("TankTrack");
    }

    static void Quad(MeshBuilder b, Vector3 a0, Vector3 a1, Vector3 b1, Vector3 b0, float u0, float u1, Vector3 outward, Color32 c)
    {
        int i0 = b.AddVertex(a0, outward, new Vector2(u0, 0f), c);
        int i1 = b.AddVertex(a1, outward, new Vector2(u0, 1f), c);
        int i2 = b.AddVertex(b1, outward, new Vector2(u1, 1f), c);
        int i3 = b.AddVertex(b0, outward, new Vector2(u1, 0f), c);
        var n = Vector3.Cross(a1 - a0, b0 - a0);
        if (Vector3.Dot(n, outward) >= 0f) { b.AddTriangle(i0, i1, i2); b.AddTriangle(i0, i2, i3); }
        else { b.AddTriangle(i0, i2, i1); b.AddTriangle(i0, i3, i2); }
    }

    static void Tri(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 n, Color32 c)
    {
        int i0 = b.AddVertex(p0, n, Vector2.Zero, c);
        int i1 = b.AddVertex(p1, n, Vector2.Zero, c);
        int i2 = b.AddVertex(p2, n, Vector2.Zero, c);
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), n) >= 0f) b.AddTriangle(i0, i1, i2);
        else b.AddTriangle(i0, i2, i1);
    }
}
