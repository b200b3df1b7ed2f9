using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>
/// Dents a car's body meshes where it is hit: vertex groups near each contact move along the contact
/// normal, by an amount that grows with the impact and falls off with the squared distance. Each car
/// dents its own copy of the meshes, so a dent never shows on another car of the same model.
/// </summary>
public sealed class MeshDeform : Component, ICarDeformer
{
    const float MaxGroupDistanceSq = 2f, MinGroupDistanceSq = 0.1f, Jitter = 0.002f;
    const float GarageDistanceSq = 3f, GarageStep = 0.0025f;

    public bool deformMesh = true;
    public bool getMeshFiltersFromChildObjects;
    public Transform? meshFilterParent;
    /// <summary>The deformable meshes before the groups are built; cleared after.</summary>
    public MeshRenderer[] meshFilters = [];
    public float deformationMultiplier = 1f;
    public Transform? currentTransform;
    public MeshCollider? meshCollider;

    /// <summary>Raised once after a contact moved at least one vertex.</summary>
    public event Action? onDeformation;

    public MeshVertices[] meshes = [];
    public bool setup;
    public int mV;
    public Vector3 localContactPosition;
    public float localContactPositionDistance;
    public Vector3 damageDistance;
    public bool movedMesh;
    GraphicsScene? graphics;

    protected override void OnWake() => Setup();

    /// <summary>Once: removes the component when deformation is off, else gives this car its own meshes.</summary>
    public void Setup()
    {
        if (setup) return;
        setup = true;
        if (!deformMesh)
        {
            Destroy(this);
            return;
        }
        if (meshes.Length == 0) EditorSetup();
        foreach (var m in meshes) TakeOwnMesh(m);
    }

    /// <summary>Builds <see cref="meshes"/> and their vertex groups from the mesh list (the groups are shared per template mesh).</summary>
    public void EditorSetup()
    {
        if (getMeshFiltersFromChildObjects && meshFilterParent != null)
            meshFilters = meshFilterParent.Owner.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
        var list = new List<MeshVertices>(meshFilters.Length);
        foreach (var filter in meshFilters)
        {
            if (filter?.SharedMesh is not { } shared) continue;
            var scale = filter.Transform.LocalScale;
            var entry = new MeshVertices
            {
                mF = filter,
                verts = shared.Vertices.ToArray(),
                invLocalScale = new Vector3(Inverse(scale.X), Inverse(scale.Y), Inverse(scale.Z)),
                groupedVerts = GroupsOf(shared),
            };
            list.Add(entry);
        }
        meshes = list.ToArray();
        meshFilters = [];
    }

    static List<VertexGroup> GroupsOf(Mesh shared)
    {
        var groups = VertexGrouper.For(shared, out bool built);
        if (built)
        {
            int n = shared.VertexCount;
            Log.Info("Duplicate Vertices: " + (n - groups.Count) + " __ " + n + "/" + groups.Count);
        }
        return groups;
    }

    static float Inverse(float v) => MathF.Abs(v) < 1e-12f ? 0f : 1f / v;

    void TakeOwnMesh(MeshVertices m)
    {
        if (m.mF == null || !m.mF.IsAlive || m.mF.SharedMesh == null)
        {
            Log.Warning($"[MeshDeform] '{Owner.Name}' lists a mesh that is gone; it will not dent.");
            return;
        }
        var own = m.mF.Mesh!;
        m.verts = own.Vertices.ToArray();
        m.lastPosition = m.mF.Transform.Position;
        m.lastRotation = m.mF.Transform.Rotation;
    }

    /// <summary>Records each mesh's pose; the car calls it every physics step, and contacts are placed with this pose.</summary>
    public void FixedUpdateMD()
    {
        foreach (var m in meshes)
        {
            if (m.mF == null || !m.mF.IsAlive) continue;
            var t = m.mF.Transform;
            m.lastPosition = t.Position;
            m.lastRotation = t.Rotation;
        }
    }

