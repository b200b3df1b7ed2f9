using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Meshes;

/// <summary>Bakes every mesh under an object into one mesh with one sub-mesh per material.</summary>
public static class MergeMeshes
{
    public const int MaxVertices = 65535;

    /// <summary>The merged mesh of the active meshes under <paramref name="aGo"/> (its own included), now drawn by <paramref name="aGo"/>; null (logged) when there is nothing or too much to merge.</summary>
    public static Mesh? CombineMeshes(SceneObject aGo)
    {
        var renderers = aGo.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsActiveAndEnabled && r.SharedMesh != null).ToList();
        if (renderers.Count == 0) { Log.Info("No meshes found in children. There's nothing to combine."); return null; }
        if (renderers.Count == 1) { Log.Info("Only 1 mesh found in children. There's nothing to combine."); return null; }
        int total = renderers.Sum(r => r.SharedMesh!.VertexCount);
        if (total > MaxVertices)
        {
            Log.Info($"There are too many vertices to combine into 1 mesh ({total}). The max. limit is {MaxVertices}");
            return null;
        }
        var toLocal = aGo.Transform.WorldToLocalMatrix;
        var vertices = new List<Vector3>(total);
        var normals = new List<Vector3>(total);
        var uv1s = new List<Vector2>(total);
        var uv2s = new List<Vector2>();
        var subMeshes = new Dictionary<Material, List<int>>(ReferenceEqualityComparer.Instance);
        var order = new List<Material>();
        foreach (var r in renderers)
        {
            var materials = r.SharedMaterials;
            foreach (var m in materials) if (m != null && !order.Contains(m)) order.Add(m);
            // System.Numerics applies the left matrix first: the filter's local-to-world, then the world-to-local of aGo.
            MergeMeshInto(r.SharedMesh!, materials, r.Transform.LocalToWorldMatrix * toLocal, vertices, normals, uv1s, uv2s, subMeshes);
        }
        foreach (var r in renderers) if (r.Owner != aGo) r.Owner.SetActive(false);

        var merged = Assemble(aGo.Name + "Merged", vertices, normals, uv1s, uv2s, subMeshes, order, out var used);
        var renderer = aGo.GetComponent<MeshRenderer>() ?? aGo.AddComponent<MeshRenderer>();
        renderer.SharedMesh = merged;
        renderer.SharedMaterials = used;
        return merged;
    }

    /// <summary>
    /// Appends one mesh to the lists: its vertices moved by <paramref name="transformMatrix"/>, its normals turned, its uvs, and its
    /// triangles by material. With <paramref name="normalMatrix"/> the normals are taken through it instead, as the renderer would
    /// light them (the inverse transpose of a scaled part's matrix), so scenery lights the same merged as alone.
    /// </summary>
    public static void MergeMeshInto(Mesh meshToMerge, Material?[] ms, Matrix4x4 transformMatrix, List<Vector3> vertices, List<Vector3> normals,
        List<Vector2> uv1s, List<Vector2> uv2s, Dictionary<Material, List<int>> subMeshes, Matrix4x4? normalMatrix = null)
    {
        int v = vertices.Count;
        foreach (var p in meshToMerge.Vertices) vertices.Add(Vector3.Transform(p, transformMatrix));
        if (meshToMerge.Normals.Length > 0 && normalMatrix is { } nm)
        {
            Pad(normals, v, Vector3.UnitY);
            foreach (var nrm in meshToMerge.Normals) normals.Add(Vector3.TransformNormal(nrm, nm));
        }
        else if (meshToMerge.Normals.Length > 0)
        {
            var turn = Rotation.LookRotation(Vector3.TransformNormal(Vector3.UnitZ, transformMatrix), Vector3.TransformNormal(Vector3.UnitY, transformMatrix));
            Pad(normals, v, Vector3.UnitY);
            foreach (var nrm in meshToMerge.Normals) normals.Add(Vector3.Transform(nrm, turn));
        }
        if (meshToMerge.UV.Length > 0) { Pad(uv1s, v, Vector2.Zero); foreach (var uv in meshToMerge.UV) uv1s.Add(uv); }
        if (meshToMerge.UV2.Length > 0) { Pad(uv2s, v, Vector2.Zero); foreach (var uv in meshToMerge.UV2) uv2s.Add(uv); }
        for (int s = 0; s < meshToMerge.SubMeshCount && s < ms.Length; s++)
        {
            var material = ms[s];
            var tris = meshToMerge.GetTriangles(s);
            if (material == null || tris.Length == 0) continue;
            if (!subMeshes.TryGetValue(material, out var list)) subMeshes[material] = list = [];
            foreach (int i in tris) list.Add(i + v);
        }
    }

    /// <summary>A mesh of the appended lists, with one sub-mesh per material of <paramref name="order"/> that has triangles, in that order (<paramref name="used"/>).</summary>
    public static Mesh Assemble(string name, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv1s, List<Vector2> uv2s,
        Dictionary<Material, List<int>> subMeshes, List<Material> order, out Material[] used)
    {
        var merged = new Mesh(name);
        merged.SetVertices(vertices.ToArray());
        if (normals.Count > 0) merged.SetNormals(Pad(normals, vertices.Count, Vector3.UnitY).ToArray());
        if (uv1s.Count > 0) merged.SetUV(Pad(uv1s, vertices.Count, Vector2.Zero).ToArray());
        if (uv2s.Count > 0) merged.SetUV2(Pad(uv2s, vertices.Count, Vector2.Zero).ToArray());
        used = order.Where(subMeshes.ContainsKey).ToArray();
        merged.SubMeshCount = Math.Max(1, used.Length);
        for (int s = 0; s < used.Length; s++) merged.SetTriangles(subMeshes[used[s]].ToArray(), s);
        return merged;
    }

    /// <summary>Fills a list that fell behind the vertices (a mesh without the channel) up to <paramref name="count"/>.</summary>
    static List<T> Pad<T>(List<T> list, int count, T value)
    {
        while (list.Count < count) list.Add(value);
        return list;
    }
}
