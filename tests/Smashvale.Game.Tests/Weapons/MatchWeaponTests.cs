/*
 * Plays the weapon buttons and weapon fittings inside a whole match run by DemolitionRig. A button
 * has two roles: without the weapon a press asks for it, and with it a press uses it; for the
 * rocket, Utility.I.isRocket decides which. Button state is refreshed by frames, so the tests run
 * one before reading Interactable again. Whatever must be in place when the match loads, such as a
 * bought rocket or a saved upgrade, goes in through beforeLoad.
 */
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Game.Tests.Match;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Weapons;

namespace Smashvale.Game.Tests.Weapons;

public sealed class MatchWeaponTests
{
    static Button WeaponButton(string name) => MobileControls.I!.weaponObject!.Transform.Find(name)!.Owner.GetComponent<Button>()!;

    /// <summary>
    /// The mark is found as the button's third child, by position, so reordering those children
    /// breaks this check.
    /// </summary>
    static bool NotOwnedMarkShown(string name) => MobileControls.I!.weaponObject!.Transform.Find(name)!.GetChild(2).Owner.ActiveSelf;

    [Fact]
    public void The_rocket_button_asks_for_the_rocket_then_fires_it_then_cools_down_and_asks_again()
    {
        using var rig = new DemolitionRig(opponents: 3);
        rig.RunCountdown();
        var rocket = WeaponButton("Rocket");
        Assert.True(NotOwnedMarkShown("Rocket"));

        Assert.True(rocket.Click());               // the stand-in ad pays at once
        Assert.True(Utility.I.isRocket);
        Assert.False(NotOwnedMarkShown("Rocket"));
        rig.Host.Frame();
        Assert.True(rocket.Interactable);          // owned: no waiting

        Assert.True(rocket.Click());               // fired
        Assert.False(Utility.I.isRocket);
        Assert.True(NotOwnedMarkShown("Rocket"));
        var manager = WeaponManager.I!;
        Assert.Equal(1, manager.tally.rockets);
        // Without this frame the button would still show its state from before the shot. The wait
        // that follows allows up to 4.5 s for the cooldown.
        rig.Host.Frame();
        Assert.False(rocket.Interactable);
        Assert.True(rig.Host.RunUntil(() => rocket.Interactable, 4.5f));
        Assert.True(rocket.Click());
        Assert.True(Utility.I.isRocket);           // the next press asked for another
    }

    [Fact]
    public void A_rocket_got_in_the_menu_fires_at_the_first_press_of_the_match()
    {
        // Buying happens before the match loads, so this also shows that the rocket is carried
        // over from the menu and that the first press fires rather than asks.
        using var rig = new DemolitionRig(opponents: 2, beforeLoad: _ => Utility.I.BuyRocket());
        rig.RunCountdown();
        Assert.False(NotOwnedMarkShown("Rocket"));
        Assert.True(WeaponButton("Rocket").Click());
        Assert.Equal(1, WeaponManager.I!.tally.rockets);
    }

    [Fact]
    public void The_shield_button_grants_then_raises_a_shield_on_the_players_car_for_its_time()
    {
        using var rig = new DemolitionRig(opponents: 2);
        rig.RunCountdown();
        var shield = WeaponButton("Shield");
        var health = rig.Match.Player!.GetComponent<Smashvale.Game.Vehicles.Damage.Health>()!;
        Assert.True(shield.Click());
        // The first press only grants the shield. The car stays vulnerable until the button is
        // ready again, within 13 s, and is pressed a second time.
        Assert.False(health.invincible);
        Assert.True(rig.Host.RunUntil(() => shield.Interactable, 13f));
        Assert.True(shield.Click());
        rig.Host.Frame();
        Assert.True(health.invincible);
        // Tries to end the match while the shield is up; playing must stay true. The shield then
        // has to run out by itself within 9 s.
        rig.Match.ManualEndGame();                 // the shield keeps the car in the match
        Assert.True(rig.Match.playing);
        Assert.True(rig.Host.RunUntil(() => !health.invincible, 9f));
    }

    [Fact]
    public void The_saved_attachment_is_fitted_on_the_players_car_at_the_start()
    {
        // The saved number is the index into listWeapon: 1 shows entry 1 and hides entry 0. The
        // opponent is checked too, because the preference belongs to the player alone.
        using var rig = new DemolitionRig(opponents: 1, beforeLoad: w => w.Prefs.SetInt("currentUpgrade", 1));
        var weapon = rig.Match.Player!.GetComponent<Weapon>()!;
        Assert.False(weapon.listWeapon[0]!.ActiveSelf);
        Assert.True(weapon.listWeapon[1]!.ActiveSelf);
        Assert.False(rig.Opponent(0).GetComponent<Weapon>()!.listWeapon[1]!.ActiveSelf);
    }

    [Fact]
    public void The_sights_find_an_opponent_and_never_the_shooters_own_car()
    {
        using var rig = new DemolitionRig(opponents: 3);
        var fov = rig.Match.Player!.GetComponent<FOV>()!;
        // Full circle and 500 m remove the limits of angle and range, so the result does not hang
        // on where the grid puts the cars. They also bring the shooter's own car into reach, which
        // makes its exclusion a real test.
        fov.viewAngle = 360f;
        fov.viewRadius = 500f;
        rig.Host.Frame();
        var found = fov.FindVisibleTargets();
        Assert.NotNull(found);
        Assert.NotSame(rig.Match.Player, found);
        Assert.Equal(Smashvale.Game.Match.GameManager.OpponentTag, found!.Tag);
    }
}
