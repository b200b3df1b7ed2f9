using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Traffic;

namespace Smashvale.Game.Tests.Traffic;

public class SensorRaysTests
{
    /// <summary>
    /// The fan must answer every ray as a plain cast does: around a car with a post ahead, a turned box
    /// beside (whose bounds are wider than it), a box whose face is exactly at the rays' reach, a box out of
    /// reach, one far behind, a car body the rays start in, a trigger, which neither sees, and a leaning wall
    /// of triangles, whose triangles the fan looks at one by one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]       // from the middle of the street
    [InlineData(5.5f, 0.2f)]   // from inside the turned box
    [InlineData(-3f, 9f)]      // near the edge of the reach
    public void Every_ray_of_the_fan_answers_as_a_plain_cast(float x, float z)
    {
        using var host = new HeadlessHost();
        SceneObject Box(string name, Vector3 at, Vector3 size, float yaw = 0f, bool trigger = false)
        {
            var o = new SceneObject(name) { Position = at };
            o.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
            o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
            return o;
        }
        var car = Box("Car", new Vector3(0f, 0.75f, 0f), new Vector3(2f, 1.5f, 4.5f));
        car.AddComponent<RigidBody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        Box("Post", new Vector3(0.4f, 1f, 6f), new Vector3(0.5f, 2f, 0.5f));
        Box("Turned", new Vector3(5f, 1f, 0f), new Vector3(1f, 2f, 6f), yaw: 40f);
        Box("AtReach", new Vector3(-10.49f, 1f, 0f), new Vector3(1f, 2f, 1f));  // face just inside the reach, at x = −9.99
        Box("Far", new Vector3(0f, 1f, -9f), new Vector3(3f, 2f, 1f));           // face at 8.5 m behind
        Box("Beyond", new Vector3(0f, 1f, -14f), new Vector3(3f, 2f, 1f));
        Box("Zone", new Vector3(0f, 1f, -5f), new Vector3(3f, 2f, 3f), trigger: true);
        var wall = new SceneObject("Wall");
        wall.AddComponent<MeshCollider>(m => m.SetMesh(
            [new Vector3(6f, 0f, 4f), new Vector3(4f, 0f, 6f), new Vector3(3.5f, 2f, 6.5f), new Vector3(6.5f, 2f, 3.5f)],
            [0, 1, 2, 0, 2, 3, 2, 1, 0, 3, 2, 0])); // both faces
        var mover = Box("Mover", new Vector3(-4f, 0.75f, 5f), new Vector3(2f, 1.5f, 4.5f), yaw: 20f);
        mover.AddComponent<RigidBody>(r => r.UseGravity = false);
        host.Frame();

        var physics = PhysicsWorld.For(host.World);
        var queries = physics.Queries;
        var filter = new QueryFilter(PhysicsLayers.AllLayers, ignoreHierarchy: car.Transform);
        var origin = new Vector3(x, 0.5f, z);
        const float reach = 10f;
        var fan = new SensorRays();
        fan.Look(physics, origin, 0f, reach, filter);
        int hits = 0;
        for (int deg = 0; deg < 360; deg += 5)
        for (float length = 2f; length <= reach; length += 4f)
        {
            var dir = Vector3.Transform(Vector3.UnitZ, Rotation.AngleAxis(deg, Vector3.UnitY));
            bool plain = queries.Raycast(origin, dir, out var expected, length, filter);
            bool fanned = fan.Cast(origin, dir, out var got, length);
            Assert.True(plain == fanned, $"{deg}° over {length} m: plain {plain}, fan {fanned}");
            if (!plain) continue;
            hits++;
            Assert.Same(expected.Collider, got.Collider);
            Assert.Equal(expected.Distance, got.Distance);
        }
        Assert.True(hits > 0, "some rays meet something");
    }
}
