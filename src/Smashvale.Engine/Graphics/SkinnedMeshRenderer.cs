using System.Numerics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Graphics;

/// <summary>
/// Draws a mesh whose vertices follow bones (transforms), weighted per vertex, skinned on the CPU each
/// frame. A vertex of bone b lands at vertex × bind pose b × b's local-to-world matrix. A bone that is gone
/// hides its vertices; without bone weights the mesh follows the renderer's own transform.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRendererBase
{
    Transform?[] bones = [];
    Matrix4x4[] boneMatrices = [];
    Vector3[] positions = [], normals = [];
    int skinnedCount;

    public Transform?[] Bones { get => bones; set => bones = value ?? []; }

    /// <summary>Bones read per vertex: 1 (the first only), 2 or 4.</summary>
    public int BonesPerVertex { get; set; } = 4;

    /// <summary>Drawn even when its mesh bounds are out of view (merged wheels set huge bounds instead).</summary>
    public bool UpdateWhenOffscreen { get; set; }

    /// <summary>World-space positions of the last <see cref="Skin"/>.</summary>
    public ReadOnlySpan<Vector3> SkinnedPositions => positions.AsSpan(0, skinnedCount);
    public ReadOnlySpan<Vector3> SkinnedNormals => normals.AsSpan(0, skinnedCount);

    /// <summary>
    /// Skins the shared or own mesh (or <paramref name="form"/>, a coarser form with the same bones) into world space;
    /// allocates only when the mesh grows.
    /// </summary>
    public void Skin(Mesh? form = null)
    {
        var mesh = form ?? SharedMesh;
        if (mesh == null) { skinnedCount = 0; return; }
        int n = mesh.VertexCount;
        if (positions.Length < n) { positions = new Vector3[n]; normals = new Vector3[n]; }
        skinnedCount = n;
        var src = mesh.Vertices;
        var srcN = mesh.Normals;
        bool hasNormals = srcN.Length == n;
        var weights = mesh.BoneWeights;
        if (weights.Length != n || bones.Length == 0)
        {
            var m = Transform.LocalToWorldMatrix;
            for (int i = 0; i < n; i++)
            {
                positions[i] = Vector3.Transform(src[i], m);
                normals[i] = hasNormals ? Vector3.Normalize(Vector3.TransformNormal(srcN[i], m)) : Vector3.UnitY;
            }
            return;
        }
        UpdateBoneMatrices(mesh.BindPoses);
        int quality = BonesPerVertex >= 4 ? 4 : BonesPerVertex >= 2 ? 2 : 1;
        for (int i = 0; i < n; i++)
        {
            var w = weights[i];
            var m = quality == 1 ? BoneMatrix(w.Bone0) : Blend(w, quality);
            positions[i] = Vector3.Transform(src[i], m);
            normals[i] = hasNormals ? MathX.Mathf.SafeNormalize(Vector3.TransformNormal(srcN[i], m)) : Vector3.UnitY;
        }
    }

    /// <summary>
    /// A world box that holds every skinned vertex of the current pose, without skinning: each bone carries the box of the
    /// vertices it moves (a blend of bones stays within the boxes of its bones), so a mesh whose own bounds are set
    /// huge to keep it from ever being skipped (merged wheels) is still boxed by where its parts are; false when nothing
    /// would be drawn.
    /// </summary>
    public bool TryGetWorldBounds(out MathX.Bounds bounds)
    {
        bounds = default;
        var mesh = SharedMesh;
        if (mesh == null || mesh.VertexCount == 0) return false;
        if (mesh.BoneWeights.Length != mesh.VertexCount || bones.Length == 0)
        {
            bounds = mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
            return true;
        }
        var boxes = BoneBoxes(mesh);
        var bindPoses = mesh.BindPoses;
        bool any = false;
        Vector3 min = default, max = default;
        for (int b = 0; b < bones.Length && b < boxes.Length; b++)
        {
            var bone = bones[b];
            if (bone == null || !bone.Owner.IsAlive || !boxes[b].Used) continue;
            var bind = b < bindPoses.Length ? bindPoses[b] : Matrix4x4.Identity;
            var box = boxes[b].Box.Transformed(bind * bone.LocalToWorldMatrix);
            min = any ? Vector3.Min(min, box.Min) : box.Min;
            max = any ? Vector3.Max(max, box.Max) : box.Max;
            any = true;
        }
        if (any) bounds = MathX.Bounds.FromMinMax(min, max);
        return any;
    }

    readonly record struct BoneBox(MathX.Bounds Box, bool Used);
    BoneBox[] boneBoxes = [];
    Mesh? boxedMesh;
    (int Vertices, int Weights) boxedVersions;

    /// <summary>The box, in the mesh's space, of the vertices each bone moves; made again only when the mesh changes.</summary>
    BoneBox[] BoneBoxes(Mesh mesh)
    {
        var v = mesh.Versions;
        if (boxedMesh == mesh && boxedVersions == (v.Vertices, v.BoneWeights) && boneBoxes.Length >= bones.Length) return boneBoxes;
        if (boneBoxes.Length < bones.Length) boneBoxes = new BoneBox[bones.Length];
        else Array.Clear(boneBoxes);
        var min = new Vector3[bones.Length];
        var max = new Vector3[bones.Length];
        var vertices = mesh.Vertices;
        var weights = mesh.BoneWeights;
        for (int i = 0; i < vertices.Length; i++)
        {
            var w = weights[i];
            Include(w.Bone0, w.Weight0, vertices[i]);
            Include(w.Bone1, w.Weight1, vertices[i]);
            Include(w.Bone2, w.Weight2, vertices[i]);
            Include(w.Bone3, w.Weight3, vertices[i]);
        }
        for (int b = 0; b < bones.Length; b++)
            if (boneBoxes[b].Used) boneBoxes[b] = new BoneBox(MathX.Bounds.FromMinMax(min[b], max[b]), true);
        boxedMesh = mesh;
        boxedVersions = (v.Vertices, v.BoneWeights);
        return boneBoxes;

        void Include(int bone, float weight, Vector3 p)
        {
            if (weight == 0f || (uint)bone >= (uint)bones.Length) return;
            if (!boneBoxes[bone].Used) { min[bone] = max[bone] = p; boneBoxes[bone] = new BoneBox(default, true); return; }
            min[bone] = Vector3.Min(min[bone], p);
            max[bone] = Vector3.Max(max[bone], p);
        }
    }

    void UpdateBoneMatrices(ReadOnlySpan<Matrix4x4> bindPoses)
    {
        if (boneMatrices.Length < bones.Length) boneMatrices = new Matrix4x4[bones.Length];
        for (int b = 0; b < bones.Length; b++)
        {
            var bone = bones[b];
            if (bone == null || !bone.Owner.IsAlive) { boneMatrices[b] = default; continue; }
            var bind = b < bindPoses.Length ? bindPoses[b] : Matrix4x4.Identity;
            boneMatrices[b] = bind * bone.LocalToWorldMatrix;
        }
    }

    Matrix4x4 BoneMatrix(int b) => (uint)b < (uint)bones.Length ? boneMatrices[b] : default;

    Matrix4x4 Blend(in BoneWeight w, int quality)
    {
        var m = BoneMatrix(w.Bone0) * w.Weight0;
        if (w.Weight1 != 0f) m += BoneMatrix(w.Bone1) * w.Weight1;
        if (quality == 4)
        {
            if (w.Weight2 != 0f) m += BoneMatrix(w.Bone2) * w.Weight2;
            if (w.Weight3 != 0f) m += BoneMatrix(w.Bone3) * w.Weight3;
        }
        return m;
    }
}
