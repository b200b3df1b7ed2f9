using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Meshes;

/// <summary>
/// Turns a group of parts (a traffic car's body and wheels) into one skinned mesh with one bone per part:
/// each part is still drawn where its transform is, but the group draws as one mesh with one material.
/// </summary>
public sealed class MeshMerger : Component
{
    public MeshRenderer[] meshFilters = [];
    public Material? material;

    /// <summary>Most vertices one merged mesh holds (16-bit indices).</summary>
    public const int MaxVertices = 65535;
    /// <summary>Most parts (bones) of one merge.</summary>
    public const int MaxParts = 256;

    /// <summary>The renderer the merge made; null until it ran, or when it was refused.</summary>
    public SkinnedMeshRenderer? Merged { get; private set; }
    bool ran;

    protected override void OnStart() => Merge();

    /// <summary>Merges once; later calls answer the first result.</summary>
    public SkinnedMeshRenderer? Merge()
    {
        if (ran) return Merged;
        ran = true;
        if (meshFilters.Length == 0)
            meshFilters = [.. Owner.GetComponentsInChildren<MeshRenderer>().Where(r => r.SharedMesh != null)];
        var parts = meshFilters.Where(r => r != null && r.SharedMesh != null).ToArray();
        if (parts.Length == 0) return Refuse("it has no parts");
        if (parts.Length > MaxParts) return Refuse($"it has {parts.Length} parts; the most is {MaxParts}");
        int total = parts.Sum(p => p.SharedMesh!.VertexCount);
        if (total > MaxVertices) return Refuse($"its parts have {total} vertices; the most is {MaxVertices}");
        material ??= parts[0].SharedMaterial;

        var vertices = new Vector3[total];
        var normals = new Vector3[total];
        var uvs = new Vector2[total];
        var weights = new BoneWeight[total];
        var triangles = new List<int>();
        var bones = new Transform?[parts.Length];
        var bindPoses = new Matrix4x4[parts.Length];
        int c = 0;
        for (int k = 0; k < parts.Length; k++)
        {
            var mesh = parts[k].SharedMesh!;
            int n = mesh.VertexCount;
            for (int s = 0; s < mesh.SubMeshCount; s++)
                foreach (int i in mesh.GetTriangles(s)) triangles.Add(i + c);
            bones[k] = parts[k].Transform;
            bindPoses[k] = Matrix4x4.Identity;
            mesh.Vertices.CopyTo(vertices.AsSpan(c));
            // Parts without normals or uvs keep the lists aligned with defaults.
            if (mesh.Normals.Length == n) mesh.Normals.CopyTo(normals.AsSpan(c));
            else normals.AsSpan(c, n).Fill(Vector3.UnitY);
            if (mesh.UV.Length == n) mesh.UV.CopyTo(uvs.AsSpan(c));
            weights.AsSpan(c, n).Fill(BoneWeight.Single(k));
            parts[k].Enabled = false;
            c += n;
        }
        var merged = new Mesh(Owner.Name);
        merged.SetVertices(vertices);
        merged.SetNormals(normals);
        merged.SetBoneWeights(weights);
        merged.SetUV(uvs);
        merged.SetTriangles(triangles.ToArray());
        merged.SetBindPoses(bindPoses);
        Merged = Owner.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.SharedMesh = merged;
            r.Bones = bones;
            r.BonesPerVertex = 1;
            r.SharedMaterial = material;
        });
        return Merged;
    }

    SkinnedMeshRenderer? Refuse(string why)
    {
        Log.Warning($"[MeshMerger] '{Owner.Name}' is not merged: {why}.");
        return null;
    }
}
