/*
 * Fires rockets and bombs in a bare WeaponScene and checks flight, damage, tallies and pooling. A
 * projectile that hits something is switched off and returned to its pool, so an inactive Owner is
 * the sign that it has landed. An opponent hit directly loses 9 of 100 health; walls, ground and
 * cars with other tags set off the projectile without damage. The explosion and its sound are
 * pooled as well and outlive the projectile.
 */
using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Tests.Weapons;

public sealed class ProjectileTests
{
    [Fact]
    public void A_rocket_without_a_target_flies_straight_along_its_facing_at_100_metres_a_second()
    {
        using var s = new WeaponScene();
        // A heading of 90 degrees points along +X. Ten steps of 0.02 s at 100 m/s make 20 m, and
        // the 0.3 m of tolerance is well under the 2 m covered in one step.
        var rocket = s.Rocket(new Vector3(0f, 1f, 0f), 90f, null);
        s.Steps(10);
        var p = rocket.Transform.Position;
        Assert.Equal(20f, p.X, 0.3f);
        Assert.Equal(0f, p.Z, 0.01f);
        Assert.Equal(1f, p.Y, 0.01f);
        Assert.True(rocket.isReady);
    }

    [Fact]
    public void A_homing_rocket_hits_a_crossing_opponent_and_deals_9_then_goes_back_to_the_pool()
    {
        using var s = new WeaponScene();
        // The rocket has to steer to hit: it needs about 0.45 s for the 45 m, and by then the car
        // has moved only 5.4 m, leaving its centre 2.6 m to the side of the straight line.
        var target = s.Car("Crossing", new Vector3(8f, 1f, 45f), velocity: new Vector3(-12f, 0f, 0f));
        var rocket = s.Rocket(new Vector3(0f, 1f, 0f), 0f, target.Owner);
        Assert.True(s.Host.RunUntil(() => !rocket.Owner.ActiveSelf, 2f, 0.02f), "the rocket hit something");
        Assert.Equal(91f, target.curHealth);
        Assert.Equal(Vector3.Zero, rocket.Transform.Position); // put back at the origin in the pool
        Assert.Single(s.Manager.tally.rocketHits);
        Assert.Equal(1, s.Explosions);
    }

    [Theory]
    [InlineData("Opponent", 91f)]
    [InlineData("Player", 100f)]
    [InlineData("Untagged", 100f)]
    public void Only_an_opponent_is_damaged_by_a_rocket(string tag, float healthAfter)
    {
        using var s = new WeaponScene();
        var car = s.Car("Car", new Vector3(0f, 1f, 20f), tag);
        var rocket = s.Rocket(new Vector3(0f, 1f, 0f), 0f, null);
        // Twenty steps are 0.4 s, twice what the rocket needs for 20 m. It is used up whatever the
        // tag; only the health differs.
        s.Steps(20);
        Assert.False(rocket.Owner.ActiveSelf);
        Assert.Equal(healthAfter, car.curHealth);
    }

    [Fact]
    public void A_rocket_into_the_arena_wall_explodes_and_damages_nobody()
    {
        using var s = new WeaponScene();
        // Stands 4 m beside the line of flight and close to the wall, so damage spreading from the
        // blast would show in its health.
        var bystander = s.Car("Bystander", new Vector3(4f, 1f, 28f));
        s.Wall(new Vector3(0f, 2f, 30f), new Vector3(3f, 4f, 1f));
        var rocket = s.Rocket(new Vector3(0f, 1f, 0f), 0f, null);
        s.Steps(20);
        Assert.False(rocket.Owner.ActiveSelf);
        Assert.Equal(1, s.Explosions);
        Assert.Equal(100f, bystander.curHealth);
        Assert.Equal(1, s.Manager.tally.rocketMisses);
    }

    [Fact]
    public void A_bomb_that_lands_on_the_ground_explodes_there_and_damages_the_opponent_beside_it_not_at_all()
    {
        using var s = new WeaponScene();
        // The bomb gets no direction, so gravity alone brings it down. Falling 0.6 m takes about
        // 0.35 s, and the 30 steps below give it 0.6 s.
        Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        s.Wall(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), "Ground");
        var beside = s.Car("Beside", new Vector3(2.5f, 0.7f, 0f), gravity: true);
        var bomb = s.Bomb(new Vector3(0f, 0.6f, 0f), Vector3.Zero);
        s.Steps(30);
        Assert.False(bomb.Owner.ActiveSelf);
        Assert.Equal(1, s.Explosions);
        Assert.Equal(100f, beside.curHealth);
        Assert.Equal(1, s.Manager.tally.bombMisses);
    }

    [Fact]
    public void A_bomb_thrown_into_an_opponent_deals_9()
    {
        using var s = new WeaponScene();
        var car = s.Car("Target", new Vector3(0f, 1f, 12f));
        var bomb = s.Bomb(new Vector3(0f, 1f, 0f), Vector3.UnitZ);
        s.Steps(20);
        Assert.False(bomb.Owner.ActiveSelf);
        Assert.Equal(91f, car.curHealth);
        // The tally keeps the name of the car that was hit, not just a count.
        Assert.Equal(["Target"], s.Manager.tally.bombHits);
    }

    [Fact]
    public void Explosions_go_back_to_the_pool_after_4_seconds_and_are_reused()
    {
        using var s = new WeaponScene();
        s.Wall(new Vector3(0f, 2f, 10f), new Vector3(3f, 4f, 1f));
        s.Rocket(new Vector3(0f, 1f, 0f), 0f, null);
        s.Steps(10);
        Assert.Equal(1, s.Explosions);
        var firstBang = s.World.Find("Blast Sound AudioSource");
        Assert.NotNull(firstBang);
        // The rocket reaches the wall after about 0.1 s of the 0.2 s already run, so the blast is
        // some 0.1 s old. Another 3.5 s brings it to about 3.6 s, still showing; the next 0.6 s
        // takes it past 4 s and back to the pool.
        s.Host.RunFor(3.5f, 0.02f);
        Assert.Equal(1, s.Explosions);
        s.Host.RunFor(0.6f, 0.02f);
        Assert.Equal(0, s.Explosions);
        s.Rocket(new Vector3(0f, 1f, 0f), 0f, null);
        s.Steps(10);
        Assert.Equal(1, s.Explosions);
        // Counts explosion objects that exist, not just those showing. One after two blasts means
        // the second reused the first's object.
        int made = 0;
        foreach (var o in s.World.SnapshotObjects()) if (o.IsAlive && o.Name.StartsWith("Explosion", StringComparison.Ordinal)) made++;
        Assert.Equal(1, made);
        // The second bang plays from the first one's sound object.
        var bang = s.World.Find("Blast Sound AudioSource");
        Assert.Same(firstBang, bang);
        Assert.True(bang!.GetComponent<Smashvale.Engine.Audio.AudioSource>()!.IsPlaying);
    }
}
