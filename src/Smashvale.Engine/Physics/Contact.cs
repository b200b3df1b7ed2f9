using System.Numerics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Physics;

/// <summary>
/// One point where two colliders touch, as the receiving collider sees it: <see cref="Normal"/> points
/// out of the other collider into the receiving one, <see cref="Separation"/> is negative while they
/// overlap, <see cref="Impulse"/> is the solver's push along the normal in this step (N·s).
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, float Impulse)
{
    /// <summary>
    /// Room for the points of one pair from the start: a box lying across a few triangles of a mesh meets it at up to
    /// four points a triangle. More grows the list (once: it is kept).
    /// </summary>
    internal const int Room = 32;
}

/// <summary>
/// A contact report between the receiving <see cref="Collider"/> and <see cref="OtherCollider"/>.
/// The physics world reuses one instance for every callback: it is valid only during the callback.
/// Keep one with <see cref="CopyFrom"/> into your own instance (or <see cref="Clone"/>).
/// </summary>
public sealed class Contact
{
    ContactPoint[] points = new ContactPoint[ContactPoint.Room];

    public Collider Collider { get; private set; } = null!;
    public Collider OtherCollider { get; private set; } = null!;
    public RigidBody? Body { get; private set; }
    public RigidBody? OtherBody { get; private set; }

    /// <summary>The other collider's object.</summary>
    public SceneObject OtherObject => OtherCollider.Owner;
    /// <summary>The root of the other collider's hierarchy.</summary>
    public SceneObject OtherRoot => OtherCollider.Transform.Root.Owner;
    public int OtherLayer => OtherCollider.Owner.Layer;
    public PhysicsMaterial? OtherMaterial => OtherCollider.Material;

    /// <summary>
    /// The other body's velocity minus the receiving body's, from before this step's solver (static
    /// colliders count as still). Its length is the closing speed of a fresh impact.
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Total impulse the solver gave the receiving body in this step, N·s (along the normals).</summary>
    public Vector3 Impulse { get; private set; }

    public int PointCount { get; private set; }
    public ReadOnlySpan<ContactPoint> Points => points.AsSpan(0, PointCount);
    public ContactPoint GetPoint(int index) => (uint)index < (uint)PointCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The first point's normal (into the receiving collider), or zero without points.</summary>
    public Vector3 Normal => PointCount > 0 ? points[0].Normal : Vector3.Zero;

    public void CopyFrom(Contact other)
    {
        Collider = other.Collider;
        OtherCollider = other.OtherCollider;
        Body = other.Body;
        OtherBody = other.OtherBody;
        RelativeVelocity = other.RelativeVelocity;
        Impulse = other.Impulse;
        EnsureCapacity(other.PointCount);
        Array.Copy(other.points, points, other.PointCount);
        PointCount = other.PointCount;
    }

    public Contact Clone()
    {
        var c = new Contact();
        c.CopyFrom(this);
        return c;
    }

    void EnsureCapacity(int n)
    {
        if (points.Length < n) Array.Resize(ref points, Math.Max(n, points.Length * 2));
    }

    /// <summary>Fills the report for one side of a pair; <paramref name="flip"/> turns it to the second collider's view.</summary>
    internal void Fill(ContactPair pair, bool flip)
    {
        Collider = flip ? pair.B : pair.A;
        OtherCollider = flip ? pair.A : pair.B;
        Body = Collider.AttachedBody;
        OtherBody = OtherCollider.AttachedBody;
        var rel = pair.VelocityB - pair.VelocityA;
        RelativeVelocity = flip ? -rel : rel;
        Impulse = flip ? -pair.ImpulseIntoA : pair.ImpulseIntoA;
        EnsureCapacity(pair.PointCount);
        var src = pair.Points;
        for (int i = 0; i < pair.PointCount; i++)
        {
            var p = src[i];
            points[i] = flip ? p with { Normal = -p.Normal } : p;
        }
        PointCount = pair.PointCount;
    }
}
