/*
 * Exercises street props, coins, seasonal objects and breakables in small worlds built by hand,
 * without loading a map. A test makes its host first, adds scene objects, and runs frames where
 * the behaviour needs time before it reads the state. Props are regrouped under zone objects by
 * position, and the static player transform decides which zones are on, so the zone test sets it
 * itself. The coin tests share one scene builder.
 */
using System.Globalization;
using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Hud;
using Smashvale.Game.Props;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.FreeDrive;

public class PropTests
{
    /// <summary>
    /// The result is a cell index, not a position: x is divided by the size 50 and then rounded.
    /// 124 / 50 = 2.48 gives 2, and -75 / 50 = -1.5 goes to the even -2.
    /// </summary>
    [Theory]
    [InlineData(75f, 2f)]    // 1.5 goes to the even 2
    [InlineData(25f, 0f)]    // 0.5 goes to the even 0
    [InlineData(-75f, -2f)]
    [InlineData(124f, 2f)]
    public void A_prop_lies_in_the_cell_of_its_position_rounded_half_to_even(float x, float cell) =>
        Assert.Equal(cell, DynamicObjects.CellOf(new Vector3(x, 0f, 0f), 50f).X);

    [Fact]
    public void Zones_are_built_per_cell_named_with_points_and_switched_on_only_near_the_player()
    {
        // The culture is switched to a decimal comma on purpose, because zone names must still be
        // written with points. The finally block puts the old one back so that later tests do not
        // inherit it.
        var culture = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try
        {
            using var host = new HeadlessHost();
            var manager = new SceneObject("Props");
            // With cells of 50 the first two cones share a cell: 60 / 50 = 1.2 rounds to 1 and -90
            // / 50 = -1.8 rounds to -2, the same as for 50 and -100. The third falls in cell 10,
            // hence two zones.
            foreach (var p in new[] { new Vector3(50, 0, -100), new Vector3(60, 0, -90), new Vector3(500, 0, 0) })
                new SceneObject("Cone") { Position = p }.Transform.SetParent(manager.Transform, true);
            // The cones must already be children here, since the zones are read straight
            // afterwards with no frame in between.
            var props = manager.AddComponent<DynamicObjects>();
            Assert.Equal(["(50.00, 0.00, -100.00)", "(500.00, 0.00, 0.00)"], props.zones.Select(z => z.Owner.Name));
            Assert.Equal(2, props.zones[0].ChildCount);

            var player = new SceneObject("Player") { Position = new Vector3(50, 0, -50) };
            UtilityData.playerTransform = player.Transform;
            host.Frames(2);   // one zone per frame
            Assert.True(props.zones[0].Owner.ActiveSelf);
            Assert.False(props.zones[1].Owner.ActiveSelf);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void A_prop_breaks_loose_at_exactly_its_break_force_and_moves_zone_when_it_comes_to_rest_elsewhere()
    {
        using var host = new HeadlessHost();
        var manager = new SceneObject("Props");
        var cone = new SceneObject("Cone");
        cone.Transform.SetParent(manager.Transform, true);
        var rb = cone.AddComponent<RigidBody>(r => r.UseGravity = false);
        cone.AddComponent<BoxCollider>();
        var prop = cone.AddComponent<DynamicProp>(p => p.breakForce = 20f);
        new SceneObject("Far") { Position = new Vector3(200, 0, 0) }.Transform.SetParent(manager.Transform, true);
        var props = manager.AddComponent<DynamicObjects>();
        host.Frame();
        Assert.True(rb.IsKinematic);

        var car = new SceneObject("Car");
        car.AddComponent<RigidBody>(r => r.UseGravity = false);
        // 19.99 is just under the break force and leaves the prop fixed. 20 frees it, and it moves
        // off with 0.9 of the hit's speed: 20 * 0.9 = 18.
        Assert.False(prop.Hit(new Vector3(19.99f, 0, 0), car));
        Assert.True(prop.Hit(new Vector3(20f, 0, 0), car));
        Assert.False(rb.IsKinematic);
        Assert.Equal(18f, rb.Velocity.X, 3);
        Assert.NotNull(cone.GetComponent<DynamicPropMoved>());

        cone.Transform.Position = new Vector3(200, 0, 0);   // came to rest in the far zone
        // One frame after its old zone is switched off, the cone must hang under the zone of its
        // new place, or it would stay hidden with its old neighbours.
        props.zones[0].Owner.SetActive(false);
        host.Frame();
        Assert.Same(props.zones[1], cone.Transform.Parent);
    }

    /// <summary>
    /// The caller must dispose the returned host. The trigger reaches 1.5 each way from z = 0,
    /// while the car's parts wait at z = 19 and 21, so nothing touches until a test moves the car.
    /// </summary>
    static (HeadlessHost host, SceneObject car) CoinScene(bool withHud)
    {
        var host = new HeadlessHost();
        if (withHud) new SceneObject("HUD").AddComponent<UIFreeDrive>();
        var coin = new SceneObject("Coin") { Position = new Vector3(0, 1, 0) };
        coin.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(3, 3, 3); });
        coin.AddComponent<FreeDriveCoin>(c => c.coinAmount = 50);
        var car = TwoColliderCar.Make(new Vector3(0, 1, 20), gap: 2f);
        return (host, car);
    }

