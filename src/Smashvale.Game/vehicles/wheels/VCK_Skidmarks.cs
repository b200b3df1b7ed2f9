using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles;

/// <summary>The scene's skid-mark layer, as the wheels find it in <see cref="World.Services"/>.</summary>
public interface ISkidmarks
{
    /// <summary>Adds a mark and returns its number, or -1 when refused.</summary>
    int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex, Vector2[]? uvC);
}

/// <summary>
/// The scene's skid marks: one ring of marks shared by every wheel, turned into one mesh after every frame
/// in which a mark was added, while something draws the world (a world without a window keeps the ring and
/// builds the mesh once a renderer comes).
/// </summary>
public sealed class VCK_Skidmarks : Component, ISkidmarks
{
    /// <summary>One mark of a strip.</summary>
    public struct markSection
    {
        public Vector3 pos;
        public Vector3 normal;
        public Vector4 tangent;
        public Vector3 posl;
        public Vector3 posr;
        public Vector2[] uvCoordinatesSkid;
        public float intensity;
        public int lastIndex;
    }

    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public int indexShift;
    public int numMarks;
    public MeshRenderer? mF;
    public int sCount = 1025;
    public markSection[]? skidmarks;
    public bool updated;
    public Mesh? mesh;
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public Vector4[] tangents = [];
    public Color[] colors = [];
    public Vector2[] uvs = [];
    public int[] triangles = [];
    public Color lastIntensity = new(0f, 0f, 0f, 0f);
    public Color currIntensity = new(0f, 0f, 0f, 0f);

    /// <summary>The scene's skid-mark renderer, or null when it has none.</summary>
    public static VCK_Skidmarks? I => World.CurrentOrNull?.Services.Get<ISkidmarks>() as VCK_Skidmarks;

    int drawnSegments;
    GraphicsScene? graphics;

    /// <summary>Creation: the ring of empty marks, the filter and its mesh.</summary>
    protected override void OnWake()
    {
        skidmarks = new markSection[Math.Max(1, maxMarks)];
        mF = GetComponent<MeshRenderer>() ?? Owner.AddComponent<MeshRenderer>();
        mF.SharedMesh ??= new Mesh("Skidmarks");
        mF.SharedMaterial ??= DefaultMaterial();
        mesh = mF.SharedMesh;
    }

