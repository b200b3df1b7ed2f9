using System.Numerics;

namespace Smashvale.Game.Content.Cars;

/// <summary>The meshes of one generated car: painted body (with trim), glass, and one wheel (right side).</summary>
public sealed record CarModel(CarShape Shape, MeshData Body, MeshData Glass, MeshData Wheel)
{
    /// <summary>Where the swept hull's vertices are in <see cref="Body"/> and <see cref="Glass"/>, for its coarser forms.</summary>
    public HullLayout? Hull { get; init; }
}

/// <summary>
/// The swept hull's vertices: <see cref="Ring"/>[i, j] is point j of station i's ring in the body; <see cref="Interior"/>
/// and <see cref="Glass"/>[i, j] are the first of the four vertices (i j, i+1 j, i+1 j+1, i j+1) of the glazed quad
/// between stations i and i+1 in the body and in the glass (-1 where the quad is painted). The body's triangles from
/// <see cref="FixedTriangles"/> on (end caps, trim) belong to every form of the hull.
/// </summary>
public sealed record HullLayout(Vector3[][] Rings, int[,] Ring, int[,] Interior, int[,] Glass, int FixedTriangles);

/// <summary>
/// Builds low-poly car bodies from a side profile: rings of vertices swept from the front bumper to the rear,
/// dense enough to dent, with glass laid over the cabin and simple trim (bumpers, lights) in vertex colours.
/// Body space: x right, y up, z forward, origin on the ground under the middle of the car.
/// </summary>
public static class CarModelGenerator
{
    public const int Stations = 48;
    /// <summary>Segments round a wheel.</summary>
    public const int WheelSegments = 18;
    static readonly Vector4 White = Vector4.One;
    static readonly Vector4 Interior = new(0.08f, 0.09f, 0.10f, 1f);
    static readonly Vector4 Trim = new(0.12f, 0.12f, 0.13f, 1f);
    static readonly Vector4 HeadLight = new(1f, 0.97f, 0.85f, 1f);
    static readonly Vector4 TailLight = new(0.85f, 0.05f, 0.05f, 1f);
    static readonly Vector4 GlassTint = new(0.55f, 0.70f, 0.80f, 0.55f);
    const float GlassLift = 0.012f;

    public static CarModel Build(CarShape shape)
    {
        var body = new MeshData();
        var glass = new MeshData();
        var rings = BuildRings(shape);
        var hull = SweepHull(shape, rings, body, glass);
        AddTrim(shape, body);
        body.RecalculateNormals();
        LiftGlass(glass);
        return new CarModel(shape, body, glass, BuildWheel(shape.WheelRadius, shape.WheelWidth)) { Hull = hull };
    }

    /// <summary>One ring of cross-section points per station, front to rear.</summary>
    static Vector3[][] BuildRings(CarShape shape)
    {
        var rings = new Vector3[Stations][];
        for (int i = 0; i < Stations; i++)
        {
            float t = i / (float)(Stations - 1);
            var s = shape.At(t);
            float z = shape.Length * (0.5f - t);
            rings[i] = Ring(shape, s, z);
        }
        return rings;
    }

    static Vector3[] Ring(CarShape shape, Station s, float z)
    {
        float w = shape.Width * 0.5f * s.Width;
        float r = shape.Width * 0.5f * s.RoofWidth;
        float b = s.Bottom, top = MathF.Max(s.Top, s.Belt + 0.01f), belt = s.Belt;
        float upper = top - belt;
        var half = new List<Vector2>
        {
            new(0.55f * w, b),
            new(0.90f * w, b + 0.02f),
            new(w, b + 0.12f),
            new(w, b + (belt - b) * 0.40f),
            new(w, b + (belt - b) * 0.70f),
            new(w, belt - 0.02f),
            new(w * 0.985f, belt + 0.01f),      // glass band of the side starts here
            new(w * 0.985f + (r - w * 0.985f) * 0.5f, belt + upper * 0.55f),
            new(r, top - MathF.Min(0.06f, upper * 0.3f)),
            new(r * 0.6f, top),
        };
        var ring = new List<Vector3> { new(0, b, z) };
        foreach (var p in half) ring.Add(new Vector3(p.X, p.Y, z));
        ring.Add(new Vector3(0, top, z));
        for (int k = half.Count - 1; k >= 0; k--) ring.Add(new Vector3(-half[k].X, half[k].Y, z));
        return ring.ToArray();
    }