    /// <summary>Dents the meshes at the contact points; <paramref name="impact"/> is the squared closing speed.</summary>
    public void Deform(ReadOnlySpan<ContactPoint> points, float impact)
    {
        if (!deformMesh || !IsAlive) return;
        float step = MathF.Min(impact * GameSettings.DEFORMATIONSTRENGTH, GameSettings.DEFORMATIONMAX);
        var rng = World.Randoms.Cosmetic;
        movedMesh = false;
        foreach (var m in meshes)
        {
            if (m.mF == null || !m.mF.IsAlive) continue;
            mV = 0;
            var toLocal = Quaternion.Inverse(m.lastRotation);
            var verts = m.verts;
            var groups = m.groupedVerts;
            foreach (var point in points)
            {
                localContactPosition = Vector3.Transform(point.Point - m.lastPosition, toLocal);
                var localNormal = Vector3.Transform(point.Normal, toLocal);
                for (int g = 0; g < groups.Count; g++)
                {
                    var members = groups[g].vertIndices;
                    var v = verts[members[0]];
                    float s = Vector3.DistanceSquared(v, localContactPosition);
                    if (s > MaxGroupDistanceSq) continue;
                    localContactPositionDistance = MathF.Max(s, MinGroupDistanceSq);
                    var moved = v + localNormal * (step / localContactPositionDistance) + rng.OnUnitSphere * Jitter;
                    for (int i = 0; i < members.Count; i++) verts[members[i]] = moved;
                    mV += members.Count;
                }
            }
            if (mV == 0) continue;
            Upload(m);
            movedMesh = true;
        }
        if (movedMesh) onDeformation?.Invoke();
    }

    /// <summary>Takes the other car's current dents, mesh by mesh (the garage's test-drive copy).</summary>
    public void CopyMesh(MeshDeform other)
    {
        Setup();
        if (other == null) return;
        int n = Math.Min(meshes.Length, other.meshes.Length);
        for (int i = 0; i < n; i++)
        {
            var from = other.meshes[i].verts;
            var to = meshes[i];
            if (from.Length != to.verts.Length)
            {
                Log.Warning($"[MeshDeform] '{Owner.Name}' mesh {i} has {to.verts.Length} vertices, '{other.Owner.Name}' has {from.Length}; not copied.");
                continue;
            }
            from.CopyTo(to.verts, 0);
            Upload(to);
        }
    }

    /// <summary>Index of the entry whose mesh is on the same object as <paramref name="filter"/>; -1 when none is.</summary>
    public int GetMeshIndex(MeshRenderer? filter)
    {
        if (filter == null) return -1;
        for (int i = 0; i < meshes.Length; i++)
            if (meshes[i].mF != null && meshes[i].mF.Owner == filter.Owner) return i;
        return -1;
    }

    /// <summary>Seeded random dents around the car (each single vertex within reach moves).</summary>
    public void GarageDeform(float strength, int seed)
    {
        // A generator of its own: seeding the world's streams would restart every other draw.
        var rng = new Engine.MathX.Rng(seed);
        for (int i = 0; i < strength; i++)
        {
            var d = rng.OnUnitSphere;
            var o = rng.OnUnitSphere;
            var centre = Transform.Position + o * 2f;
            foreach (var m in meshes)
            {
                if (m.mF == null || !m.mF.IsAlive) continue;
                var toLocal = Quaternion.Inverse(m.lastRotation);
                var local = Vector3.Transform(centre - m.lastPosition, toLocal);
                var dir = Vector3.Transform(d, toLocal) * GarageStep;
                bool moved = false;
                var verts = m.verts;
                for (int k = 0; k < verts.Length; k++)
                {
                    float sq = Vector3.DistanceSquared(verts[k], local);
                    if (sq > GarageDistanceSq) continue;
                    verts[k] += dir / MathF.Max(sq, MinGroupDistanceSq);
                    moved = true;
                }
                if (moved) Upload(m);
            }
        }
    }

    void Upload(MeshVertices m)
    {
        m.mF.Mesh!.SetVertices(m.verts);
        m.normalsStale = true;
    }

    // Light follows the dents: normals are rebuilt at most once per frame, after every dent of the frame,
    // and only for a world that is drawn (a headless match keeps them stale until something draws it).
    protected override void OnLateFrame()
    {
        if (!(graphics ??= GraphicsScene.Of(World)).HasRenderer) return;
        foreach (var m in meshes)
        {
            if (!m.normalsStale) continue;
            m.normalsStale = false;
            if (m.mF != null && m.mF.IsAlive) m.mF.Mesh!.RecalculateNormals();
        }
    }
}
