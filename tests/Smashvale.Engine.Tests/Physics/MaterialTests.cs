/*
 * Checks that two touching colliders share their friction and bounce, and that a collider's bounds
 * follow its object's rotation and scale. The first test compares two boxes pushed alike over one
 * floor, then drops a ball on the same floor and measures its rebound. The second reads the bounds
 * straight after building the collider, without a step.
 */
using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Physics;

public class MaterialTests
{
    [Fact]
    public void Friction_and_bounce_come_from_the_materials_of_both_colliders()
    {
        using var f = new PhysicsFixture();
        var ice = new PhysicsMaterial("Ice") { Friction = 0f };
        var rubber = new PhysicsMaterial("Rubber") { Friction = 1f, Bounciness = 0.9f };
        f.Ground().Material = new PhysicsMaterial("Floor") { Friction = 0.2f, Bounciness = 0.9f };
        // The extra action runs before the body is added, so the body is made with the material
        // already on its collider.
        var slippery = f.Box("Ice", new Vector3(-3, 0.5f, 0), extra: o => o.GetComponent<BoxCollider>()!.Material = ice);
        var grippy = f.Box("Rubber", new Vector3(3, 0.5f, 0), extra: o => o.GetComponent<BoxCollider>()!.Material = rubber);
        f.Steps(5);
        // Both start at 5 along z. In one second friction 0.6 stops a box after roughly 2 units,
        // while 0.1 lets it slide about 4.5.
        slippery.Velocity = grippy.Velocity = new Vector3(0, 0, 5);
        f.Seconds(1f);
        // Averaged friction 0.1 against 0.6: the icy box slides much further.
        Assert.True(slippery.Transform.Position.Z > grippy.Transform.Position.Z + 1f,
            $"ice {slippery.Transform.Position.Z}, rubber {grippy.Transform.Position.Z}");

        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(10, 3, 0);
        ball.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.Material = rubber; });
        ball.AddComponent<RigidBody>();
        float highest = 0f;
        bool landed = false;
        // Heights count only after the centre has come within 0.05 of the ball's radius 0.3;
        // otherwise the starting height of 3 would pass as a bounce.
        for (int i = 0; i < 150; i++)
        {
            f.Steps(1);
            float y = ball.Transform.Position.Y;
            if (y < 0.35f) landed = true;
            if (landed) highest = MathF.Max(highest, y);
        }
        Assert.True(highest > 1.5f, $"bounced to {highest}");
        Assert.Same(rubber, grippy.Owner.GetComponent<Collider>()!.Material);
    }

    [Fact]
    public void Bounds_cover_the_turned_and_scaled_shape()
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("Crate");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = o.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 1, 1));
        var b = box.Bounds;
        // A 2 × 1 × 1 box turned 45°: its footprint spans (2 + 1) / √2 = 2.12 on x and z.
        Assert.InRange(b.Size.X, 2.1f, 2.2f);
        Assert.InRange(b.Size.Z, 2.1f, 2.2f);
        // A turn about y leaves the height at 1; the range allows for a small margin round the
        // shape.
        Assert.InRange(b.Size.Y, 0.99f, 1.05f);
        Assert.True(Vector3.Distance(b.Center, new Vector3(1, 2, 3)) < 0.01f);
    }
}
