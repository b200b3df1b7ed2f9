using System.Numerics;
using Smashvale.Engine.Graphics;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>
/// Vertices that share a position (a seam of the mesh): they always move together, so a dent never
/// opens the body. The first index is the group's representative.
/// </summary>
public struct VertexGroup
{
    public Vector3 pos;
    public List<int> vertIndices;

    public VertexGroup(Vector3 pos, int index)
    {
        this.pos = pos;
        vertIndices = [index];
    }
}

/// <summary>
/// One deformable mesh of a car: its renderer, the current vertices (kept in step with the car's own
/// mesh), the renderer's pose at the last physics step and the vertex groups. Serializable so a copied
/// car gets its own vertex array and a renderer reference that points into the copy.
/// </summary>
[Serializable]
public sealed class MeshVertices
{
    public MeshRenderer mF = null!;
    public Vector3[] verts = [];
    public Vector3 lastPosition;
    public Quaternion lastRotation = Quaternion.Identity;
    public Vector3 invLocalScale = Vector3.One;
    /// <summary>Built once per template mesh and shared by every car made from it (read-only in play).</summary>
    public List<VertexGroup> groupedVerts = [];
    /// <summary>The vertices moved since the normals were last rebuilt.</summary>
    internal bool normalsStale;
}
