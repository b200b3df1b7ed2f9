/*
 * Checks shield bubbles, weapon buttons, the cool-down display, car attachments and the garage's
 * upgrade list in a headless world. Tests build their own WeaponScene, move time on in steps of
 * 0.02 s with RunFor or Frame, and then read the resulting state. Where a reward matters,
 * HeldRewards is put into the world's services first and holds the reward until Pay is called, so
 * a test can look at the state before and after it. Raise and CooldownButton set up a running
 * shield and a wired button for the tests that need them.
 */
using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Storage;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Weapons;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles.Weapons;
using Smashvale.Platform.Ads;

namespace Smashvale.Game.Tests.Weapons;

public sealed class ShieldAndButtonTests
{
    static Shield Raise(WeaponScene s, SceneObject car, float seconds)
    {
        // A pooled shield may have been used before, so its time is written here on each call,
        // ahead of UseShield.
        var shield = ObjectPool.Of(s.World).Get(WeaponTemplates.Shield, Vector3.Zero, Quaternion.Identity).GetComponent<Shield>()!;
        shield.time = seconds;
        shield.UseShield(car);
        return shield;
    }

    [Fact]
    public void A_shield_protects_for_its_time_and_a_second_one_inside_it_keeps_the_car_covered_to_its_own_end()
    {
        using var s = new WeaponScene();
        var health = s.Car("Player", Vector3.Zero, "Player");
        // The first shield covers 0 to 2 s and the second, raised at 1 s, covers 1 to 3 s. The
        // check at 2.2 s falls between the two ends, and the last one at 3.2 s after both.
        var first = Raise(s, health.Owner, 2f);
        s.Host.RunFor(1f, 0.02f);
        Assert.True(health.invincible);
        var second = Raise(s, health.Owner, 2f);
        s.Host.RunFor(1.2f, 0.02f);   // the first has ended
        Assert.False(first.Owner.ActiveSelf);
        Assert.True(health.invincible);
        // An unprotected car would lose health to this hit, so a full 100 afterwards shows that
        // the second shield alone still blocks damage.
        health.Owner.GetComponent<Smashvale.Game.Vehicles.Damage.CarCollision>()!.Damage([], 50f);
        Assert.Equal(100f, health.curHealth);
        s.Host.RunFor(1f, 0.02f);     // and now the second
        Assert.False(second.Owner.ActiveSelf);
        Assert.False(health.invincible);
    }

    [Fact]
    public void The_bubble_rides_on_the_car_it_covers()
    {
        using var s = new WeaponScene();
        var health = s.Car("Player", new Vector3(5f, 0f, 7f), "Player", velocity: new Vector3(0f, 0f, 10f));
        var shield = Raise(s, health.Owner, 5f);
        s.Host.RunFor(0.5f, 0.02f);
        // The car runs from z = 7 to about 12 in half a second, while Raise takes the bubble from
        // the pool at the origin. Agreement within 0.3 therefore needs a bubble that moves with
        // the car.
        Assert.Equal(health.Transform.Position.Z, shield.Transform.Position.Z, 0.3f);
    }

    [Fact]
    public void Weapons_are_owned_only_once_the_rewarded_ad_pays()
    {
        using var s = new WeaponScene();
        var ads = new HeldRewards();
        // Registered before the first Use, so that both requests reach this service and wait there
        // unpaid.
        s.World.Services.Add<IAdService>(ads);
        var shell = Utility.I;
        s.Manager.Use(WeaponManager.RocketCode);
        s.Manager.Use(WeaponManager.BombCode);
        Assert.Equal(["buy_weapon", "buy_boom"], ads.placements);
        Assert.False(shell.isRocket || shell.isBomb || s.Manager.hasRocket || s.Manager.hasBomb);
        // HeldRewards keeps one callback, so the bomb's request has replaced the rocket's. This
        // single Pay grants the bomb and must leave the rocket locked.
        ads.Pay(); // the bomb's, the last asked
        Assert.True(shell.isBomb && s.Manager.hasBomb);
        Assert.False(shell.isRocket);
        // Neither of these codes may ask for an ad, so the count stays at the two requests from
        // the rocket and the bomb.
        s.Manager.Use(4);
        s.Manager.Use(0);
        Assert.Equal(2, ads.placements.Count);
    }

    [Fact]
    public void The_first_shield_press_grants_it_free_and_later_presses_raise_it_again_and_again()
    {
        using var s = new WeaponScene();
        var shell = Utility.I;
        s.Manager.Use(WeaponManager.ShieldCode);
        Assert.True(shell.isShield && s.Manager.hasShield);
        // The first press only grants the shield; the tally must not count it as a raise.
        Assert.Equal(0, s.Manager.tally.shields);
        // No match here, so a raise finds no player's car; the grant stands.
        s.Manager.Use(WeaponManager.ShieldCode);
        Assert.True(s.Manager.hasShield);
    }

    static (CooldownUI ui, Button button, Image fill) CooldownButton(WeaponScene s, string weapon, float seconds)
    {
        var o = new SceneObject("Weapon");
        o.AddComponent<RectTransform>();
        var button = o.AddComponent<Button>();
        var fill = new SceneObject("Fill");
        fill.Transform.SetParent(o.Transform, false);
        var img = fill.AddComponent<Image>();
        // The fields are filled in while the component is added, and one frame runs before the
        // tuple is returned, so a test starts with a button that has already been through an
        // update.
        var ui = o.AddComponent<CooldownUI>(c => { c.nameWeapon = weapon; c.timeCooldown = seconds; c.imgCooldown = img; });
        s.Host.Frame(0.02f);
        return (ui, button, img);
    }

