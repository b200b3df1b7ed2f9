using System.Numerics;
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

        Assert.True(P.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(ground, hit.Collider); // started inside the box: the box is not hit
        Assert.InRange(hit.Distance, 2.99f, 3.01f);
        Assert.InRange(hit.Normal.Y, 0.99f, 1.01f);

        Assert.True(P.Raycast(new Vector3(0, 6, 0), -Vector3.UnitY, out hit, 10f));
        Assert.Same(box, hit.Body);
        Assert.InRange(hit.Point.Y, 3.49f, 3.51f);
        Assert.True(P.Raycast(new Vector3(0, 6, 0), -Vector3.UnitY, out hit, 10f, new QueryFilter(ignoreBody: box)));
        Assert.Same(ground, hit.Collider);
        Assert.True(P.Raycast(new Vector3(0, 6, 0), -Vector3.UnitY, out hit, 10f, new QueryFilter(ignoreHierarchy: box.Transform)));
        Assert.Same(ground, hit.Collider);
        Assert.False(P.Raycast(new Vector3(0, 6, 0), -Vector3.UnitY, out _, 2f));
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
        Assert.Equal(2, P.RaycastAll(new Vector3(0, 0.5f, -1), Vector3.UnitZ, hits, 100f));
        Assert.Same(a, hits[0].Body);
        Assert.Same(b, hits[1].Body);
        Assert.True(hits[0].Distance < hits[1].Distance);
        Assert.Equal(1, P.RaycastAll(new Vector3(0, 0.5f, -1), Vector3.UnitZ, hits, 7f));

        Assert.True(P.SphereCast(new Vector3(0, 0.5f, -3), 0.4f, Vector3.UnitZ, out var hit, 50f));
        Assert.Same(a, hit.Body);
        Assert.InRange(hit.Distance, 7.05f, 7.15f); // front face at z 4.5, less the radius
        Assert.InRange(hit.Point.Z, 4.45f, 4.55f);
        Assert.False(P.SphereCast(new Vector3(0, 0.5f, 5), 0.4f, Vector3.UnitZ, out hit, 3f)); // starts inside A, B is beyond reach

        var found = new List<Collider>();
        P.OverlapSphere(new Vector3(0, 0.5f, 5), 1f, found);
        Assert.Contains(a.Owner.GetComponent<Collider>()!, found);
        Assert.Contains(ground, found);
        Assert.DoesNotContain(b.Owner.GetComponent<Collider>()!, found);
        P.OverlapSphere(new Vector3(0, 0.5f, 5), 1f, found, new QueryFilter(ignoreBody: a));
        Assert.Equal([ground], found);
        P.OverlapSphere(new Vector3(0, 0.5f, 7.5f), 1.9f, found, PhysicsLayers.AllLayers);
        Assert.DoesNotContain(a.Owner.GetComponent<Collider>()!, found);
    }

    [Fact]
    public void Rays_hit_a_triangle_mesh_from_its_front_side_and_queries_see_new_colliders_at_once()
    {
        using var f = new PhysicsFixture();
        var floor = new SceneObject("Floor");
        floor.AddComponent<MeshCollider>(m => m.SetMesh(
            [new(-10, 0, -10), new(-10, 0, 10), new(10, 0, -10), new(10, 0, 10)], [0, 1, 2, 2, 1, 3]));
        // Exactly on the shared edge, where a thin ray might slip between the two triangles.
        Assert.True(P.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, out var hit, 5f));
        Assert.InRange(hit.Distance, 1.99f, 2.01f);
        Assert.False(P.Raycast(new Vector3(3, -2, 1), Vector3.UnitY, out _, 5f)); // back face
        var found = new List<Collider>();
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
        wall.AddComponent<MeshCollider>(m => m.SetMesh(
            [new(-2, 0, 4), new(-2, 4, 4), new(2, 0, 4), new(2, 4, 4)], [0, 1, 2, 2, 1, 3]));
        var box = f.Box("Box", new Vector3(0, 0.5f, 8));
        box.UseGravity = false;
        f.Steps(1);

        Assert.True(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Wall", hit.Collider.Owner.Name);
        Assert.InRange(hit.Distance, 3.99f, 4.01f);
        Assert.False(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 3.9f)); // the wall lies beyond the ray's reach
        Assert.True(P.Raycast(new Vector3(0, 1, 5), Vector3.UnitZ, out hit, 20f)); // past the wall: the box
        Assert.Same(box, hit.Body);
        Assert.True(P.Raycast(new Vector3(0, 3, 8), -Vector3.UnitY, out hit, 5f)); // the box on the floor is nearer than the floor
        Assert.Same(box, hit.Body);
        Assert.True(P.Raycast(new Vector3(5, 3, 8), -Vector3.UnitY, out hit, 5f));
        Assert.Equal("Floor", hit.Collider.Owner.Name);
        Assert.False(P.Raycast(new Vector3(5, 3, 8), -Vector3.UnitY, out _, 2.9f));
    }
}
