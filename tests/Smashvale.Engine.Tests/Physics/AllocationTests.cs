using Smashvale.Engine.Tests.Support;
using System.Numerics;
using Smashvale.Engine.Physics;
using P = Smashvale.Engine.Physics.Physics;

namespace Smashvale.Engine.Tests.Physics;

[Collection(Support.AllocationCollection.Name)]
public class AllocationTests
{
    [Fact]
    public void Steps_contacts_wheels_and_queries_do_not_allocate_once_running()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var car = new TestCar(new Vector3(0, TestCar.RestHeight, 0), Quaternion.Identity);
        var crate = f.Box("Crate", new Vector3(5, 0.5f, 0));
        crate.Owner.AddComponent<ContactLogCounter>();
        f.Box("Second crate", new Vector3(-5, 0.5f, 0)); // two pairs and two hits of the ray, so their sorting runs too
        var zone = new Smashvale.Engine.Scene.SceneObject("Zone");
        zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(20, 4, 20); c.IsTrigger = true; });
        car.Drive(200f);
        car.Steer(10f);
        var hits = new List<RayHit>(8);
        var found = new List<Collider>(8);
        var region = new RayRegion();
        void Frame()
        {
            f.Steps(1);
            P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f);
            P.RaycastAll(new Vector3(-10, 0.5f, 0), Vector3.UnitX, hits, 30f);
            P.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out _, 10f);
            P.OverlapSphere(car.Root.Transform.Position, 3f, found);
            region.Gather(Smashvale.Engine.MathX.Bounds.FromCenterExtents(car.Root.Transform.Position, new Vector3(8)), new QueryFilter(ignoreHierarchy: car.Root.Transform));
            region.Raycast(car.Root.Transform.Position, Vector3.UnitX, out _, 7f);
        }
        for (int i = 0; i < 100; i++) Frame();
        Assert.Equal(0, Allocations.Fewest(() => { for (int i = 0; i < 100; i++) Frame(); }));
    }

    [Fact]
    public void A_component_type_delivered_its_first_contact_allocates_nothing()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Box", new Vector3(0, 0.6f, 0));
        f.Steps(10); // landed and still awake: its contact with the ground is reported every step
        var touch = box.Owner.AddComponent<FirstTouch>();

        // Measured once: the first delivery is the one that must not allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Steps(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(touch.Stays > 0);
    }

    /// <summary>Used by one test only, so that its type meets its first contact there.</summary>
    sealed class FirstTouch : Smashvale.Engine.Scene.Component
    {
        public int Stays;
        protected internal override void OnContactStay(Contact contact) => Stays++;
    }

    sealed class ContactLogCounter : Smashvale.Engine.Scene.Component
    {
        public int Count;
        protected internal override void OnContactStay(Contact contact) => Count += contact.PointCount;
        protected internal override void OnTriggerStay(Collider other) => Count++;
    }
}