    /// <summary>
    /// At z = 0 the car's parts sit at -1 and 1, both inside the trigger. A coin that paid per
    /// collider would give 100 instead of 50.
    /// </summary>
    [Theory]
    [InlineData(true, 50)]
    [InlineData(false, 0)]   // no free-drive HUD: no coins, the coin still goes
    public void A_coin_pays_once_even_to_a_car_with_several_colliders(bool withHud, int paid)
    {
        var (host, car) = CoinScene(withHud);
        using (host)
        {
            host.Frame();
            car.AddComponent<CarPlayer>();
            car.Transform.Position = new Vector3(0, 1, 0);   // both colliders enter in one step
            host.RunFor(0.2f);
            Assert.Equal(paid, Serialization.GetCoins());
            Assert.Null(host.World.FindObjectOfType<FreeDriveCoin>());
        }
    }

    /// <summary>
    /// The HUD is present and CarPlayer is not, so it is the car that keeps the coin from paying.
    /// </summary>
    [Fact]
    public void A_car_that_is_not_the_players_leaves_the_coin()
    {
        var (host, car) = CoinScene(withHud: true);
        using (host)
        {
            car.Transform.Position = new Vector3(0, 1, 0);
            host.RunFor(0.2f);
            Assert.Equal(0, Serialization.GetCoins());
            Assert.NotNull(host.World.FindObjectOfType<FreeDriveCoin>());
        }
    }

    [Theory]
    [InlineData(2026, 11, 30, false)]
    [InlineData(2026, 12, 1, true)]
    [InlineData(2026, 12, 31, true)]
    [InlineData(2027, 1, 1, false)]
    public void The_seasonal_objects_show_through_December(int y, int m, int d, bool special)
    {
        using var host = new HeadlessHost();
        var normal = new SceneObject("Tree");
        var seasonal = new SceneObject("DecoratedTree");
        var switcher = new SceneObject("Switch").AddComponent<DateObjectSwitcher>(s => { s.normal = normal; s.special = seasonal; });
        switcher.Apply(new DateTime(y, m, d));
        Assert.Equal(special, seasonal.ActiveSelf);
        Assert.Equal(!special, normal.ActiveSelf);
    }

    [Fact]
    public void A_breakable_shatters_once_ignores_hits_while_broken_and_comes_back_whole()
    {
        using var host = new HeadlessHost();
        var shards = new SceneObject("Shards");
        var shard = new SceneObject("Shard");
        shard.Transform.SetParent(shards.Transform, false);
        shard.AddComponent<RigidBody>(r => r.UseGravity = false);
        shards.SetActive(false);
        var window = new SceneObject("Window") { Position = new Vector3(0, 2, 0) };
        var collider = window.AddComponent<BoxCollider>();
        var b = window.AddComponent<Breakable>(x => { x.Replacements = [shards]; x.SpeedRequiredToBreak = 10f; });
        host.Frame();

        b.Hit(4f, null);
        host.Frame();
        Assert.False(b.Broken);
        b.Hit(6f, 4f);   // exactly the sum needed
        host.Frame();
        Assert.True(b.Broken);
        Assert.False(collider.Enabled);
        // Counted after the break, so the shard copies are already included and a second
        // shattering would raise the number.
        int copies = host.World.FindObjectsOfType<RigidBody>().Count;
        b.Hit(50f, 0f);   // broken, not cracked: nothing more
        host.Frame();
        Assert.Equal(copies, host.World.FindObjectsOfType<RigidBody>().Count);

        host.RunFor(6.2f);
        Assert.False(b.Broken);
        Assert.True(collider.Enabled);
    }
}