    /// <summary>Which ring segments are glass: the side windows under a roof, and all of the upper band on windshields.</summary>
    static bool IsGlass(Section section, int segment, int ringCount)
    {
        int half = ringCount / 2;            // segment index of the top centre
        int fromTop = Math.Min(Math.Abs(segment - half), Math.Abs(segment + 1 - half));
        bool sideWindow = fromTop is 2 or 3;        // belt line up to the roof edge, on each side
        bool roofBand = fromTop <= 1;
        return section switch
        {
            Section.Windshield or Section.RearWindow => sideWindow || roofBand,
            Section.Roof => sideWindow,
            _ => false,
        };
    }

    static HullLayout SweepHull(CarShape shape, Vector3[][] rings, MeshData body, MeshData glass)
    {
        int n = rings[0].Length;
        var ids = new int[Stations, n];
        var interior = new int[Stations, n];
        var glazed = new int[Stations, n];
        float height = shape.Height;
        for (int i = 0; i < Stations; i++)
            for (int j = 0; j < n; j++)
                ids[i, j] = body.Add(rings[i][j], Vector3.UnitY, BodyUv(shape, rings[i][j], height), White);

        for (int i = 0; i + 1 < Stations; i++)
        {
            float tMid = (i + 0.5f) / (Stations - 1);
            var section = shape.At(tMid).Section;
            bool pillar = IsPillar(shape, i);
            for (int j = 0; j < n; j++)
            {
                int jn = (j + 1) % n;
                bool isGlass = !pillar && IsGlass(section, j, n);
                interior[i, j] = glazed[i, j] = -1;
                if (isGlass)
                {
                    interior[i, j] = body.VertexCount;
                    glazed[i, j] = glass.VertexCount;
                    // Dark interior under the glass, on vertices of its own so the paint stays crisp.
                    int a = body.Add(rings[i][j], Vector3.UnitY, ClearUv, Interior);
                    int bb = body.Add(rings[i + 1][j], Vector3.UnitY, ClearUv, Interior);
                    int c = body.Add(rings[i + 1][jn], Vector3.UnitY, ClearUv, Interior);
                    int d = body.Add(rings[i][jn], Vector3.UnitY, ClearUv, Interior);
                    OutwardQuad(body, a, bb, c, d, shape);
                    int ga = glass.Add(rings[i][j], Vector3.UnitY, new Vector2(0, 0), GlassTint);
                    int gb = glass.Add(rings[i + 1][j], Vector3.UnitY, new Vector2(1, 0), GlassTint);
                    int gc = glass.Add(rings[i + 1][jn], Vector3.UnitY, new Vector2(1, 1), GlassTint);
                    int gd = glass.Add(rings[i][jn], Vector3.UnitY, new Vector2(0, 1), GlassTint);
                    OutwardQuad(glass, ga, gb, gc, gd, shape);
                }
                else OutwardQuad(body, ids[i, j], ids[i + 1, j], ids[i + 1, jn], ids[i, jn], shape);
            }
        }
        int fixedTriangles = body.Indices.Count;
        Cap(body, rings[0], shape, front: true);
        Cap(body, rings[Stations - 1], shape, front: false);
        return new HullLayout(rings, ids, interior, glazed, fixedTriangles);
    }

    /// <summary>The quad between four vertices of <paramref name="m"/>, wound to face away from the car's long axis (as the hull's).</summary>
    internal static void HullQuad(MeshData m, int a, int b, int c, int d, CarShape shape) => OutwardQuad(m, a, b, c, d, shape);

    /// <summary>The section of the span between stations i and i+1, and whether it is a pillar: what decides its glass.</summary>
    public static (Section Section, bool Pillar) SpanKind(CarShape shape, int i) =>
        (shape.At((i + 0.5f) / (Stations - 1)).Section, IsPillar(shape, i));

