/*
 * Checks ray, line, sphere and overlap queries against scenes whose distances can be worked out by
 * hand: filters, reach, the order of hits, and triangle meshes that answer from one side only.
 * Tests with bodies run one step before querying and mostly switch gravity off, so that nothing
 * drifts from its place. The longest test gathers colliders into a region once and then compares
 * its rays with the same rays cast through the world, which serve as the reference.
 */
using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using P = Smashvale.Engine.Physics.Physics;

namespace Smashvale.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_ray_from_inside_a_body_skips_it_or_ignores_it_by_filter()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var box = f.Box("Box", new Vector3(0, 3, 0));
        box.UseGravity = false;
        f.Steps(1);

        // The box spans y 2.5 to 3.5, so the ray starts at its centre; hitting its underside would
        // give a distance of 0.5 instead of 3.
        Assert.True(P.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(ground, hit.Collider); // started inside the box: the box is not hit
        Assert.InRange(hit.Distance, 2.99f, 3.01f);
        Assert.InRange(hit.Normal.Y, 0.99f, 1.01f);

        Assert.True(P.Raycast(new Vector3(0, 6, 0), -Vector3.UnitY, out hit, 10f));
        Assert.Same(box, hit.Body);
        Assert.InRange(hit.Point.Y, 3.49f, 3.51f);
        // Leaving out the box by body or by hierarchy must lead to the same ground below it.
        Assert.True(P.Raycast(new Vector3(0, 6, 0), -Vector3.UnitY, out hit, 10f, new QueryFilter(ignoreBody: box)));
        Assert.Same(ground, hit.Collider);
        Assert.True(P.Raycast(new Vector3(0, 6, 0), -Vector3.UnitY, out hit, 10f, new QueryFilter(ignoreHierarchy: box.Transform)));
        Assert.Same(ground, hit.Collider);
        // Two units down from y 6 ends at y 4, half a unit above the box.
        Assert.False(P.Raycast(new Vector3(0, 6, 0), -Vector3.UnitY, out _, 2f));
        // A line cast ends at its second point: y 3.4 lies just inside the box's top at 3.5, y 3.6
        // just above it.
        Assert.True(P.Linecast(new Vector3(0, 6, 0), new Vector3(0, 3.4f, 0), out hit));
        Assert.False(P.Linecast(new Vector3(0, 6, 0), new Vector3(0, 3.6f, 0), out _));
    }

    [Fact]
    public void Ray_cast_all_returns_every_collider_nearest_first_and_sphere_queries_find_bodies()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var a = f.Box("A", new Vector3(0, 0.5f, 5));
        var b = f.Box("B", new Vector3(0, 0.5f, 10));
        f.Steps(1);
        var hits = new List<RayHit>();
        // The ray runs at y 0.5, clear of the ground's top at 0, so only the two boxes count, at
        // distances 5.5 and 10.5.
        Assert.Equal(2, P.RaycastAll(new Vector3(0, 0.5f, -1), Vector3.UnitZ, hits, 100f));
        Assert.Same(a, hits[0].Body);
        Assert.Same(b, hits[1].Body);
        Assert.True(hits[0].Distance < hits[1].Distance);
        // A length of 7 ends at z 6, between the boxes. The list still held two hits, yet the
        // answer counts this call's alone.
        Assert.Equal(1, P.RaycastAll(new Vector3(0, 0.5f, -1), Vector3.UnitZ, hits, 7f));

        // At y 0.5 with radius 0.4 the sphere passes 0.1 above the ground, so A is the first thing
        // it can meet.
        Assert.True(P.SphereCast(new Vector3(0, 0.5f, -3), 0.4f, Vector3.UnitZ, out var hit, 50f));
        Assert.Same(a, hit.Body);
        Assert.InRange(hit.Distance, 7.05f, 7.15f); // front face at z 4.5, less the radius
        Assert.InRange(hit.Point.Z, 4.45f, 4.55f);
        // The sphere's front gets as far as z 5 + 3 + 0.4 = 8.4, short of B's face at 9.5.
        Assert.False(P.SphereCast(new Vector3(0, 0.5f, 5), 0.4f, Vector3.UnitZ, out hit, 3f)); // starts inside A, B is beyond reach

        var found = new List<Collider>();
        // The sphere reaches down to y -0.5 and so into the ground, but along z only to 6, far
        // from B.
        P.OverlapSphere(new Vector3(0, 0.5f, 5), 1f, found);
        Assert.Contains(a.Owner.GetComponent<Collider>()!, found);
        Assert.Contains(ground, found);
        Assert.DoesNotContain(b.Owner.GetComponent<Collider>()!, found);
        P.OverlapSphere(new Vector3(0, 0.5f, 5), 1f, found, new QueryFilter(ignoreBody: a));
        // The list held A and the ground from the call before; exact equality shows that a query
        // replaces its contents.
        Assert.Equal([ground], found);
        // The sphere covers z 5.6 to 9.4 and misses A, which ends at 5.5, by a tenth.
        P.OverlapSphere(new Vector3(0, 0.5f, 7.5f), 1.9f, found, PhysicsLayers.AllLayers);
        Assert.DoesNotContain(a.Owner.GetComponent<Collider>()!, found);
    }

    [Fact]
    public void Rays_hit_a_triangle_mesh_from_its_front_side_and_queries_see_new_colliders_at_once()
    {
        using var f = new PhysicsFixture();
        var floor = new SceneObject("Floor");
        // The winding 0, 1, 2 gives a normal of +y, so the floor faces up. Its two triangles share
        // the diagonal from (-10, 10) to (10, -10) in x and z, which runs through the origin.
        floor.AddComponent<MeshCollider>(m => m.SetMesh(
            [new(-10, 0, -10), new(-10, 0, 10), new(10, 0, -10), new(10, 0, 10)], [0, 1, 2, 2, 1, 3]));
        // Exactly on the shared edge, where a thin ray might slip between the two triangles.
        Assert.True(P.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, out var hit, 5f));
        Assert.InRange(hit.Distance, 1.99f, 2.01f);
        // The ray crosses the floor after 2 of its 5 units, so its reach is not what makes it
        // miss.
        Assert.False(P.Raycast(new Vector3(3, -2, 1), Vector3.UnitY, out _, 5f)); // back face
        var found = new List<Collider>();
        // No step has run in this test, so the floor must be known to queries as soon as it is
        // made.
        Assert.Equal(1, P.OverlapSphere(new Vector3(3, 0.2f, 3), 0.5f, found));
    }

    [Fact]
    public void A_ray_takes_the_nearest_of_mesh_triangles_and_bodies_within_its_length()
    {
        using var f = new PhysicsFixture();
        var floor = new SceneObject("Floor");
        floor.AddComponent<MeshCollider>(m => m.SetMesh(
            [new(-10, 0, -10), new(-10, 0, 10), new(10, 0, -10), new(10, 0, 10)], [0, 1, 2, 2, 1, 3]));
        // A wall of two triangles facing -z at z 4, and a box behind it at z 8.
        var wall = new SceneObject("Wall");
        // The wall covers x -2 to 2 and y 0 to 4, which hides the box behind it from a ray along
        // z.
        wall.AddComponent<MeshCollider>(m => m.SetMesh(
            [new(-2, 0, 4), new(-2, 4, 4), new(2, 0, 4), new(2, 4, 4)], [0, 1, 2, 2, 1, 3]));
        var box = f.Box("Box", new Vector3(0, 0.5f, 8));
        box.UseGravity = false;
        f.Steps(1);

        Assert.True(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Wall", hit.Collider.Owner.Name);
        Assert.InRange(hit.Distance, 3.99f, 4.01f);
        Assert.False(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 3.9f)); // the wall lies beyond the ray's reach
        // The ray runs level with the box's top face at y 1, and such a grazing ray is expected to
        // hit.
        Assert.True(P.Raycast(new Vector3(0, 1, 5), Vector3.UnitZ, out hit, 20f)); // past the wall: the box
        Assert.Same(box, hit.Body);
        // The box's top is 2 below the start and the floor 3, both within the ray's length.
        Assert.True(P.Raycast(new Vector3(0, 3, 8), -Vector3.UnitY, out hit, 5f)); // the box on the floor is nearer than the floor
        Assert.Same(box, hit.Body);
        Assert.True(P.Raycast(new Vector3(5, 3, 8), -Vector3.UnitY, out hit, 5f));
        Assert.Equal("Floor", hit.Collider.Owner.Name);
        // Beside the box the floor is 3 away, so a length of 2.9 stops a tenth above it.
        Assert.False(P.Raycast(new Vector3(5, 3, 8), -Vector3.UnitY, out _, 2.9f));
    }

    [Fact]
    public void Rays_cast_in_a_gathered_region_answer_as_rays_through_the_tree_and_name_the_same_first_collider()
    {
        using var f = new PhysicsFixture();
        var floor = new SceneObject("Floor");
        floor.AddComponent<MeshCollider>(m => m.SetMesh(
            [new(-20, 0, -20), new(-20, 0, 20), new(20, 0, -20), new(20, 0, 20)], [0, 1, 2, 2, 1, 3]));
        var ramp = new SceneObject("Ramp");
        ramp.AddComponent<MeshCollider>(m => m.SetMesh(
            [new(-3, 0, 6), new(-3, 2, 10), new(3, 0, 6), new(3, 2, 10)], [0, 1, 2, 2, 1, 3]));
        // The querying car: a body with a child collider, skipped through its hierarchy.
        var car = f.Box("Car", new Vector3(0, 0.6f, 0), new Vector3(2, 1, 4));
        var roof = new SceneObject("Roof");
        roof.Transform.SetParent(car.Transform, false);
        roof.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        roof.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.5f, 0.6f, 2f));
        var turned = f.Box("Turned", new Vector3(4, 1, 5), new Vector3(2, 2, 3));
        turned.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.2f, 0.1f);
        var hull = new SceneObject("Hull");
        hull.Transform.Position = new Vector3(-4, 1, 4);
        hull.AddComponent<ConvexHullCollider>(c => c.Points = [new(-1, -1, -1), new(1, -1, -1), new(0, -1, 1.5f), new(0, 1.2f, 0), new(0.3f, 0.2f, -1.4f)]);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 1, -6);
        ball.AddComponent<SphereCollider>(c => c.Radius = 1.2f);
        var zone = new SceneObject("Zone");
        zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 4, 4); c.IsTrigger = true; });
        zone.Transform.Position = new Vector3(6, 1, -3);
        f.Box("Other layer", new Vector3(-6, 1, -4), layer: 5);
        // Two boxes side by side: rays along their shared face meet both at once.
        f.Box("Left twin", new Vector3(-1, 1, 14), new Vector3(2, 2, 2));
        f.Box("Right twin", new Vector3(1, 1, 14), new Vector3(2, 2, 2));
        f.Box("Far", new Vector3(11, 1, 0), new Vector3(2, 2, 6)); // outside the gathered region
        foreach (var b in new[] { car, turned }) b.UseGravity = false;
        f.Steps(1);

        var origin = new Vector3(0, 1, 0);
        // Leaves out layer 5 and the car with its roof. The region takes this filter once when it
        // gathers, while each ray through the tree is given it again.
        var filter = new QueryFilter(PhysicsLayers.AllLayers & ~(1 << 5), ignoreHierarchy: car.Transform);
        var region = new RayRegion();
        // Covers x -8 to 8, y -2 to 4 and z -16 to 16; the far box begins at x 10. Nothing moves
        // after this point, so what was gathered stays comparable with the world.
        region.Gather(Bounds.FromCenterExtents(origin, new Vector3(8, 3, 16)), filter);
        // Rays aimed at points round each shape, many of them grazing its edges, with lengths that stop short,
        // reach or pass it; some leave the region, and those go through the tree.
        var aims = new[] { turned.Transform.Position, hull.Transform.Position, ball.Transform.Position, zone.Transform.Position,
            new Vector3(0, 1, 14), new Vector3(11, 1, 0), new Vector3(-6, 1, -4), new Vector3(0, 1, 8), new Vector3(3, 0, -3) };
        // The fixed seed makes each run cast the same rays, so a failure can be repeated.
        var rng = new Random(7);
        int hits = 0;
        var seen = new HashSet<string>();
        for (int i = 0; i < 1500; i++)
        {
            // Each aim is shifted by up to 1.75 on each axis, enough to pass beside the smaller
            // shapes as well as through them.
            var aim = aims[i % aims.Length] + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 3.5f;
            // The start stays inside the car's box, so a car that was not left out could disturb
            // the answers.
            var start = origin + new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f);
            var dir = aim - start;
            // Between 0.6 and 1.6 times the distance to the aim. The direction is passed without
            // being normalized, so the length alone has to set the reach.
            float length = dir.Length() * (0.6f + rng.NextSingle());
            bool viaTree = P.Raycast(start, dir, out var expected, length, filter);
            Assert.Equal(viaTree, region.Raycast(start, dir, out var got, length));
            Assert.Equal(viaTree, region.NearestCollider(start, dir, length, out var first));
            if (!viaTree) continue;
            Assert.Same(expected.Collider, first);
            hits++;
            seen.Add(expected.Collider.Owner.Name);
            Assert.Same(expected.Collider, got.Collider);
            // Distance and normal are compared without a tolerance: both ways must give the very
            // same numbers.
            Assert.Equal(expected.Distance, got.Distance);
            Assert.Equal(expected.Normal, got.Normal);
        }
        // Guards the comparison itself: if nearly all rays missed or nearly all hit, one side of
        // it would hardly be tested.
        Assert.InRange(hits, 300, 1400);
        // Far lies outside the region, so finding it proves that some rays went through the tree.
        // Other names, such as the twins, may appear as well.
        Assert.Superset(new HashSet<string> { "Floor", "Ramp", "Turned", "Hull", "Ball", "Far" }, seen);
        // Straight down the twins' shared face both are met at the same distance: either may answer.
        Assert.True(region.Raycast(new Vector3(0, 1, 12), Vector3.UnitZ, out var tie, 5f));
        Assert.True(P.Raycast(new Vector3(0, 1, 12), Vector3.UnitZ, out var treeTie, 5f, filter));
        Assert.Equal(treeTie.Distance, tie.Distance);
        Assert.True(region.NearestCollider(new Vector3(0, 1, 12), Vector3.UnitZ, 5f, out var tied));
        Assert.Contains(tied!.Owner.Name, new[] { "Left twin", "Right twin" });
        // The second word of the name is compared, so either twin passes.
        Assert.StartsWith("Twin", tie.Collider.Owner.Name.Split(' ')[1], StringComparison.OrdinalIgnoreCase);
        // A zero direction or a zero length is answered as a miss, not with an exception.
        Assert.False(region.Raycast(origin, Vector3.Zero, out _, 5f));
        Assert.False(region.Raycast(origin, Vector3.UnitZ, out _, 0f));
    }
}
