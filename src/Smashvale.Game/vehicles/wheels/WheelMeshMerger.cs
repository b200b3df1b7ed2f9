using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// Draws a car's four wheel models as one skinned mesh whose bones are the wheel models' own transforms,
/// so the wheels keep spinning and steering while the renderer draws them in one call.
/// </summary>
public sealed class WheelMeshMerger : Component
{
    /// <summary>Vertices one merged mesh may hold (16-bit indices).</summary>
    public const int MaxVertices = 65000;

    /// <summary>Running totals of one merged mesh and the wheel meshes that go into it.</summary>
    public sealed class MeshGroup(int vertCount, int normCount, int triCount, int uvCount)
    {
        public int vertCount = vertCount;
        public int normCount = normCount;
        public int triCount = triCount;
        public int uvCount = uvCount;
        public readonly List<MeshRenderer> meshFilters = [];
    }

    /// <summary>The skinned renderer made by the last merge.</summary>
    public SkinnedMeshRenderer? smr;

    readonly List<SceneObject> merged = [];

    /// <summary>Merges the wheel meshes of the controller on this object; a second merge replaces the first.</summary>
    public void CombineWheelMeshes()
    {
        var cc = GetComponent<VCK_CarControllerV3>();
        if (cc == null) return;
        var filters = new List<MeshRenderer>(4);
        Material? material = null;
        foreach (var t in new[] { cc.FrontLeftWheelTransform, cc.FrontRightWheelTransform, cc.RearLeftWheelTransform, cc.RearRightWheelTransform })
        {
            var f = FirstMesh(t);
            if (f != null) filters.Add(f);
        }
        if (cc.RearRightWheelTransform != null)
            material = FirstMesh(cc.RearRightWheelTransform)?.GetSharedMaterial(0);
        var groups = Group(filters);
        foreach (var old in merged) Destroy(old);
        merged.Clear();
        foreach (var g in groups) Build(g, material);
    }

    static MeshRenderer? FirstMesh(Transform? t)
    {
        if (t == null) return null;
        foreach (var r in t.Owner.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.SharedMesh != null) return r;
        return null;
    }

    /// <summary>Fills groups in order, starting a new one when the next mesh would pass the vertex limit.</summary>
    public static List<MeshGroup> Group(IReadOnlyList<MeshRenderer> filters)
    {
        var groups = new List<MeshGroup>();
        var g = new MeshGroup(0, 0, 0, 0);
        foreach (var f in filters)
        {
            var m = f.SharedMesh!;
            if (g.vertCount + m.VertexCount > MaxVertices)
            {
                groups.Add(g);
                g = new MeshGroup(0, 0, 0, 0);
            }
            g.vertCount += m.VertexCount;
            g.normCount += m.Normals.Length;
            g.triCount += m.TotalIndexCount;
            g.uvCount += m.UV.Length;
            g.meshFilters.Add(f);
        }
        if (g.meshFilters.Count > 0) groups.Add(g);
        return groups;
    }

    void Build(MeshGroup g, Material? material)
    {
        var meshes = new Mesh[g.meshFilters.Count];
        for (int b = 0; b < meshes.Length; b++) meshes[b] = g.meshFilters[b].SharedMesh!;
        var mesh = Merge(Owner.Name, meshes, g.vertCount, g.triCount);
        for (int b = 0; b < meshes.Length; b++) g.meshFilters[b].Enabled = false;
        mesh.Bounds = Smashvale.Engine.MathX.Bounds.FromCenterExtents(Vector3.Zero, new Vector3(float.MaxValue * 0.5f));
        var holder = new SceneObject("Merged Wheels") { Layer = PhysicsLayers.Vehicle };
        holder.Transform.SetParent(Transform, false);
        var bones = new Transform?[g.meshFilters.Count];
        for (int b = 0; b < bones.Length; b++) bones[b] = g.meshFilters[b].Transform;
        smr = holder.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.SharedMesh = mesh;
            r.Bones = bones;
            r.BonesPerVertex = 1;
            r.SharedMaterial = material;
            r.Lods = CoarserForms(g.meshFilters, mesh);
        });
        merged.Add(holder);
    }

    /// <summary>
    /// The wheels' coarser forms merged as the wheels are, when every wheel has one: drawn for cars far off. Its error is
    /// the largest of the wheels' in the car's units (a wheel model is scaled to its radius).
    /// </summary>
    static MeshLods? CoarserForms(List<MeshRenderer> wheels, Mesh full)
    {
        var forms = new Mesh[wheels.Count];
        var source = new List<int>();
        float error = 0f;
        int offset = 0, vertices = 0, indices = 0;
        for (int b = 0; b < wheels.Count; b++)
        {
            var w = wheels[b];
            if (w.Lods is not { Levels.Count: > 0 } lods || w.SharedMesh != lods.Source) return null;
            var form = lods.Levels[0];
            forms[b] = form.Mesh;
            foreach (int k in form.SourceVertices) source.Add(k + offset);
            var scale = w.Transform.LossyScale;
            error = MathF.Max(error, form.Error * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
            offset += w.SharedMesh!.VertexCount;
            vertices += form.Mesh.VertexCount;
            indices += form.Mesh.TotalIndexCount;
        }
        var coarse = Merge(full.Name + " (coarse)", forms, vertices, indices);
        return new MeshLods(full, new MeshLod(coarse, source.ToArray(), error));
    }

    /// <summary>One skinned mesh of the parts, part b on bone b (identity bind poses), each in its own space.</summary>
    static Mesh Merge(string name, Mesh[] parts, int vertexCount, int indexCount)
    {
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var weights = new BoneWeight[vertexCount];
        var triangles = new int[indexCount];
        var uvs = new Vector2[vertexCount];
        var colors = new Color32[vertexCount];
        var bindPoses = new Matrix4x4[parts.Length];
        int v = 0, t = 0;
        for (int b = 0; b < parts.Length; b++)
        {
            var m = parts[b];
            for (int s = 0; s < m.SubMeshCount; s++)
                foreach (int i in m.GetTriangles(s)) triangles[t++] = i + v;
            bindPoses[b] = Matrix4x4.Identity;
            int n = m.VertexCount;
            m.Vertices.CopyTo(vertices.AsSpan(v));
            if (m.Normals.Length == n) m.Normals.CopyTo(normals.AsSpan(v));
            if (m.UV.Length == n) m.UV.CopyTo(uvs.AsSpan(v));
            if (m.Colors.Length == n) m.Colors.CopyTo(colors.AsSpan(v));
            else colors.AsSpan(v, n).Fill(Color32.White);
            weights.AsSpan(v, n).Fill(BoneWeight.Single(b));
            v += n;
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetBoneWeights(weights);
        mesh.SetUV(uvs);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles.AsSpan(0, t));
        mesh.SetBindPoses(bindPoses);
        return mesh;
    }
}
