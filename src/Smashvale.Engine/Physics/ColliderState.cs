using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Smashvale.Engine.MathX;

namespace Smashvale.Engine.Physics;

/// <summary>What the physics world keeps for one registered collider.</summary>
internal sealed class ColliderState(Collider owner, PhysicsWorld world, int id)
{
    public readonly Collider Owner = owner;
    public readonly PhysicsWorld World = world;
    /// <summary>Unique within the world; orders contact pairs.</summary>
    public int Id { get; private set; } = id;
    public readonly List<RigidBodyShape> Shapes = [];
    public BodyHost? Host;
    public bool PendingAttach;
    public bool Registered = true;
    /// <summary>Index in the world's trigger list, -1 when not a trigger there.</summary>
    public TriggerState? Trigger;

    /// <summary>Registered again after a switch-off, as a new state would be.</summary>
    public void Revive(int id)
    {
        Id = id;
        Shapes.Clear();
        Host = null;
        PendingAttach = false;
        Registered = true;
        Trigger = null;
    }

    public Bounds WorldBounds() => MergedBounds(Shapes, Owner.Transform.Position);

    /// <summary>The world box around every shape; a point at <paramref name="fallback"/> when there are none.</summary>
    // Generic over the list so that the library's read-only shape list is read without boxing.
    public static Bounds MergedBounds<TShapes>(TShapes shapes, System.Numerics.Vector3 fallback) where TShapes : IReadOnlyList<RigidBodyShape>
    {
        if (shapes.Count == 0) return Bounds.AtPoint(fallback);
        var box = shapes[0].WorldBoundingBox;
        for (int i = 1; i < shapes.Count; i++)
        {
            var b = shapes[i].WorldBoundingBox;
            box = JBoundingBox.CreateMerged(in box, in b);
        }
        return box.ToBounds();
    }
}
