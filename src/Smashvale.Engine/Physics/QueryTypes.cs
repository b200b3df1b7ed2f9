using System.Numerics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Physics;

/// <summary>Where a ray or sweep met a collider.</summary>
public struct RayHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the point, facing the query.</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly RigidBody? Body => Collider?.AttachedBody;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly SceneObject? Object => Collider?.Owner;
}

/// <summary>
/// What a query may hit: colliders on layers in <see cref="LayerMask"/>, triggers only with
/// <see cref="HitTriggers"/>, never the colliders of <see cref="IgnoreBody"/> nor anything in the
/// hierarchy below <see cref="IgnoreHierarchy"/>. A query that names its own <see cref="Layer"/> (0..31)
/// also skips every layer the collision matrix keeps apart from that one.
/// </summary>
public struct QueryFilter
{
    public int LayerMask;
    public bool HitTriggers;
    public RigidBody? IgnoreBody;
    public Transform? IgnoreHierarchy;
    /// <summary>The querying layer for the collision matrix; -1 for none.</summary>
    public int Layer;

    public QueryFilter(int layerMask = PhysicsLayers.AllLayers, bool hitTriggers = false, RigidBody? ignoreBody = null, Transform? ignoreHierarchy = null, int layer = -1)
    {
        LayerMask = layerMask;
        HitTriggers = hitTriggers;
        IgnoreBody = ignoreBody;
        IgnoreHierarchy = ignoreHierarchy;
        Layer = layer;
    }

    public static QueryFilter All => new(PhysicsLayers.AllLayers);

    internal readonly bool Accepts(Collider c, CollisionMatrix matrix)
    {
        if ((LayerMask & (1 << c.Owner.Layer)) == 0) return false;
        if (Layer is >= 0 and < PhysicsLayers.Count && !matrix.Collides(Layer, c.Owner.Layer)) return false;
        if (c.IsTrigger && !HitTriggers) return false;
        if (IgnoreBody != null && c.AttachedBody == IgnoreBody) return false;
        if (IgnoreHierarchy != null && c.Transform.IsChildOf(IgnoreHierarchy)) return false;
        return true;
    }
}