    /// <summary>Dark see-through tread, its four quarters the four ground kinds' patterns; the marks' vertex alpha is their intensity.</summary>
    static Material DefaultMaterial()
    {
        const int size = 64, half = size / 2;
        var tex = new Texture(size, size, new Color32(255, 255, 255, 0), "Skidmarks");
        var px = tex.EditPixels();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int qx = x / half, qy = y / half, lx = x % half, ly = y % half;
                // Asphalt and sand show a ribbed tread; dirt and grass a broken, softer one.
                bool rib = (ly / 4) % 2 == 0;
                bool broken = ((lx / 5) + (ly / 5)) % 2 == 0;
                byte alpha = (qx + qy) % 2 == 0 ? (byte)(rib ? 230 : 150) : (byte)(broken ? 200 : 90);
                if (lx < 2 || lx >= half - 2) alpha = (byte)(alpha / 2);
                px[y * size + x] = new Color32(255, 255, 255, alpha);
            }
        tex.Apply();
        return new Material("Skidmarks", Color.White, Shading.Unlit) { Blend = BlendMode.Transparent, MainTexture = tex };
    }

    protected override void OnEnable() => World.Services.Add<ISkidmarks>(this);
    protected override void OnDisable() => World.Services.Remove<ISkidmarks>(this);

    /// <summary>Start: the marks are in world space, so the renderer sits at the origin; the mesh arrays are made once.</summary>
    protected override void OnStart()
    {
        if (Transform.Position.LengthSquared() > 1e-10f) Transform.Position = Vector3.Zero;
        graphics = GraphicsScene.Of(World);
        vertices = new Vector3[sCount * 4];
        normals = new Vector3[sCount * 4];
        tangents = new Vector4[sCount * 4];
        colors = new Color[sCount * 4];
        uvs = new Vector2[sCount * 4];
        triangles = new int[sCount * 6];
    }

    /// <summary>Adds a mark and returns its number, or -1 when refused (negative intensity).</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex, Vector2[]? uvC)
    {
        intensity = MathF.Min(intensity, 1f);
        if (intensity < 0f) return -1;
        skidmarks ??= new markSection[Math.Max(1, maxMarks)];
        int ring = skidmarks.Length;
        ref var cur = ref skidmarks[numMarks % ring];
        cur.pos = pos + normal * groundOffset;
        cur.normal = normal;
        cur.intensity = intensity;
        cur.lastIndex = lastIndex;
        cur.uvCoordinatesSkid = uvC ?? GroundTypes.Default.uvCoordinates;
        if (lastIndex != -1)
        {
            ref var last = ref skidmarks[lastIndex % ring];
            var x = Vector3.Cross(cur.pos - last.pos, normal);
            x = x.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(x);
            cur.posl = cur.pos + x * markWidth * 0.5f;
            cur.posr = cur.pos - x * markWidth * 0.5f;
            cur.tangent = new Vector4(x, 1f);
            if (last.lastIndex == -1)
            {
                last.tangent = cur.tangent;
                last.posl = cur.posl;
                last.posr = cur.posr;
            }
        }
        updated = true;
        return numMarks++;
    }

    /// <summary>After every frame's updates: the ring becomes one mesh again when a mark was added and the mesh is drawn.</summary>
    protected override void OnLateFrame()
    {
        if (!updated || graphics is not { HasRenderer: true } || mesh == null || skidmarks == null || vertices.Length == 0) return;
        updated = false;
        mesh.Clear();
        int ring = skidmarks.Length;
        int s = 0;
        int segments = vertices.Length / 4;
        for (int i = 0; i < numMarks && i < ring && s < segments; i++)
        {
            ref var cur = ref skidmarks[i];
            if (cur.lastIndex == -1 || cur.lastIndex <= numMarks - ring) continue;
            ref var last = ref skidmarks[cur.lastIndex % ring];
            int v = 4 * s;
            vertices[v] = last.posl; vertices[v + 1] = last.posr; vertices[v + 2] = cur.posl; vertices[v + 3] = cur.posr;
            normals[v] = last.normal; normals[v + 1] = last.normal; normals[v + 2] = cur.normal; normals[v + 3] = cur.normal;
            tangents[v] = last.tangent; tangents[v + 1] = last.tangent; tangents[v + 2] = cur.tangent; tangents[v + 3] = cur.tangent;
            lastIntensity = new Color(0f, 0f, 0f, last.intensity);
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = lastIntensity;
            var uv = cur.uvCoordinatesSkid;
            uvs[v] = uv[0]; uvs[v + 1] = uv[1]; uvs[v + 2] = uv[2]; uvs[v + 3] = uv[3];
            int t = 6 * s;
            triangles[t] = v; triangles[t + 1] = v + 2; triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 2; triangles[t + 4] = v + 3; triangles[t + 5] = v + 1;
            s++;
        }
        // Segments drawn last time beyond this count collapse, so a strip whose start fell out of the ring disappears.
        for (int k = s; k < drawnSegments; k++)
        {
            int v = 4 * k;
            vertices.AsSpan(v, 4).Clear();
            colors.AsSpan(v, 4).Clear();
        }
        drawnSegments = s;
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetTangents(tangents);
        mesh.SetTriangles(triangles);
        mesh.SetColors(colors);
        mesh.SetUV(uvs);
        if (mF != null) mF.SharedMesh = mesh;
    }

    /// <summary>Segments in the mesh after the last upload.</summary>
    public int SegmentCount => drawnSegments;
}
