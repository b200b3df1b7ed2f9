using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// The scene's skid marks: one ring of marks shared by every wheel, turned into one mesh after every frame
/// in which a mark was added.
/// </summary>
public sealed class VCK_Skidmarks : Component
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

    [ThreadStatic] static VCK_Skidmarks? instance;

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
    public static VCK_Skidmarks? I => SceneLookup.Find(ref instance);

    /// <summary>Adds a mark and returns its number, or -1 when refused.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex, Vector2[]? uvC)
    {
        return -1;
    }
}
