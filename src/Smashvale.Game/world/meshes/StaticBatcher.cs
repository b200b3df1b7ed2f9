using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Meshes;

/// <summary>
/// Merges the static scenery under its listed objects by material when the scene starts: for each listed object, one
/// combined object per square cell of <see cref="cellSize"/> metres (and layer) under its "COMBINED_MESH_DATA" container,
/// each mesh with one sub-mesh per distinct look of material. Cells keep what is out of view cheap to skip; a cell
/// whose scenery passes the vertex limit is split. The parts' own renderers are switched off, their objects and
/// colliders stay; the container is the listed object's child, so it shows and hides with it.
/// Only plain scenery is taken: a mesh renderer whose object holds nothing but renderers and colliders, under no rigid
/// body, opaque, every sub-mesh with its material. A listed object inside another is batched on its own.
/// </summary>
public sealed class StaticBatcher : Component
{
    public const string ContainerName = "COMBINED_MESH_DATA";
    public SceneObject[] objects = [];
    /// <summary>Edge of the cells in metres; 0 or less merges each listed object's scenery as one cell.</summary>
    public float cellSize;

    protected override void OnStart() => Combine(objects, cellSize);

    /// <summary>Merges the scenery of <paramref name="roots"/>; answers the number of renderers switched off.</summary>
    public static int Combine(IReadOnlyList<SceneObject> roots, float cellSize)
    {
        var listed = new HashSet<SceneObject>(roots.Where(r => r != null && r.IsAlive));
        int merged = 0;
        foreach (var root in listed)
        {
            var parts = new List<MeshRenderer>();
            Gather(root, root, listed, parts);
            merged += Merge(root, parts, cellSize);
        }
        return merged;
    }

    static void Gather(SceneObject o, SceneObject root, HashSet<SceneObject> listed, List<MeshRenderer> into)
    {
        if (o != root && (listed.Contains(o) || !o.ActiveSelf || o.Name == ContainerName)) return;
        if (o.GetComponent<RigidBody>() != null) return;
        if (o.GetComponent<MeshRenderer>() is { } r && IsScenery(o, r)) into.Add(r);
        foreach (var child in o.Transform.Children) Gather(child.Owner, root, listed, into);
    }

    static bool IsScenery(SceneObject o, MeshRenderer r)
    {
        if (!r.Enabled || r.SharedMesh is not { VertexCount: > 0 } mesh) return false;
        foreach (var c in o.Components) if (c is not (MeshRenderer or Collider)) return false;
        if (o.GetComponents<MeshRenderer>().Count != 1 || r.MaterialCount < mesh.SubMeshCount) return false;
        foreach (var m in r.MaterialSlots) if (m == null || m.Blend != BlendMode.Opaque) return false;
        return true;
    }

    readonly record struct CellKey(int X, int Z, int Layer);

    static int Merge(SceneObject root, List<MeshRenderer> parts, float cellSize)
    {
        if (parts.Count < 2) return 0;
        var looks = new List<Material>();
        var cells = new Dictionary<CellKey, List<MeshRenderer>>();
        var order = new List<CellKey>();
        foreach (var r in parts)
        {
            var center = r.SharedMesh!.Bounds.Transformed(r.Transform.LocalToWorldMatrix).Center;
            // Cells are centred on the origin: a level laid out around it is not cut through its middle.
            var key = cellSize > 0f
                ? new CellKey((int)MathF.Floor(center.X / cellSize + 0.5f), (int)MathF.Floor(center.Z / cellSize + 0.5f), r.Owner.Layer)
                : new CellKey(0, 0, r.Owner.Layer);
            if (!cells.TryGetValue(key, out var list)) { cells[key] = list = []; order.Add(key); }
            list.Add(r);
        }
        var container = new SceneObject(ContainerName);
        container.Transform.SetParent(root.Transform, false);
        int switchedOff = 0, made = 0;
        foreach (var key in order)
        {
            var cell = cells[key];
            // A cell of one part gains nothing by merging.
            if (cell.Count < 2) continue;
            int start = 0;
            while (start < cell.Count)
            {
                int end = start, vertices = 0;
                while (end < cell.Count && (end == start || vertices + cell[end].SharedMesh!.VertexCount <= MergeMeshes.MaxVertices))
                    vertices += cell[end++].SharedMesh!.VertexCount;
                if (end - start >= 2 && vertices <= MergeMeshes.MaxVertices)
                {
                    Build(container, $"{root.Name}Combined{made++}", key.Layer, cell.GetRange(start, end - start), looks);
                    switchedOff += end - start;
                }
                start = end;
            }
        }
        return switchedOff;
    }

    static void Build(SceneObject container, string name, int layer, List<MeshRenderer> parts, List<Material> looks)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(container.Transform, false);
        var toLocal = o.Transform.WorldToLocalMatrix;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv1s = new List<Vector2>();
        var uv2s = new List<Vector2>();
        var subMeshes = new Dictionary<Material, List<int>>(ReferenceEqualityComparer.Instance);
        var order = new List<Material>();
        foreach (var r in parts)
        {
            var slots = r.SharedMaterials;
            var same = new Material?[slots.Length];
            for (int i = 0; i < slots.Length; i++)
            {
                same[i] = LookOf(slots[i]!, looks);
                if (!order.Contains(same[i]!)) order.Add(same[i]!);
            }
            var matrix = r.Transform.LocalToWorldMatrix * toLocal;
            var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            MergeMeshes.MergeMeshInto(r.SharedMesh!, same, matrix, vertices, normals, uv1s, uv2s, subMeshes, normalMatrix);
            r.Enabled = false;
        }
        var mesh = MergeMeshes.Assemble(name, vertices, normals, uv1s, uv2s, subMeshes, order, out var used);
        o.AddComponent<MeshRenderer>(r => { r.SharedMesh = mesh; r.SharedMaterials = used; });
    }

    /// <summary>The first material met that draws as <paramref name="m"/> does: parts of one look share a sub-mesh.</summary>
    static Material LookOf(Material m, List<Material> looks)
    {
        foreach (var l in looks) if (l.SameLook(m)) return l;
        looks.Add(m);
        return m;
    }
}