    /// <summary>A station just behind the windshield or just before the rear window stays painted: the pillars.</summary>
    static bool IsPillar(CarShape shape, int i)
    {
        float t0 = i / (float)(Stations - 1), t1 = (i + 1) / (float)(Stations - 1);
        var s0 = shape.At(t0).Section;
        var s1 = shape.At(t1).Section;
        return s0 != s1 && (s0 == Section.Roof || s1 == Section.Roof);
    }

    /// <summary>Where unpainted parts (trim, interior, caps) sample the decal and number textures: a corner they leave clear.</summary>
    public static readonly Vector2 ClearUv = new(0.99f, 0.99f);

    static Vector2 BodyUv(CarShape shape, Vector3 p, float height)
    {
        // u runs rear to front on both sides. The right side takes the lower band of the texture upright;
        // the left side takes a band higher up turned by 180 degrees, where the race number's turned copy
        // is painted, so decals and numbers read the right way round from either side.
        float along = Math.Clamp(p.Z / shape.Length + 0.5f, 0f, 1f);
        float h = Math.Clamp(p.Y / height, 0f, 1f);
        return p.X >= 0f ? new Vector2(along, 0.5f * h) : new Vector2(along, 0.8f - 0.5f * h);
    }

    /// <summary>Adds a quad wound so that it faces away from the car's long axis.</summary>
    static void OutwardQuad(MeshData m, int a, int b, int c, int d, CarShape shape)
    {
        var centre = (m.Positions[a] + m.Positions[c]) * 0.5f;
        FacingQuad(m, a, b, c, d, centre - new Vector3(0, shape.Height * 0.45f, centre.Z));
    }

    static void Cap(MeshData m, Vector3[] ring, CarShape shape, bool front)
    {
        var normal = front ? Vector3.UnitZ : -Vector3.UnitZ;
        var centre = Vector3.Zero;
        foreach (var p in ring) centre += p;
        centre /= ring.Length;
        int c = m.Add(centre, normal, ClearUv, White);
        int first = m.VertexCount;
        foreach (var p in ring) m.Add(p, normal, ClearUv, White);
        for (int j = 0; j < ring.Length; j++)
        {
            int a = first + j, b = first + (j + 1) % ring.Length;
            var n = Vector3.Cross(m.Positions[a] - centre, m.Positions[b] - centre);
            if (Vector3.Dot(n, normal) >= 0f) m.Triangle(c, a, b);
            else m.Triangle(c, b, a);
        }
    }

    static void AddTrim(CarShape shape, MeshData body)
    {
        float halfL = shape.Length * 0.5f;
        var nose = shape.At(0f);
        var tail = shape.At(1f);
        float w = shape.Width;
        if (shape.Style == "Tank") { AddTankParts(shape, body); return; }
        // Bumpers wrap the nose and the tail.
        body.AddBox(new Vector3(0, nose.Bottom + 0.12f, halfL + 0.03f), new Vector3(w * 0.96f, 0.2f, 0.12f), Trim);
        body.AddBox(new Vector3(0, tail.Bottom + 0.12f, -halfL - 0.03f), new Vector3(w * 0.94f, 0.2f, 0.12f), Trim);
        // Head and tail lights.
        float hy = nose.Bottom + (nose.Top - nose.Bottom) * 0.72f;
        float ty = tail.Bottom + (tail.Top - tail.Bottom) * 0.75f;
        foreach (float side in new[] { -1f, 1f })
        {
            body.AddBox(new Vector3(side * w * 0.33f, hy, halfL + 0.005f), new Vector3(w * 0.2f, 0.1f, 0.05f), HeadLight);
            body.AddBox(new Vector3(side * w * 0.36f, ty, -halfL - 0.005f), new Vector3(w * 0.18f, 0.1f, 0.05f), TailLight);
        }
    }

