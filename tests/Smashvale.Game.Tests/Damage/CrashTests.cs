/*
 * Drives whole cars into each other and into walls and checks health, part damage, dents, credits,
 * sounds and sparks. CrashScene supplies cars that float, so speeds at impact are exact, and each
 * Step is one physics step of 0.02 s. A contact first reaches the car's CarCollision and dents its
 * mesh; CollisionManager collects contacts as pairs and turns them into damage in its crash step.
 * Damage grows with the square of the speed times 0.01, health drops by whole points, and a part
 * loses ten times the damage divided by its strength.
 */
using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Tests.Damage;

public class CrashTests
{
    static float Hp(CarCollision c) => c.health!.curHealth;

    [Fact]
    public void A_mover_hitting_a_parked_car_from_behind_deals_four_wins_four_point_eight_and_sees_rear()
    {
        using var s = new CrashScene();
        // Cars are 4.6 long, so the gap is 6 - 4.6 = 1.4 m. At 0.4 m a step they meet after about
        // four steps, well within the 40 allowed.
        var mover = s.Car("Mover", new Vector3(0, 1, -6), new Vector3(0, 0, 20), player: true);
        var parked = s.Car("Parked", new Vector3(0, 1, 0), Vector3.Zero);
        int contactStep = -1;
        // Stops at the first contact, so the state between contact and damage can be read.
        for (int i = 0; i < 40 && contactStep < 0; i++)
        {
            s.Step();
            if (mover.lastCollision != null) contactStep = i;
        }
        Assert.True(contactStep >= 0, "the cars never met");
        // The contact is reported after the step that made it; the damage comes with the next step.
        Assert.Equal(100f, Hp(parked));
        Assert.Empty(s.Credits);
        s.Step();
        Assert.Equal(96f, Hp(parked));
        // Each car is hurt by the other's speed, and the parked car has none.
        Assert.Equal(100f, Hp(mover));
        // The 4 points dealt (20^2 x 0.01) count 1.2 times for a rear hit.
        Assert.Equal([4.8f], s.Credits.Select(c => MathF.Round(c, 4)));
        Assert.Equal(["Rear"], s.Popups);
        // The parked car's rear box held the contact: 4 / strength 1 x 10.
        var rear = parked.carParts[1];
        Assert.Equal(60f, rear.currentHealth, 3);
        Assert.Equal(100f, parked.carParts[0].currentHealth);
        Assert.Equal(1, s.CrashSounds);
        Assert.Equal(1, s.Sparks);
        Assert.True(s.CameraShakes >= 1);
    }

    [Fact]
    public void Six_metres_a_second_deal_nothing_but_may_still_sound()
    {
        using var s = new CrashScene();
        // The sound limit is set below the impact speed of 6, so a sound is due even though no
        // damage is.
        s.Manager.minForceCrashSound = 5f;
        var mover = s.Car("Mover", new Vector3(0, 1, -5), new Vector3(0, 0, 6));
        var parked = s.Car("Parked", new Vector3(0, 1, 0), Vector3.Zero);
        s.Steps(30);
        Assert.NotNull(mover.lastCollision);
        Assert.Equal(6f, mover.lastCollision!.RelativeVelocity.Length(), 3);
        Assert.Equal(100f, Hp(parked));
        Assert.Equal(100f, Hp(mover));
        // 6^2 x 0.01 = 0.36 would cost no whole hit point anyway; the untouched part shows that
        // nothing was dealt at all.
        Assert.Equal(100f, parked.carParts[1].currentHealth);
        Assert.Equal(1, s.CrashSounds);
        Assert.Equal(0, s.Sparks);
    }

