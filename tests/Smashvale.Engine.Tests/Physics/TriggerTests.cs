using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Physics;

public class TriggerTests
{
    static BoxCollider Zone(Vector3 at, float size = 4f, bool enabled = true)
    {
        var zone = new SceneObject("Zone");
        zone.Transform.Position = at;
        return zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(size); c.IsTrigger = true; c.Enabled = enabled; });
    }

    [Fact]
    public void A_body_passing_through_raises_enter_stays_and_exit_on_both_sides_and_no_contact()
    {
        using var f = new PhysicsFixture();
        var zone = Zone(new Vector3(0, 5, 0));
        var zoneLog = zone.Owner.AddComponent<ContactLog>();
        var box = f.Box("Box", new Vector3(-5, 5, 0));
        box.UseGravity = false;
        var log = box.Owner.AddComponent<ContactLog>();
        f.Steps(1);
        box.Velocity = new Vector3(10, 0, 0);
        f.Seconds(1.5f);

        Assert.Equal(1, zoneLog.TriggerCount("enter"));
        Assert.Equal(1, zoneLog.TriggerCount("exit"));
        Assert.True(zoneLog.TriggerCount("stay") >= 3);
        Assert.Equal(1, log.TriggerCount("enter"));
        Assert.Same(zone, log.Triggers[0].other);
        Assert.Empty(log.Contacts);
        Assert.InRange(box.Velocity.X, 9.9f, 10.1f); // a trigger does not push
    }

    [Fact]
    public void Enabling_a_trigger_around_a_resting_body_raises_enter_once()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Box", new Vector3(0, 0.5f, 0));
        var log = box.Owner.AddComponent<ContactLog>();
        var zone = Zone(new Vector3(0, 1, 0), enabled: false);
        f.Seconds(2f);
        Assert.True(box.IsSleeping);
        Assert.Empty(log.Triggers);

        zone.Enabled = true;
        f.Steps(3);
        Assert.Equal(1, log.TriggerCount("enter"));
        zone.Enabled = false;
        f.Steps(2);
        Assert.Equal(0, log.TriggerCount("exit")); // leaving the world is silent
    }

    [Fact]
    public void Static_scenery_inside_a_static_trigger_does_not_enter_it()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var zone = Zone(new Vector3(0, 0, 0));
        var log = zone.Owner.AddComponent<ContactLog>();
        f.Steps(5);
        Assert.Empty(log.Triggers);
    }
}
