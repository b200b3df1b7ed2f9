using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Smashvale.Engine.MathX;

namespace Smashvale.Engine.Physics;

/// <summary>
/// Boxes about a convex shape in the frame of its body, where the physics library's iterative ray test
/// runs: one round it (its support points, widened) and a few inside it (found once by point tests). A ray
/// that misses the outer box is missed by the test; one from outside the outer box that goes through an
/// inner box is hit by it, and the distance the test finds lies between where the ray enters the outer box
/// and the first inner one. So which of several shapes a ray meets first is often known without the
/// iterative test at all.
/// </summary>
internal struct ShapeRayBounds
{
    // Well past how near the ray test counts a pass as a hit (1e-4).
    const float Margin = 0.01f;

    const int MaxInner = 17;

    [System.Runtime.CompilerServices.InlineArray(MaxInner)]
    struct InnerBoxes { Bounds first; }

    // Kept in the shape itself, so that making them the first time a ray comes near allocates nothing.
    Bounds outer;
    InnerBoxes inner;
    int innerCount;

    public enum Meeting { Miss, Hit, Unsure }

    public bool Made { get; private set; }

    public void Make(ColliderShape shape)
    {
        Made = true;
        SupportPoint(shape, Vector3.UnitX, out var px); SupportPoint(shape, -Vector3.UnitX, out var nx);
        SupportPoint(shape, Vector3.UnitY, out var py); SupportPoint(shape, -Vector3.UnitY, out var ny);
        SupportPoint(shape, Vector3.UnitZ, out var pz); SupportPoint(shape, -Vector3.UnitZ, out var nz);
        var tight = Bounds.FromMinMax(new Vector3(nx.X, ny.Y, nz.Z), new Vector3(px.X, py.Y, pz.Z));
        outer = Bounds.FromMinMax(tight.Min - new Vector3(Margin), tight.Max + new Vector3(Margin));
        // A box-like shape is nearly filled by one box; a tapered one (a car's body) by a box in each of a few
        // layers, each as wide and long as the shape is at that height.
        var whole = Inscribed(shape, tight);
        if (whole is { } w) inner[innerCount++] = w;
        if (whole is { } filled && filled.Size.X >= 0.9f * tight.Size.X && filled.Size.Y >= 0.9f * tight.Size.Y && filled.Size.Z >= 0.9f * tight.Size.Z) return;
        const int count = 4;
        float step = tight.Size.Y / count;
        for (int i = 0; i < count; i++)
        {
            var layer = Bounds.FromMinMax(new Vector3(tight.Min.X, tight.Min.Y + i * step, tight.Min.Z), new Vector3(tight.Max.X, tight.Min.Y + (i + 1) * step, tight.Max.Z));
            if (InscribedAcross(shape, layer) is { } b) inner[innerCount++] = b;
            // And the layer's front, middle and back apart, each as wide as the shape is there.
            float third = tight.Size.Z / 3f;
            for (int k = 0; k < 3; k++)
            {
                var cell = Bounds.FromMinMax(new Vector3(layer.Min.X, layer.Min.Y, tight.Min.Z + k * third), new Vector3(layer.Max.X, layer.Max.Y, tight.Min.Z + (k + 1) * third));
                if (InscribedWide(shape, cell) is { } c) inner[innerCount++] = c;
            }
        }
    }

    /// <summary>The largest box about the middle of <paramref name="box"/>, shrunk evenly, that lies inside the shape with the margin to spare.</summary>
    static Bounds? Inscribed(ColliderShape shape, Bounds box)
    {
        for (float scale = 0.95f; scale > 0.2f; scale -= 0.05f)
        {
            var half = box.Extents * scale;
            if (half.X <= Margin || half.Y <= Margin || half.Z <= Margin) return null;
            if (Inside(shape, box.Center, half)) return Bounds.FromCenterExtents(box.Center, half);
        }
        return null;
    }

    /// <summary>Within a layer's height (less the margin), the widest and longest box about its middle that lies inside the shape.</summary>
    static Bounds? InscribedAcross(ColliderShape shape, Bounds layer)
    {
        var e = layer.Extents;
        float halfY = e.Y - 2f * Margin;
        if (halfY <= Margin) return null;
        for (float scale = 0.95f; scale > 0.2f; scale -= 0.05f)
        {
            var half = new Vector3(e.X * scale, halfY, e.Z * scale);
            if (!Inside(shape, layer.Center, half)) continue;
            // Then longer and wider alone, as far as it stays inside.
            for (float z = 0.95f; z > scale; z -= 0.05f)
                if (Inside(shape, layer.Center, half with { Z = e.Z * z })) { half.Z = e.Z * z; break; }
            for (float x = 0.95f; x > scale; x -= 0.05f)
                if (Inside(shape, layer.Center, half with { X = e.X * x })) { half.X = e.X * x; break; }
            return Bounds.FromCenterExtents(layer.Center, half);
        }
        return null;
    }

    /// <summary>Within a cell's height and length (less the margin), the widest box about its middle that lies inside the shape.</summary>
    static Bounds? InscribedWide(ColliderShape shape, Bounds cell)
    {
        var e = cell.Extents;
        float halfY = e.Y - 2f * Margin, halfZ = e.Z - 2f * Margin;
        if (halfY <= Margin || halfZ <= Margin) return null;
        for (float scale = 0.95f; scale > 0.2f; scale -= 0.05f)
        {
            var half = new Vector3(e.X * scale, halfY, halfZ);
            if (Inside(shape, cell.Center, half)) return Bounds.FromCenterExtents(cell.Center, half);
        }
        return null;
    }

    /// <summary>Whether the box, widened by the margin, lies inside the shape: its corners test inside, so by convexity all of it does.</summary>
    static bool Inside(ColliderShape shape, Vector3 centre, Vector3 half)
    {
        half += new Vector3(Margin);
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            if (!NarrowPhase.PointTest(shape, corner.ToJ())) return false;
        }
        return true;
    }

    static void SupportPoint(ColliderShape shape, Vector3 direction, out Vector3 point)
    {
        shape.SupportMap(direction.ToJ(), out var p);
        point = p.ToV();
    }

    /// <summary>
    /// How the ray from <paramref name="origin"/> along the unit <paramref name="direction"/> meets the shape
    /// within <paramref name="length"/>, as far as the boxes tell; for a hit, bounds on the distance the ray test finds.
    /// </summary>
    public readonly Meeting Meet(ColliderShape shape, Vector3 origin, Vector3 direction, float length, out float nearest, out float farthest)
    {
        nearest = farthest = 0f;
        // Into the body's frame as the library's own ray test takes it there.
        var o = origin.ToJ();
        var d = direction.ToJ();
        if (shape.RigidBody is { } body)
        {
            ref var data = ref body.Data;
            d = JVector.ConjugatedTransform(d, data.Orientation);
            o = JVector.ConjugatedTransform(o - data.Position, data.Orientation);
        }
        var fo = o.ToV();
        var fd = d.ToV();
        if (!outer.MeetsSegment(fo, fd, length, out nearest)) return Meeting.Miss;
        if (outer.Contains(fo)) return Meeting.Unsure;
        // Inside the shape from the first inner box the ray enters: the ray test's distance is no further.
        farthest = float.PositiveInfinity;
        for (int i = 0; i < innerCount; i++)
            if (inner[i].MeetsSegment(fo, fd, length - Margin, out float enter)) farthest = MathF.Min(farthest, enter);
        if (float.IsPositiveInfinity(farthest)) return Meeting.Unsure;
        farthest += Margin * 0.1f;
        return Meeting.Hit;
    }
}