    /// <summary>The hull's fittings: a driver's hatch, an engine grille on the deck and two lamps (turret, gun and tracks are their own models).</summary>
    static void AddTankParts(CarShape shape, MeshData body)
    {
        float w = shape.Width, halfL = shape.Length * 0.5f;
        body.AddBox(new Vector3(-w * 0.22f, 1.5f, halfL - 1.3f), new Vector3(0.6f, 0.08f, 0.6f), Trim);
        body.AddBox(new Vector3(0f, 1.52f, -halfL + 0.9f), new Vector3(w * 0.6f, 0.06f, 1.1f), Trim);
        foreach (float side in new[] { -1f, 1f })
            body.AddBox(new Vector3(side * w * 0.36f, 1.0f, halfL - 0.5f), new Vector3(0.18f, 0.14f, 0.12f), HeadLight);
    }

    static void LiftGlass(MeshData glass)
    {
        glass.RecalculateNormals();
        for (int i = 0; i < glass.VertexCount; i++) glass.Positions[i] += glass.Normals[i] * GlassLift;
    }

    /// <summary>A wheel for the right side (its outer face toward +x): tread, sidewall and a light rim.</summary>
    public static MeshData BuildWheel(float radius, float width, int segments = WheelSegments)
    {
        var m = new MeshData();
        var tyre = new Vector4(0.07f, 0.07f, 0.075f, 1f);
        var rim = new Vector4(0.75f, 0.76f, 0.78f, 1f);
        float hw = width * 0.5f;
        Vector3 Radial(int k) { float a = k * MathF.Tau / segments; return new Vector3(0, MathF.Sin(a), MathF.Cos(a)); }

        // Tread: two rings with radial normals.
        int treadStart = m.VertexCount;
        for (int k = 0; k < segments; k++)
        {
            var r = Radial(k);
            m.Add(new Vector3(hw, 0, 0) + r * radius, r, new Vector2(k / (float)segments, 0), tyre);
            m.Add(new Vector3(-hw, 0, 0) + r * radius, r, new Vector2(k / (float)segments, 1), tyre);
        }
        for (int k = 0; k < segments; k++)
        {
            int a = treadStart + 2 * k, b = treadStart + 2 * ((k + 1) % segments);
            var mid = (m.Positions[a] + m.Positions[b + 1]) * 0.5f;
            FacingQuad(m, a, a + 1, b + 1, b, mid with { X = 0f });
        }
        Disc(m, hw, radius, radius * 0.62f, segments, Vector3.UnitX, tyre, rim, Radial);
        Disc(m, -hw, radius, radius * 0.62f, segments, -Vector3.UnitX, tyre, tyre, Radial);
        return m;
    }

    static void Disc(MeshData m, float x, float outer, float inner, int segments, Vector3 normal, Vector4 tyre, Vector4 rim, Func<int, Vector3> radial)
    {
        int centre = m.Add(new Vector3(x + normal.X * 0.02f, 0, 0), normal, new Vector2(0.5f, 0.5f), rim);
        int start = m.VertexCount;
        for (int k = 0; k < segments; k++)
        {
            var r = radial(k);
            m.Add(new Vector3(x, 0, 0) + r * outer, normal, Vector2.Zero, tyre);
            m.Add(new Vector3(x, 0, 0) + r * inner, normal, Vector2.Zero, tyre);
            m.Add(new Vector3(x + normal.X * 0.01f, 0, 0) + r * inner, normal, Vector2.Zero, rim);
        }
        for (int k = 0; k < segments; k++)
        {
            int a = start + 3 * k, b = start + 3 * ((k + 1) % segments);
            FacingQuad(m, a, b, b + 1, a + 1, normal);
            FacingTriangle(m, centre, a + 2, b + 2, normal);
        }
    }

    /// <summary>Adds a quad wound to face along <paramref name="outward"/>.</summary>
    static void FacingQuad(MeshData m, int a, int b, int c, int d, Vector3 outward)
    {
        var n = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
        if (Vector3.Dot(n, outward) >= 0f) m.Quad(a, b, c, d);
        else m.Quad(a, d, c, b);
    }

    static void FacingTriangle(MeshData m, int a, int b, int c, Vector3 normal)
    {
        var n = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
        if (Vector3.Dot(n, normal) >= 0f) m.Triangle(a, b, c);
        else m.Triangle(a, c, b);
    }
}