    [Fact]
    public void A_wall_on_a_layer_without_an_entry_deals_a_fifth_which_costs_no_hit_point_but_dents_the_part()
    {
        using var s = new CrashScene();
        var car = s.Car("Car", new Vector3(0, 1, 0), new Vector3(0, 0, 10));
        s.Wall(new Vector3(0, 1, 4.5f), new Vector3(6, 3, 1), layer: 0);
        // ToArray copies the vertices, so later dents cannot change the shape kept for comparison.
        var before = car.meshDeformer!.meshes[0].mF.Mesh!.Vertices.ToArray();
        s.Steps(30);
        Assert.NotNull(car.lastCollision);
        // Damage of 0.2 is less than one whole point, so health stays at 100 while the part still
        // loses 2.
        Assert.Equal(100f, Hp(car));
        // 10^2 x 0.01 x 0.2 = 0.2 over strength 1, x 10.
        Assert.Equal(98f, car.carParts[0].currentHealth, 3);
        Assert.Equal(100f, car.carParts[1].currentHealth);
        Assert.NotEqual(before, car.meshDeformer.meshes[0].mF.Mesh!.Vertices.ToArray());

        s.Manager.damageMultipliers = [new DamageMultiplier(7, 3f)];
        // Cleared together with the new list, so no table kept from the steps above can answer.
        // Layer 7 then gets its entry, and layer 0 still falls back to 0.2.
        s.Manager.dmgMultipliers = null;
        Assert.Equal(3f, s.Manager.GetMultiplier(7));
        Assert.Equal(0.2f, s.Manager.GetMultiplier(0));
    }

    /// <summary>Reads the pair table just before the crash step consumes it.</summary>
    sealed class TableProbe : Component
    {
        public readonly List<(int records, bool carAgainstCar, int points)> Seen = [];
        /// <summary>
        /// One below the crash step's priority, so the probe runs first and finds the pairs still
        /// in the table.
        /// </summary>
        public override int PhysicsPriority => CollisionManager.CrashStepPriority - 1;

        protected override void OnPhysicsStep()
        {
            var m = CollisionManager.I!;
            // Steps without pairs leave no entry, so Seen counts only steps with a crash waiting;
            // First below also needs a record to exist.
            if (m.collisions.Count == 0) return;
            var first = m.collisions.Values.First();
            Seen.Add((m.collisions.Count, first.c, first.contactCount));
        }
    }

    [Fact]
    public void Both_cars_reporting_one_crash_make_one_car_against_car_record()
    {
        using var s = new CrashScene();
        var probe = new SceneObject("Probe").AddComponent<TableProbe>();
        var a = s.Car("A", new Vector3(0, 1, -6), new Vector3(0, 0, 15));
        // Turned by 180 degrees so that both fronts meet. The gap of 12 - 4.6 = 7.4 m closes at
        // 0.6 m a step, in about 13 steps.
        var b = s.Car("B", new Vector3(0, 1, 6), new Vector3(0, 0, -15), yawDegrees: 180f);
        s.Steps(30);
        Assert.NotEmpty(probe.Seen);
        Assert.Equal((1, true), (probe.Seen[0].records, probe.Seen[0].carAgainstCar));
        // Head on at equal speeds: each takes 15^2 x 0.01 = 2.25, a tie: no credit, no popup.
        Assert.Equal(98f, Hp(a));
        Assert.Equal(98f, Hp(b));
        Assert.Empty(s.Popups);
    }

