/*
 * Checks what happens to bodies and colliders when objects are destroyed, copied, detached or
 * disabled while the physics runs, and when a shape cannot be built. Each test builds its scene in
 * a fixture, steps it until things have settled or met, makes the change and steps again before
 * looking at positions and attached bodies. Two tests also capture the log, one to prove that no
 * error was written and one to find the expected warnings.
 */
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Physics;

public class LifecycleTests
{
    /// <summary>Destroys its own object on the first contact, as a rocket returning to its pool would.</summary>
    sealed class DestroyOnContact : Component
    {
        public int Calls;
        /// <summary>
        /// Switches off its own object and destroys the one it met while the contact is still being
        /// reported, so the physics has to cope with both sides going away inside its callback.
        /// </summary>
        protected internal override void OnContactBegin(Contact contact)
        {
            Calls++;
            Owner.SetActive(false);
            Destroy(contact.OtherObject);
        }
    }

    [Fact]
    public void A_callback_may_switch_off_and_destroy_what_it_touched()
    {
        using var f = new PhysicsFixture();
        using var logCapture = Log.Capture();
        f.Ground();
        var a = f.Box("A", new Vector3(0, 0.5f, 0));
        // The bottom of B is at 1.1 and the top of A at 1.0, so B falls a tenth of a unit and then
        // touches A.
        var b = f.Box("B", new Vector3(0, 1.6f, 0));
        var d = b.Owner.AddComponent<DestroyOnContact>();
        // A listens too, so the object destroyed by the callback is itself a receiver of the same
        // contact.
        var la = a.Owner.AddComponent<ContactLog>();
        f.Seconds(1f);
        Assert.Equal(1, d.Calls);
        Assert.False(a.Owner.IsAlive);
        Assert.DoesNotContain(logCapture.Entries, e => e.Level == LogLevel.Error);
        // B is never destroyed but is inactive, so its collider does not count either.
        Assert.Equal(0, f.Physics.ColliderCount - 1); // only the ground is left in the world
    }

    [Fact]
    public void A_copy_of_a_live_body_gets_its_own_physics()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var original = f.Box("Crate", new Vector3(0, 0.5f, 0));
        f.Seconds(1f);
        var copy = f.World.Instantiate(original.Owner, new Vector3(3, 2, 0), Quaternion.Identity).GetComponent<RigidBody>()!;
        // The copy starts at y 2 and has 75 steps to land; resting at 0.5 shows that it is
        // simulated by itself, beside an original that stays at x 0.
        f.Seconds(1.5f);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(copy.Transform.Position.X, 2.9f, 3.1f);
        Assert.InRange(original.Transform.Position.X, -0.01f, 0.01f);
        Assert.NotSame(original.Owner.GetComponent<Collider>()!.AttachedBody, copy.Owner.GetComponent<Collider>()!.AttachedBody);
    }

    [Fact]
    public void Disabling_a_collider_or_body_takes_it_out_and_detaching_a_part_frees_it()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var car = f.Box("Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), mass: 100f);
        var part = new SceneObject("Door");
        part.Transform.SetParent(car.Transform, false);
        // The car's side is at x 1 and the door spans 1.1 to 1.3. It has no body of its own yet,
        // so its collider joins the car's.
        part.Transform.LocalPosition = new Vector3(1.2f, 0, 0);
        var partCollider = part.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.8f, 1f));
        f.Seconds(1f);
        Assert.Same(car, partCollider.AttachedBody);

        // Flung off: detached, given its own body.
        part.Transform.SetParent(null);
        var partBody = part.AddComponent<RigidBody>();
        // The blast is centred on the car, so it drives the door outwards from it.
        partBody.AddExplosionForce(5f, car.Transform.Position, 10f, 1f, ForceKind.Impulse);
        f.Steps(1);
        Assert.Same(partBody, partCollider.AttachedBody);
        f.Seconds(2f);
        Assert.True(Vector3.Distance(part.Transform.Position, car.Transform.Position) > 2f);

        partCollider.Enabled = false;
        f.Seconds(1f);
        Assert.True(part.Transform.Position.Y < -1f, "no collider: falls through the ground");
        // Only the body is disabled; the collider beside it stays enabled and has to go on without
        // one.
        car.Enabled = false;
        var carCollider = car.Owner.GetComponent<Collider>()!;
        Assert.Null(carCollider.AttachedBody);
        f.Steps(1);
        Assert.True(Smashvale.Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(carCollider, hit.Collider); // now a static collider
    }

    [Fact]
    public void Bad_shapes_are_logged_and_skipped()
    {
        using var f = new PhysicsFixture();
        using var logCapture = Log.Capture();
        var o = new SceneObject("Bad");
        // Index 5 points past the two vertices given.
        o.AddComponent<MeshCollider>(m => m.SetMesh([Vector3.Zero, Vector3.UnitX], [0, 1, 5]));
        // All four points lie in the plane z = 0, so the hull has no volume.
        o.AddComponent<ConvexHullCollider>(h => h.Points = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(1, 1, 0)]);
        f.Steps(1);
        Assert.True(logCapture.Contains("beyond its 2 vertices", LogLevel.Warning));
        Assert.True(logCapture.Contains("flat or empty", LogLevel.Warning));
    }
}
