using Smashvale.Engine.Tests.Support;
using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Physics;

/// <summary>A body lying across many small triangles of a mesh meets it at many points in one pair.</summary>
[Collection(AllocationCollection.Name)]
public class ContactRoomTests
{
    /// <summary>A wide box dropped on a fine triangle floor; answers the bytes of its landing and rest, and the most points of one report.</summary>
    static (long bytes, int most) LandOnFineMesh()
    {
        using var f = new PhysicsFixture();
        const int n = 2;
        const float cell = 1.2f;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                verts.Add(new Vector3(x * cell - n * cell / 2f, 0f, z * cell - n * cell / 2f));
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x;
                tris.AddRange([a, a + n + 1, a + 1, a + 1, a + n + 1, a + n + 2]);
            }
        new SceneObject("Floor").AddComponent<MeshCollider>(m => m.SetMesh([.. verts], [.. tris]));
        Assert.True(f.Physics.Reserve(8));
        // A pebble on each triangle first, then gone: the physics library has touched every triangle and the
        // pebbles' pairs, of few points, wait for the next touch; only what is new to the slab can allocate.
        var pebbles = new List<RigidBody>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                foreach (var (u, v) in new[] { (1f / 3f, 1f / 3f), (2f / 3f, 2f / 3f) })
                    pebbles.Add(f.Box("Pebble", new Vector3((x + u) * cell - n * cell / 2f, 0.2f, (z + v) * cell - n * cell / 2f), new Vector3(0.15f)));
        f.Seconds(1f);
        foreach (var p in pebbles) f.World.Destroy(p.Owner);
        f.Steps(2);
        var box = f.Box("Slab", new Vector3(0f, 0.6f, 0f), new Vector3(2.2f, 0.4f, 2.2f), mass: 50f);
        var points = box.Owner.AddComponent<MostPoints>();
        f.Steps(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Seconds(1.5f);
        return (GC.GetAllocatedBytesForCurrentThread() - before, points.Most);
    }

    [Fact]
    public void A_box_across_many_triangles_reports_all_its_points_without_allocating()
    {
        var (_, most) = LandOnFineMesh(); // a rehearsal: the code of every path is compiled
        Assert.True(most > 8, $"the slab met the floor at more points than a pair first had room for: {most}");
        Assert.Equal(0, Allocations.Fewest(static () => LandOnFineMesh().bytes));
    }

    sealed class MostPoints : Component
    {
        public int Most;
        protected internal override void OnContactStay(Contact contact) => Most = Math.Max(Most, contact.PointCount);
    }
}
