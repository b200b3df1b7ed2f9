using Jitter2.Collision;
using Jitter2.LinearMath;
using Smashvale.Engine.MathX;

namespace Smashvale.Engine.Physics;

/// <summary>
/// The world boxes of the shapes a filter accepts within a box, as the world's tree holds them: no shape is
/// tested against the box and nothing is sorted, so it costs one walk of the tree. What a fan of rays needs to
/// tell which of its rays can meet nothing: a ray that hits a shape passes through that shape's box.
/// </summary>
public sealed class ShapeBoundsGather
{
    readonly List<IDynamicTreeProxy> candidates = new(64);

    /// <summary>Fills <paramref name="boxes"/> (cleared first) with the box of every accepted shape that may lie in <paramref name="area"/>; returns the count.</summary>
    public int Gather(PhysicsWorld world, in Bounds area, in QueryFilter filter, List<Bounds> boxes)
    {
        boxes.Clear();
        if (!JitterMath.IsFinite(area.Min) || !JitterMath.IsFinite(area.Max)) return 0;
        candidates.Clear();
        world.Queries.Gather(new JBoundingBox(area.Min.ToJ(), area.Max.ToJ()), candidates, in filter);
        foreach (var proxy in candidates)
        {
            var b = proxy.WorldBoundingBox;
            boxes.Add(Bounds.FromMinMax(b.Min.ToV(), b.Max.ToV()));
        }
        candidates.Clear();
        return boxes.Count;
    }
}
