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
    public readonly int Id = id;
    public readonly List<RigidBodyShape> Shapes = [];
    public BodyHost? Host;
    public bool PendingAttach;
    public bool Registered = true;
    /// <summary>Index in the world's trigger list, -1 when not a trigger there.</summary>
    public TriggerState? Trigger;

    public Bounds WorldBounds()
    {
        if (Shapes.Count == 0) { var p = Owner.Transform.Position; return Bounds.AtPoint(p); }
        var box = Shapes[0].WorldBoundingBox;
        for (int i = 1; i < Shapes.Count; i++)
        {
            var b = Shapes[i].WorldBoundingBox;
            box = JBoundingBox.CreateMerged(in box, in b);
        }
        return box.ToBounds();
    }
}
