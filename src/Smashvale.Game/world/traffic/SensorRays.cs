using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;

namespace Smashvale.Game.Traffic;

/// <summary>
/// A car's fan of sensor rays cast from about one point. The boxes of the shapes the fan can reach are gathered
/// once per look, by one walk of the world's tree; a ray whose line passes none of them cannot hit and is
/// answered without a walk of its own, and every other ray is cast as it would be alone, so the answers are the
/// same. Most looks in traffic see open road on most rays: it spares most of the casts.
/// </summary>
public sealed class SensorRays
{
    readonly List<Bounds> boxes = new(64);
    readonly ShapeBoundsGather gather = new();
    PhysicsQueries? queries;
    QueryFilter filter;

    /// <summary>Beyond the rays' reach the gathered box goes a little further, so a hit at the very end is never missed.</summary>
    const float Margin = 0.5f;
    /// <summary>Boxes are widened by this much against rounding at their faces.</summary>
    const float Skin = 0.01f;

    /// <summary>Gathers what rays from within <paramref name="spread"/> of <paramref name="centre"/>, at most <paramref name="length"/> long, may hit.</summary>
    public void Look(PhysicsWorld world, Vector3 centre, float spread, float length, in QueryFilter queryFilter)
    {
        queries = world.Queries;
        filter = queryFilter;
        var reach = new Vector3(spread + length + Margin);
        gather.Gather(world, Bounds.FromMinMax(centre - reach, centre + reach), in queryFilter, boxes);
    }

    /// <summary>The ray's nearest hit within <paramref name="length"/>, as a ray cast with the look's filter gives it.</summary>
    public bool Cast(Vector3 origin, Vector3 direction, out RayHit hit, float length)
    {
        hit = default;
        if (queries == null) return false;
        float l = direction.Length();
        if (!(l > 1e-9f)) return false;
        var d = direction / l;
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (Bounds.FromMinMax(box.Min - new Vector3(Skin), box.Max + new Vector3(Skin)).MeetsSegment(origin, d, length))
                return queries.Raycast(origin, direction, out hit, length, in filter);
        }
        return false;
    }
}
