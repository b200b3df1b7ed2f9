using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using P = Smashvale.Engine.Physics.Physics;

namespace Smashvale.Engine.Tests.Physics;

/// <summary>
/// The first accepted collider a sphere overlaps, tested lazily, against the full overlap list filtered by the
/// same test: colliders whose objects sit nearer than their shapes, a mesh of many triangles, a rejected
/// nearest one, and layers the filter leaves out.
/// </summary>
public class FirstOverlapTests
{
    [Fact]
    public void The_first_accepted_overlap_is_the_first_accepted_collider_of_the_full_overlap_list()
    {
        using var f = new PhysicsFixture();
        var rng = new Rng(11);
        for (int i = 0; i < 14; i++)
        {
            var o = new SceneObject($"Box{i}") { Layer = i % 3 == 0 ? 1 : 0 };
            o.Transform.Position = new Vector3(rng.Range(-8f, 8f), rng.Range(0f, 3f), rng.Range(-8f, 8f));
            o.Transform.Rotation = Rotation.Euler(0f, rng.Range(0f, 360f), 0f);
            // The shape sits off its object's position: nearest by position is not nearest by shape.
            o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1f, 1f, 2f); c.Center = new Vector3(rng.Range(-3f, 3f), 0f, rng.Range(-3f, 3f)); });
        }
        var floor = new SceneObject("Floor");
        floor.AddComponent<MeshCollider>(m => m.SetMesh(
            [new(-10, 0, -10), new(-10, 0, 10), new(10, 0, -10), new(10, 0, 10)], [0, 1, 2, 2, 1, 3]));
        f.Steps(1);

        Func<Collider, bool>[] accepts =
        [
            _ => true,
            c => c.Owner.Name != "Floor",
            c => c.Owner.Name.EndsWith('1') || c.Owner.Name.EndsWith('4') || c.Owner.Name.EndsWith('7'),
            c => c.Transform.Position.X > 0f,
        ];
        var all = new List<Collider>();
        int answered = 0;
        for (int k = 0; k < 200; k++)
        {
            var centre = new Vector3(rng.Range(-10f, 10f), rng.Range(-1f, 4f), rng.Range(-10f, 10f));
            float radius = rng.Range(0.2f, 4f);
            var filter = new QueryFilter(k % 2 == 0 ? PhysicsLayers.AllLayers : PhysicsLayers.MaskOf(0));
            P.OverlapSphere(centre, radius, all, filter);
            foreach (var accept in accepts)
            {
                var want = all.FirstOrDefault(accept);
                Assert.Same(want, P.FirstOverlapSphere(centre, radius, accept, filter));
                if (want != null) answered++;
            }
        }
        Assert.True(answered > 100, $"only {answered} searches found anything");
        Assert.Null(P.FirstOverlapSphere(new Vector3(float.NaN, 0f, 0f), 1f, _ => true, new QueryFilter()));
    }
}
