using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Physics;

/// <summary>
/// Base of every collider: a shape on the object, offset by <see cref="Center"/>, with a surface material
/// and a trigger flag. A collider belongs to the nearest enabled <see cref="RigidBody"/> on its object or
/// above it; without one it is static. Its layer is its object's layer. The object's scale is baked into
/// the shape when the collider is built (and rebuilt when a property changes); moving a static collider's
/// object moves it, while the local pose of a collider under a body is read when the body is rebuilt.
/// </summary>
public abstract class Collider : Component
{
    Vector3 center;
    PhysicsMaterial? material;
    bool isTrigger;
    internal ColliderState? state;
    /// <summary>The state this collider had in a world while it is switched off, taken back when it is switched on there again.</summary>
    internal ColliderState? idleState;

    /// <summary>Offset of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    /// <summary>The surface material; none means <see cref="PhysicsMaterial.Default"/> values.</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set { material = value; State?.World.OnMaterialChanged(this); }
    }

    /// <summary>A trigger raises enter, stay and exit instead of pushing bodies, and adds no mass.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; ShapeChanged(); } }

    /// <summary>The body this collider moves with, or none for a static collider.</summary>
    public RigidBody? AttachedBody => State?.Host?.Body;

    /// <summary>World-space box around the collider as the physics world holds it (empty at its position while not in a world).</summary>
    public Bounds Bounds
    {
        get
        {
            var s = State;
            if (s == null) return Bounds.AtPoint(Transform.Position);
            s.World.FlushStructure();
            return s.WorldBounds();
        }
    }

    /// <summary>The physics state of this copy; a copied component's stale state belongs to its original.</summary>
    internal ColliderState? State => state != null && state.Owner == this ? state : null;

    /// <summary>True for shapes that enclose volume and may give mass (all but the triangle mesh).</summary>
    internal virtual bool IsSolid => true;

    /// <summary>Builds the shape(s) in the frame of the body that carries them.</summary>
    internal abstract void BuildShapes(in ShapePlacement placement, List<RigidBodyShape> into);

    // Bumped by every change of what the shapes are made from.
    int shapeVersion;
    KeptShapes? kept;

    /// <summary>
    /// The collider's shapes for <paramref name="placement"/>: the ones it last built, placed anew, when nothing they are made
    /// from has changed (its body switched between kinematic and moving, a static prop given a body, a pooled object switched on
    /// again), so that such a rebuild makes nothing; otherwise new ones.
    /// </summary>
    internal void PlaceShapes(in ShapePlacement placement, List<RigidBodyShape> into)
    {
        if (kept is { } k && k.Fits(this, shapeVersion, placement))
        {
            foreach (var shape in k.Shapes)
            {
                if (shape is ColliderShape placed) placed.Place(placement);
                into.Add(shape);
            }
            return;
        }
        int first = into.Count;
        BuildShapes(placement, into);
        kept = new KeptShapes(this, shapeVersion, placement, into.GetRange(first, into.Count - first).ToArray());
    }

    protected void ShapeChanged()
    {
        shapeVersion++;
        State?.World.OnColliderShapeChanged(this);
    }

    protected internal sealed override void OnEnable() => PhysicsWorld.For(World).AddCollider(this);
    protected internal sealed override void OnDisable() => State?.World.RemoveCollider(this);

    internal static Vector3 AbsScale(Vector3 s) => Vector3.Abs(s);
    internal static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    internal const float MinSize = 1e-4f;
}

/// <summary>Where a collider sits in the frame of its carrier body: rotation, offset and its object's scale.</summary>
internal readonly struct ShapePlacement(Quaternion rotation, Vector3 offset, Vector3 scale)
{
    public readonly Quaternion Rotation = rotation;
    /// <summary>Position of the collider's object origin in the body frame (centre of mass subtracted).</summary>
    public readonly Vector3 Offset = offset;
    public readonly Vector3 Scale = scale;

    public Vector3 Place(Vector3 local) => Offset + Vector3.Transform(local * Scale, Rotation);
}

/// <summary>
/// The shapes a collider last built and what they were built from. They serve again, placed anew, while the collider is
/// unchanged, the object's scale is the same and none of them is on a body; a mesh's triangles only at the very same placement,
/// since their corners are placed when they are made.
/// </summary>
internal sealed class KeptShapes(Collider owner, int version, in ShapePlacement placement, RigidBodyShape[] shapes)
{
    readonly ShapePlacement placement = placement;
    public readonly RigidBodyShape[] Shapes = shapes;

    public bool Fits(Collider collider, int shapeVersion, in ShapePlacement p)
    {
        // A copied collider shares its original's fields until it builds its own.
        if (collider != owner || shapeVersion != version || p.Scale != placement.Scale) return false;
        bool samePlace = p.Rotation == placement.Rotation && p.Offset == placement.Offset;
        foreach (var shape in Shapes)
            if (shape.RigidBody != null || (shape is not ColliderShape && !samePlace)) return false;
        return true;
    }
}

/// <summary>A convex shape placed on a body, tied to its collider.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    // Where the shape sits in its collider's frame (placed with the collider) and a turn of its own after the collider's.
    readonly Vector3 anchor;
    readonly Quaternion? turn;

    public ColliderShape(Collider collider, RigidBodyShape shape, in ShapePlacement p, Vector3 anchor, Quaternion? turn = null)
        : base(shape, p.Place(anchor).ToJ(), Turned(p, turn).ToJMatrix())
    {
        Collider = collider;
        this.anchor = anchor;
        this.turn = turn;
    }

    static Quaternion Turned(in ShapePlacement p, Quaternion? turn) => turn is { } t ? p.Rotation * t : p.Rotation;

    /// <summary>Moves the shape to where <paramref name="p"/> puts its collider (it is on no body).</summary>
    public void Place(in ShapePlacement p)
    {
        Translation = p.Place(anchor).ToJ();
        Transformation = Turned(p, turn).ToJMatrix();
        RayBounds = default; // they are in the body's frame
    }

    public Collider Collider { get; }

    /// <summary>A hull's points in the inner shape's frame; null for other shapes. Its box and faces are made with
    /// it, while the level or the car is built, so the first wheel that meets the hull mid-race allocates nothing.</summary>
    internal JVector[]? HullPoints
    {
        get => hullPoints;
        init
        {
            hullPoints = value;
            if (value is not { Length: > 0 }) return;
            var shift = OriginalShape is PointCloudShape cloud ? cloud.Shift : JVector.Zero;
            var p = new Vector3[value.Length];
            for (int i = 0; i < p.Length; i++) p[i] = (value[i] + shift).ToV();
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in p)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            HullBox = new HullBox(0.5f * (min + max), 0.5f * (max - min));
            Faces = HullFaces.Of(p);
        }
    }

    readonly JVector[]? hullPoints;

    /// <summary>Boxes round and inside the shape for ray queries, made on first use.</summary>
    internal ShapeRayBounds RayBounds;

    /// <summary>The bounds of a hull's points in the inner shape's frame, for the wheels' pre-test; null for other shapes.</summary>
    internal HullBox? HullBox { get; private set; }

    /// <summary>The hull's faces for the wheels' closed-form sweep; null for other shapes and hulls with none to offer.</summary>
    internal HullFaces? Faces { get; private set; }
}

/// <summary>A box around a hull in its own frame: its centre and half extents.</summary>
internal sealed record HullBox(Vector3 Centre, Vector3 Half);

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangle(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal interface IColliderShape
{
    Collider Collider { get; }
}
