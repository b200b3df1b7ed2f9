/*
 * Checks that collision layers decide which bodies touch, which triggers fire and which rays hit.
 * The two simulated tests first ignore one layer pair in the world's own matrix, put the ground on
 * one side of it and see whether a box on the other side falls through. The last test needs no
 * world: it asks the layer table and a fresh matrix directly.
 */
using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Physics;

public class LayerTests
{
    const int A = 20, B = 21;

    [Fact]
    public void Ignored_layer_pairs_raise_no_contacts_no_triggers_and_stop_no_rays()
    {
        using var f = new PhysicsFixture();
        f.Physics.Matrix.Ignore(A, B);
        var floor = f.Ground(layer: B);
        var box = f.Box("Box", new Vector3(0, 2, 0), layer: A);
        var log = box.Owner.AddComponent<ContactLog>();
        var zone = new SceneObject("Zone") { Layer = B };
        zone.Transform.Position = new Vector3(0, 1, 0);
        // The zone spans y -1 to 3, so the box starts inside it at y 2 and would be reported at
        // once if the pair were not ignored.
        zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 4, 4); c.IsTrigger = true; });
        // With ordinary gravity a free fall of one second drops about 4.9, well past the -1 tested
        // below; a box stopped by the floor would rest at 0.5.
        f.Seconds(1f);

        Assert.Empty(log.Contacts);
        Assert.Empty(log.Triggers);
        Assert.True(box.Transform.Position.Y < -1f, "falls through the floor");
        // A query made for layer A does not see layer B; for the default layer it does.
        var down = -Vector3.UnitY;
        // From y 5 the ray ends at y -0.5, just past the floor's top at 0, and the box has already
        // fallen out of its reach.
        Assert.False(Smashvale.Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), down, out _, 5.5f, new QueryFilter(layer: A)));
        Assert.True(Smashvale.Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), down, out var hit, 5.5f, new QueryFilter(layer: 0)));
        // The ray enters the zone at y 3 before the floor, so this also shows that the default
        // filter passes over triggers.
        Assert.Same(floor, hit.Collider);
        // The mask still filters on its own.
        Assert.False(Smashvale.Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), down, out _, 5.5f, PhysicsLayers.MaskOf(A)));
    }

    [Fact]
    public void A_layer_change_of_a_whole_hierarchy_acts_on_the_next_step()
    {
        using var f = new PhysicsFixture();
        f.Physics.Matrix.Ignore(A, B);
        f.Ground(layer: B);
        var root = new SceneObject("Car");
        root.Transform.Position = new Vector3(0, 0.5f, 0);
        var child = new SceneObject("Collider");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<BoxCollider>();
        // The shape sits on the child and the body on the root, so the layer change has to cover
        // both objects.
        root.AddComponent<RigidBody>();
        f.Seconds(1f);
        Assert.InRange(root.Transform.Position.Y, 0.45f, 0.52f);

        root.SetLayerRecursively(A);
        f.Seconds(0.5f);
        Assert.True(root.Transform.Position.Y < 0f, "resting contact is dropped at once");

        root.SetLayerRecursively(0);
        Assert.False(f.Physics.Matrix.Collides(A, B));
        Assert.True(f.Physics.Matrix.Collides(0, B));
    }

    [Fact]
    public void The_layer_table_names_the_layers_the_game_uses()
    {
        Assert.Equal(0, PhysicsLayers.FromName("Default"));
        Assert.Equal(2, PhysicsLayers.FromName("IgnoreCollision"));
        Assert.Equal(12, PhysicsLayers.FromName("Vehicle"));
        Assert.Equal(16, PhysicsLayers.FromName("Traffic"));
        Assert.Equal(17, PhysicsLayers.FromName("Destroyed"));
        Assert.Equal(18, PhysicsLayers.FromName("NoDamage"));
        Assert.Equal(-1, PhysicsLayers.FromName("Nope"));
        // An unknown name adds no bit: shifting by its -1 would set bit 31 in C#, while the
        // expected mask is 256 + 16 = 272.
        Assert.Equal((1 << 8) | (1 << 4), PhysicsLayers.Mask("Ground", "Water", "Nope"));
        var m = new CollisionMatrix();
        Assert.False(m.Collides(PhysicsLayers.IgnoreCollision, PhysicsLayers.Vehicle));
        Assert.False(m.Collides(PhysicsLayers.IgnoreCollision, PhysicsLayers.IgnoreCollision));
        Assert.True(m.Collides(PhysicsLayers.IgnoreCollision, PhysicsLayers.Default));
        // Layers run from 0 to 31, one bit each in an int mask, so 32 is the first number refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Ignore(32, 0));
    }
}