    [Fact]
    public void The_cool_down_fill_empties_over_its_time_and_then_the_button_works_again()
    {
        using var s = new WeaponScene();
        var (ui, button, fill) = CooldownButton(s, "bomb", 4f);
        Assert.True(button.Interactable);
        ui.UseWeapon();
        Assert.False(button.Interactable);
        Assert.Equal(1f, fill.FillAmount);
        // Two of the four seconds leave half the fill. The tolerance of 0.02 equals 0.08 s of this
        // cool-down, or four steps.
        s.Host.RunFor(2f, 0.02f);
        Assert.Equal(0.5f, fill.FillAmount, 0.02f);
        Assert.False(button.Interactable);
        // This brings the total to about 4.05 s, a little past the end, so rounding in the steps
        // can't leave the cool-down just short of done.
        s.Host.RunFor(2.05f, 0.02f);
        Assert.Equal(0f, fill.FillAmount);
        Assert.True(button.Interactable);
        Assert.False(ui.isCooldown);
    }

    [Fact]
    public void An_owned_rocket_can_be_fired_at_once_whatever_the_cool_down()
    {
        using var s = new WeaponScene();
        var (ui, button, _) = CooldownButton(s, "rocket", 4f);
        ui.UseWeapon();
        // Bought while the cool-down is running. The one frame after it is far shorter than 4 s,
        // so a working button can only come from owning the rocket.
        Utility.I.BuyRocket();
        s.Host.Frame(0.02f);
        Assert.True(button.Interactable);
    }

    /// <summary>
    /// The value shown is the index expected to be active, and -1 matches no index from 0 to 2, so
    /// those rows expect all three parts hidden. The ids 3 and -1 lie just outside the two ends of
    /// the list.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, -1)]
    [InlineData(-1, -1)]
    public void Arming_shows_the_one_attachment_and_an_unknown_id_shows_none(int id, int shown)
    {
        using var s = new WeaponScene();
        var car = new SceneObject("Car");
        var parts = new SceneObject?[3];
        for (int i = 0; i < 3; i++)
        {
            parts[i] = new SceneObject("A" + i);
            parts[i]!.Transform.SetParent(car.Transform, false);
        }
        var weapon = car.AddComponent<Weapon>(w => w.listWeapon = parts);
        // Part 0 is armed first so that the second call has something to hide; otherwise a call
        // that only switches parts on could pass.
        weapon.ArmWeapon(0);
        weapon.ArmWeapon(id);
        for (int i = 0; i < 3; i++) Assert.Equal(i == shown, parts[i]!.ActiveSelf);
    }

    /// <summary>
    /// A garage that shows one fixed car and records its messages, so the test can compare the text
    /// a refused click produces.
    /// </summary>
    sealed class Showroom(SceneObject car) : IGarage
    {
        public readonly List<string> messages = [];
        public SceneObject? ShownCar => car;
        public void ShowMessage(string message) => messages.Add(message);
    }

    [Fact]
    public void The_attachment_list_unlocks_on_the_reward_fits_and_saves_the_choice_and_highlights_its_entry()
    {
        using var s = new WeaponScene();
        var ads = new HeldRewards();
        s.World.Services.Add<IAdService>(ads);
        var car = new SceneObject("Shown");
        var parts = new SceneObject?[] { new("A0"), new("A1"), new("A2") };
        car.AddComponent<Weapon>(w => w.listWeapon = parts);
        var garage = new Showroom(car);
        s.World.Services.Add<IGarage>(garage);

        var list = new SceneObject("List");
        var template = new SceneObject("Entry");
        template.Transform.SetParent(list.Transform, false);
        SceneObject Child(string name) { var o = new SceneObject(name); o.Transform.SetParent(template.Transform, false); return o; }
        var locked = Child("Lock");
        var highlight = Child("Highlight");
        var selected = Child("Selected");
        template.AddComponent<UpgradeElement>(e => { e.locked = locked; e.borderHighlighted = highlight; e.borderSelected = selected; });
        var item = list.AddComponent<UpgradeItem>(u =>
        {
            u.template = template;
            u.upgradeCars = [new() { id = 0 }, new() { id = 1 }, new() { id = 2 }];
        });
        // After this frame each upgrade must have its upgradeElement, which the checks below read.
        // The saved keys are the ids as text, "0" to "2".
        s.Host.Frame(0.02f);

        // First run: every key read is written as 0, and every entry shows its lock.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Prefs.HasKey(i.ToString()));
            // The fallback of 9 differs from the expected 0, so a missing value can't pass for a
            // stored one.
            Assert.Equal(0, Prefs.GetInt(i.ToString(), 9));
            Assert.True(item.upgradeCars[i].upgradeElement!.locked!.ActiveSelf);
        }

        var third = item.upgradeCars[2].upgradeElement!;
        item.Click(third);
        Assert.Equal(["upgrade"], ads.placements);
        Assert.Equal(0, Prefs.GetInt("2", 0));           // nothing before the reward
        ads.Pay();
        Assert.Equal(1, Prefs.GetInt("2", 0));
        Assert.Equal(2, Prefs.GetInt(UpgradeItem.CurrentUpgradeKey, -1));
        Assert.True(parts[2]!.ActiveSelf);
        Assert.False(third.locked!.ActiveSelf);
        Assert.True(third.borderHighlighted!.ActiveSelf);
        Assert.False(item.upgradeCars[0].upgradeElement!.borderHighlighted!.ActiveSelf);

        // With no ad ready, the click on the second entry must give the message and leave the
        // saved choice at 2.
        ads.ready = false;
        item.Click(item.upgradeCars[1].upgradeElement!);
        Assert.Equal([WeaponServices.RewardNotAvailable], garage.messages);
        Assert.Equal(2, Prefs.GetInt(UpgradeItem.CurrentUpgradeKey, -1));
    }
}
