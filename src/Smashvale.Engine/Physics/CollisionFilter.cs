using Jitter2.Collision;

namespace Smashvale.Engine.Physics;

/// <summary>Keeps triggers out of the solver and applies the collision matrix to every pair, each step.</summary>
internal sealed class CollisionFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        return Meet(world.Matrix, a.Collider, b.Collider);
    }

    public static bool Meet(CollisionMatrix matrix, Collider a, Collider b) =>
        !a.IsTrigger && !b.IsTrigger && matrix.Collides(a.Owner.Layer, b.Owner.Layer);
}
