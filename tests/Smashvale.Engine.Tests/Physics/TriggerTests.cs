/*
 * Checks what trigger colliders report to components: enter, stay and exit, with no contact and no
 * push. Zone builds a box trigger without a body, and a ContactLog on the zone or on the body
 * under test records the events. Each test steps the fixture and then reads counts or the exact
 * order from that log. The entries pile up over a test, so later assertions count on what the
 * earlier steps left there.
 */
using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The default size of 4 reaches 2 m to each side, so a zone at (0, 5, 0) spans x from -2 to 2
    /// and y from 3 to 7.
    /// </summary>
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
        // At 10 m/s for 1.5 s the box travels about 15 m, from x = -5 to about x = 10. It crosses
        // the whole zone, so the exit falls within the run.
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
        // The zone would span y from -1 to 3, around the box, but stays disabled while the box
        // falls asleep. The enter must then come from enabling it, not from any movement.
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
    [Fact]
    public void A_static_zone_keeps_its_stays_while_nothing_moves_and_sees_jumps_in_and_out_across_the_map()
    {
        using var f = new PhysicsFixture();
        var zone = Zone(new Vector3(0, 5, 0));
        var zoneLog = zone.Owner.AddComponent<ContactLog>();
        var parked = f.Box("Parked", new Vector3(0, 5, 0));
        parked.UseGravity = false;
        parked.Freeze = BodyFreeze.All;
        var far = f.Box("Far", new Vector3(300, 5, 300));
        far.UseGravity = false;
        f.Steps(1);
        Assert.Equal(1, zoneLog.TriggerCount("enter"));

        // Something moving far away does not disturb what the zone holds.
        for (int i = 1; i <= 5; i++) { far.Transform.Position = new Vector3(300 + i, 5, 300); f.Steps(1); }
        // Exactly one stay for each of the five steps, although the parked body never moves.
        Assert.Equal(5, zoneLog.TriggerCount("stay"));

        // The parked body is put across the map in one step, and the far one into the zone.
        parked.Transform.Position = new Vector3(-400, 5, 250);
        far.Transform.Position = new Vector3(0.5f, 5, 0);
        f.Steps(1);
        // Skips the one enter and five stays already logged. The exact match also demands that the
        // enter comes before the exit and that neither body adds a stay in this step.
        Assert.Equal([("enter", "Far"), ("exit", "Parked")],
            zoneLog.Triggers.Skip(6).Select(e => (e.kind, e.other.Owner.Name)).ToArray());

        // A layer that no longer meets the zone's takes it out at the next step.
        f.Physics.Matrix.Ignore(0, 5);
        far.Owner.Layer = 5;
        f.Steps(1);
        Assert.Equal(("exit", "Far"), (zoneLog.Triggers[^1].kind, zoneLog.Triggers[^1].other.Owner.Name));
    }
}
