/*
 * Runs a demolition match on a rig and checks that one change is seen by several separate
 * listeners. A health change has to show on the health bar and the driving panel, and a raised
 * crash event has to reach both the match's damage count and the panel. The second test covers the
 * opposite case: a disabled match withdraws its services and no longer reacts to a wreck.
 */
using Smashvale.Game.Core;
using Smashvale.Game.Hud;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Tests.Match;

/// <summary>The player's hits and won crashes reach every piece of the demolition match that listens.</summary>
public sealed class MatchNoticeTests
{
    [Fact]
    public void A_hit_and_a_won_crash_reach_the_match_the_health_bar_and_the_driving_panel()
    {
        using var rig = new DemolitionRig(opponents: 3);
        rig.RunCountdown();
        var health = rig.Match.Player!.GetComponent<Health>()!;
        var panel = MobileControls.I!;

        // The bar's fill must equal current over maximum health to four decimals, while the car
        // body takes the hit colour.
        health.ChangeHealth(-10f, false);
        Assert.Equal(health.curHealth / health.maxHealth, PlayerHeathbar.I!.heathbarImage!.FillAmount, 4);
        Assert.Equal(CarPlayer.HitFlash, panel.carBody!.img!.Color);

        var player = rig.Match.Player!.GetComponent<CarCollision>()!;
        var other = rig.Opponent(0).GetComponent<CarCollision>()!;
        // The event is raised by hand, so no physical collision is needed; its 2f must arrive
        // unchanged as the player's dealt damage.
        rig.World.Events.Raise(new CrashJudged(player, other, "Headon", 2f, new()));
        Assert.Equal(2f, rig.Match.playerDealtDamage);
        Assert.Equal("Headon", panel.txtCrash!.Value);
    }

    [Fact]
    public void A_match_that_is_switched_off_stops_answering_for_the_cars_and_the_shell()
    {
        using var rig = new DemolitionRig(opponents: 3);
        var services = rig.World.Services;
        Assert.Same(rig.Match, services.Get<ICarMatchManager>());
        Assert.Same(rig.Match, services.Get<IMatchPause>());
        Assert.Same(rig.Match, services.Get<ICarDemolitionRules>());

        rig.Match.Enabled = false;
        Assert.False(services.Has<ICarMatchManager>() || services.Has<IMatchPause>() || services.Has<ICarDemolitionRules>());
        DemolitionRig.Wreck(rig.Opponent(0));
        Assert.All(rig.Match.places, p => Assert.True(p.IsOpen)); // nobody heard the wreck
    }
}
