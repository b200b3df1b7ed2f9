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
            if (Crosses(origin, d, length, boxes[i])) return queries.Raycast(origin, direction, out hit, length, in filter);
        return false;
    }

    /// <summary>True when the segment from <paramref name="o"/> along the unit <paramref name="d"/> for <paramref name="length"/> meets the (widened) box.</summary>
    static bool Crosses(Vector3 o, Vector3 d, float length, Bounds box)
    {
        var min = box.Min - new Vector3(Skin);
        var max = box.Max + new Vector3(Skin);
        float enter = 0f, exit = length;
        return Slab(o.X, d.X, min.X, max.X, ref enter, ref exit)
            && Slab(o.Y, d.Y, min.Y, max.Y, ref enter, ref exit)
            && Slab(o.Z, d.Z, min.Z, max.Z, ref enter, ref exit);
    }

    static bool Slab(float o, float d, float min, float max, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > enter) enter = a;
        if (b < exit) exit = b;
        return enter <= exit;
    }
}
