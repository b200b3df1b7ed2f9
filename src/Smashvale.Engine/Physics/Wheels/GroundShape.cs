using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Smashvale.Engine.Physics;

internal enum GroundKind : byte { Triangle, Box, Hull, Convex }

/// <summary>
/// Orders shapes the same way in every run and every world: by their collider's registration id, then
/// by the shape's place among that collider's shapes (the physics library numbers a collider's shapes in
/// the order they are built).
/// </summary>
internal readonly record struct GroundKey(int ColliderId, ulong ShapeId)
{
    public static readonly GroundKey Last = new(int.MaxValue, ulong.MaxValue);

    public bool IsBefore(GroundKey other) =>
        ColliderId != other.ColliderId ? ColliderId < other.ColliderId : ShapeId < other.ShapeId;
}

/// <summary>One shape a wheel may stand on, with what its sweep needs read out once: its bounds, its kind, a triangle's corners.</summary>
internal struct GroundShape
{
    public JBoundingBox Bounds;
    public RigidBodyShape Shape;
    public Collider Collider;
    public BodyHost Host;
    public BoxShape? Box;
    /// <summary>A static hull's faces (moving hulls keep the general sweep).</summary>
    public HullFaces? Faces;
    /// <summary>A triangle's corners and the unit normal of its front face, in world space.</summary>
    public Vector3 A, B, C, N;
    public GroundKey Key;
    public GroundKind Kind;

    public static bool TryMake(RigidBodyShape shape, out GroundShape g)
    {
        g = default;
        if (shape is not IColliderShape link || link.Collider.State is not { Host: { } host } state) return false;
        g.Bounds = shape.WorldBoundingBox;
        g.Shape = shape;
        g.Collider = link.Collider;
        g.Host = host;
        g.Key = new GroundKey(state.Id, shape.ShapeId);
        if (shape is TriangleShape tri)
        {
            g.Kind = GroundKind.Triangle;
            tri.GetWorldVertices(out var a, out var b, out var c);
            g.A = a.ToV(); g.B = b.ToV(); g.C = c.ToV();
            if (!SphereSweep.FaceNormal(g.A, g.B, g.C, out g.N)) return false; // no area: nothing stands on it
        }
        else if (shape is ColliderShape { OriginalShape: BoxShape box })
        {
            g.Kind = GroundKind.Box;
            g.Box = box;
        }
        else if (host.IsStatic && shape is ColliderShape { Faces: { } faces })
        {
            g.Kind = GroundKind.Hull;
            g.Faces = faces;
        }
        else g.Kind = GroundKind.Convex;
        return true;
    }
}

/// <summary>A car's level shapes (static scenery) around its wheels, kept while the car stays inside <see cref="Reach"/>.</summary>
internal sealed class LevelGroundCache
{
    public readonly List<GroundShape> Shapes = new(64);
    public JBoundingBox Reach;
    /// <summary>The world's <see cref="PhysicsWorld.StaticVersion"/> the shapes were gathered at; -1 before the first gather.</summary>
    public int Version = -1;
}
