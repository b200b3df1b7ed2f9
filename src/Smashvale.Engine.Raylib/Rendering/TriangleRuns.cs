using System.Numerics;
using Smashvale.Engine.Graphics;
using Mesh = Smashvale.Engine.Graphics.Mesh;

namespace Smashvale.Engine.Raylib.Rendering;

/// <summary>
/// The large sub-meshes of a mesh that does not change, cut into runs of consecutive triangles that lie close together,
/// each with a bounding sphere, so that a camera draws only the runs it may see, still in their order: what reaches the
/// screen is the same. Merged scenery holds all of a level's parts of one material in one sub-mesh, most of them out of
/// any one view, and the software renderer shades every vertex it is given before it finds that out.
/// </summary>
internal sealed class TriangleRuns
{
    /// <summary>Sub-meshes of fewer triangles are drawn whole: testing them would cost about what it saves.</summary>
    public const int MinTriangles = 96;
    const int MaxRunTriangles = 128;
    // In the mesh's units: a run reaching farther is seldom out of view as a whole.
    const float MaxRunDiagonal = 24f;
    // Hidden triangles between two seen runs cost less to draw than a second call.
    const int GapIndices = 3 * 64;

    // Per sub-mesh, its runs: runs[first[s] .. first[s] + count[s]).
    readonly int[] first, count;
    readonly int[] start, length; // in indices from the sub-mesh's first
    readonly Vector4[] spheres;   // centre and radius in the mesh's space
    readonly int[] spans;         // the last call's spans: start, length pairs

    TriangleRuns(int[] first, int[] count, List<(int Start, int Length, Vector4 Sphere)> runs)
    {
        this.first = first;
        this.count = count;
        start = new int[runs.Count];
        length = new int[runs.Count];
        spheres = new Vector4[runs.Count];
        for (int i = 0; i < runs.Count; i++) (start[i], length[i], spheres[i]) = runs[i];
        int most = 0;
        foreach (int c in count) most = Math.Max(most, c);
        spans = new int[2 * most];
    }

    /// <summary>
    /// The runs of every large sub-mesh, or null when none is large enough or the whole mesh is hardly bigger than a run (a car,
    /// a prop: in view or not as a whole). Indices are known to be in range.
    /// </summary>
    public static TriangleRuns? Of(Mesh mesh)
    {
        if (mesh.Bounds.Size.Length() <= 2f * MaxRunDiagonal) return null;
        int subs = mesh.SubMeshCount;
        var first = new int[subs];
        var count = new int[subs];
        List<(int, int, Vector4)>? runs = null;
        var vertices = mesh.Vertices;
        for (int s = 0; s < subs; s++)
        {
            var triangles = mesh.GetTriangles(s);
            if (triangles.Length / 3 < MinTriangles) continue;
            runs ??= [];
            first[s] = runs.Count;
            int runStart = 0;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                Vector3 a = vertices[triangles[t]], b = vertices[triangles[t + 1]], c = vertices[triangles[t + 2]];
                var triMin = Vector3.Min(a, Vector3.Min(b, c));
                var triMax = Vector3.Max(a, Vector3.Max(b, c));
                var grownMin = Vector3.Min(min, triMin);
                var grownMax = Vector3.Max(max, triMax);
                bool full = t - runStart >= 3 * MaxRunTriangles || (t > runStart && Vector3.Distance(grownMin, grownMax) > MaxRunDiagonal);
                if (full)
                {
                    runs.Add(Run(runStart, t, min, max));
                    runStart = t;
                    (grownMin, grownMax) = (triMin, triMax);
                }
                (min, max) = (grownMin, grownMax);
            }
            int end = triangles.Length - triangles.Length % 3;
            if (end > runStart) runs.Add(Run(runStart, end, min, max));
            count[s] = runs.Count - first[s];
        }
        return runs == null ? null : new TriangleRuns(first, count, runs);
    }

    static (int, int, Vector4) Run(int from, int to, Vector3 min, Vector3 max) =>
        (from, to - from, new Vector4((min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f));

    public bool Covers(int subMesh) => (uint)subMesh < (uint)count.Length && count[subMesh] > 0;

    /// <summary>
    /// The stretches of <paramref name="subMesh"/> (start and length in indices from its first, in order) whose runs the frustum
    /// may see with the mesh placed by <paramref name="model"/>; runs out of view between two seen ones are kept when few.
    /// </summary>
    public ReadOnlySpan<int> Seen(int subMesh, Frustum frustum, in Matrix4x4 model)
    {
        float scale = MathX.Mathf.LargestScale(model);
        int n = 0, from = first[subMesh], to = from + count[subMesh];
        for (int r = from; r < to; r++)
        {
            var sphere = spheres[r];
            if (!frustum.SeesSphere(Vector3.Transform(new Vector3(sphere.X, sphere.Y, sphere.Z), model), sphere.W * scale)) continue;
            int runStart = start[r], runEnd = runStart + length[r];
            if (n > 0 && runStart - (spans[n - 2] + spans[n - 1]) <= GapIndices) spans[n - 1] = runEnd - spans[n - 2];
            else { spans[n++] = runStart; spans[n++] = length[r]; }
        }
        return spans.AsSpan(0, n);
    }
}