    [Fact]
    public void Three_contacts_of_one_car_with_one_object_in_a_step_make_one_record_with_the_first_points()
    {
        using var s = new CrashScene();
        var probe = new SceneObject("Probe").AddComponent<TableProbe>();
        var car = s.Car("Car", new Vector3(0, 1, 0), new Vector3(0, 0, 10));
        // Three bumpers ahead of the body touch the wall in the same step.
        foreach (float x in new[] { -0.6f, 0f, 0.6f })
        {
            var bumper = new SceneObject("Bumper");
            bumper.Transform.SetParent(car.Transform, false);
            // The bumpers reach 2.4 + 0.2 = 2.6 ahead of the centre, past the body's 2.3, so they
            // touch the wall before the body can.
            bumper.Transform.LocalPosition = new Vector3(x, 0, 2.4f);
            bumper.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.4f, 0.4f, 0.4f));
        }
        s.Wall(new Vector3(0, 1, 5f), new Vector3(6, 3, 1));
        s.Steps(30);
        // Only one step had anything waiting, and that step held a single pair for all three
        // bumpers.
        Assert.Single(probe.Seen);
        Assert.Equal(1, probe.Seen[0].records);
        Assert.False(probe.Seen[0].carAgainstCar);
    }

    [Fact]
    public void Several_crashes_in_one_step_play_one_sound_and_one_burst()
    {
        using var s = new CrashScene();
        for (int i = 0; i < 3; i++)
        {
            // The three lanes are 8 m apart, so the cars cannot touch one another, and equal
            // distances and speeds make them all hit in the same step.
            s.Car("Car" + i, new Vector3(i * 8f, 1, 0), new Vector3(0, 0, 12));
            s.Wall(new Vector3(i * 8f, 1, 4.5f), new Vector3(3, 3, 1));
        }
        int maxSounds = 0, maxSparks = 0;
        for (int i = 0; i < 30; i++)
        {
            s.Step();
            // Sounds and sparks come and go, so the highest count over all steps is kept instead
            // of the last one.
            maxSounds = Math.Max(maxSounds, s.CrashSounds);
            maxSparks = Math.Max(maxSparks, s.Sparks);
        }
        Assert.Equal(1, maxSounds);
        Assert.Equal(1, maxSparks);
    }

    [Fact]
    public void An_invincible_player_takes_no_damage_and_no_dents_but_shakes_and_still_wins_the_side_hit()
    {
        using var s = new CrashScene();
        var player = s.Car("Player", new Vector3(0, 1, -4.2f), new Vector3(0, 0, 15), player: true, invincible: true);
        // Turned by 90 degrees, the other car shows its side, 0.9 from its centre. The gap is 4.2
        // - 2.3 - 0.9 = 1 m, closed in about four steps, during which it drifts only some 0.4 m
        // sideways.
        var other = s.Car("Other", new Vector3(0, 1, 0), new Vector3(5, 0, 0), yawDegrees: 90f);
        var shape = player.meshDeformer!.meshes[0].mF.Mesh!.Vertices.ToArray();
        s.Steps(30);
        Assert.NotNull(player.lastCollision);
        Assert.Equal(100f, Hp(player));
        Assert.Equal(shape, player.meshDeformer.meshes[0].mF.Mesh!.Vertices.ToArray());
        Assert.True(s.CameraShakes >= 1);
        // Side hit: the player took 5^2 x 0.01 x 0.1, the other 15^2 x 0.01 = 2.25 (x 1.5 in the weighting).
        Assert.Equal(98f, Hp(other));
        // The credit is the 2.25 dealt times 1.5, not the 2 whole points that health lost.
        Assert.Equal([3.375f], s.Credits.Select(c => MathF.Round(c, 4)));
        Assert.Equal(["Side"], s.Popups);
    }

    [Fact]
    public void Without_a_collision_manager_contacts_still_dent_but_deal_nothing()
    {
        using var s = new CrashScene();
        s.World.Destroy(s.Manager.Owner);
        // One step passes before the cars are built, so the manager is gone by the time they meet.
        s.Step();
        var car = s.Car("Car", new Vector3(0, 1, 0), new Vector3(0, 0, 12));
        s.Wall(new Vector3(0, 1, 4.5f), new Vector3(3, 3, 1));
        var before = car.meshDeformer!.meshes[0].mF.Mesh!.Vertices.ToArray();
        s.Steps(30);
        // The car still records the contact and dents itself; only the loss of health depends on
        // the manager.
        Assert.NotNull(car.lastCollision);
        Assert.Equal(100f, Hp(car));
        Assert.NotEqual(before, car.meshDeformer.meshes[0].mF.Mesh!.Vertices.ToArray());
    }

    [Fact]
    public void Points_are_judged_against_the_snapshot_pose()
    {
        using var s = new CrashScene();
        var car = s.Car("Car", new Vector3(10, 1, 0), Vector3.Zero);
        s.Step();
        // Takes the snapshot at x = 10. No step runs after the move below, so the snapshot stays
        // at the old place.
        car.FixedUpdateCC();
        // The car has since moved on; a point at its old front is still in its front box.
        car.Transform.Position = new Vector3(30, 1, 0);
        var front = car.carParts[0];
        Assert.True(car.PointInOABB(new Vector3(10, 1, 1.6f), front.boxSizeHalf, front.relCarCenterOffset));
        Assert.False(car.PointInOABB(new Vector3(30, 1, 1.6f), front.boxSizeHalf, front.relCarCenterOffset));
        // The front box is centred at z = 1.6 and is 0.7 deep on each side, so 0.71 lies just
        // outside.
        Assert.False(car.PointInOABB(new Vector3(10, 1, 1.6f + 0.71f), front.boxSizeHalf, front.relCarCenterOffset));
    }
}
