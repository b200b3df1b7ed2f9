/*
 * Tests the garage's car screen: browsing, buying with coins or rewarded ads, free nitro and the
 * stat bars. Most tests open a garage through a fixture, show a car by index, call the screen's
 * methods as its buttons would, and then read the saved selection, locks, coins and ad count.
 * Rewards wait in the fixture's pending list until PayAll, so a test can look at the state, or
 * destroy the screen, between asking for an ad and being paid. The stat formula is tested without
 * a garage.
 */
using Smashvale.Game.Garage;
using Smashvale.Game.Menu;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Garage;

public sealed class CarScreenTests
{
    [Fact]
    public void The_menu_opens_with_the_car_on_show_and_the_other_copies_come_behind_it_once_each()
    {
        using var f = new Menu.MenuFixture();
        int Made() => f.World.FindObjectsOfType<CarInfo>(includeInactive: true).Count();
        var garage = CarsGarage.I!;
        int cars = Game.Vehicles.Cars.I!.playerCars.Length;
        // This count must come before garageCars is first read, because reading it creates the
        // missing copies. Here at least one car exists and at least one is still to come.
        Assert.InRange(Made(), 1, cars - 1);
        Assert.Equal(Game.Vehicles.Cars.GetSelectedCarIndex(), Array.IndexOf(garage.garageCars, CarsGarage.currentCarInfo));
        // Reading the list makes it whole at once; the copies still to come behind are not made twice.
        Assert.All(garage.garageCars, c => Assert.NotNull(c));
        Assert.Equal(cars, Made());
        // Enough frames pass for the background work to have made every car again, had it not
        // noticed that the list was already full.
        f.Host.Frames(cars + 5);
        Assert.Equal(cars, Made());
        Assert.Single(garage.garageCars, c => c!.Owner.ActiveSelf);
    }

    [Fact]
    public void Browsing_wraps_at_both_ends_and_the_index_counts_every_car()
    {
        using var g = new GarageFixture();
        int n = g.Db.playerCars.Length;
        Assert.Equal("1/" + n, g.Cars.txtCarIndex!.Value);
        // The argument is a step, not an index: from 0, -1 wraps to n - 1, and the next +1 wraps
        // back to 0. The label shows the index plus one.
        g.Cars.SwitchCar(-1);
        Assert.Equal(n - 1, g.Cars.currentCar);
        Assert.Equal(n + "/" + n, g.Cars.txtCarIndex.Value);
        Assert.Same(g.Garage.garageCars[n - 1], g.Shown);
        g.Cars.SwitchCar(1);
        Assert.Equal(0, g.Cars.currentCar);
        Assert.True(g.Garage.garageCars[0]!.Owner.ActiveSelf);
        Assert.Single(g.Garage.garageCars, c => c != null && c.Owner.ActiveSelf);
    }

    [Fact]
    public void A_locked_car_is_shown_but_not_selected_and_an_owned_one_is_selected_at_once()
    {
        using var g = new GarageFixture();
        g.Show(1);
        Assert.False(g.Cars.currentCarUnlocked);
        Assert.True(g.Cars.unlock!.ActiveSelf);
        Assert.False(g.Cars.btnPlay!.ActiveSelf);
        Assert.Equal(0, Cars.GetSelectedCarIndex());
        g.Show(4); // never locked
        Assert.True(g.Cars.btnPlay.ActiveSelf);
        Assert.Equal(4, Cars.GetSelectedCarIndex());
        // Stepping on to a locked car changes what is shown but leaves the saved choice at 4, so
        // the player cannot start with a car they do not own.
        g.Cars.SwitchCar(1);
        Assert.Equal(4, Cars.GetSelectedCarIndex());
        Assert.Equal(4, g.Cars.selectedCar);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void Coins_buy_a_car_only_at_its_price_or_more(int beyondPrice, bool bought)
    {
        using var g = new GarageFixture();
        var price = g.Db.playerCars[1].carCost;
        g.Coins = price + beyondPrice;
        g.Show(1);
        Assert.Equal(bought, g.Cars.btnUnlock!.Interactable);
        // Called whether or not the button is enabled, so the purchase itself must refuse when one
        // coin is missing and leave the coins as they were.
        g.Cars.UnlockCurrentCar();
        Assert.Equal(bought, !Cars.CarLocked(g.Db.playerCars[1].saveID));
        Assert.Equal(bought ? 0 : price - 1, g.Coins);
        Assert.Equal(bought ? 1 : 0, Cars.GetSelectedCarIndex());
        if (!bought) return;
        // Buying an owned car again does nothing.
        g.Coins = price;
        g.Cars.UnlockCurrentCar();
        Assert.Equal(price, g.Coins);
    }

    /// <summary>
    /// The car costs 3 ads. 2 saved + 1 paid = 3 unlocks it and leaves 0; 5 saved unlocks it with
    /// no ad and leaves 5 - 3 = 2; 0 + 1 = 1 only adds to the count.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 0)] // one paid ad reaches the count: the car is unlocked and the count spent
    [InlineData(5, 0, 2)] // enough ads saved already: no ad is shown
    [InlineData(0, 1, 1)] // one ad short: counted, not unlocked
    public void Rewarded_ads_count_toward_the_next_unlock(int saved, int adsShown, int left)
    {
        using var g = new GarageFixture();
        g.World.Prefs.SetInt("num_ads", saved);
        int index = Array.FindIndex(g.Db.playerCars, c => c.carAdsNum == 3);
        g.Show(index);
        g.Cars.UnlockCurrentCarByAds();
        Assert.Equal(adsShown, g.Ads.pending.Count);
        g.Ads.PayAll();
        Assert.Equal(left, g.World.Prefs.GetInt("num_ads"));
        bool unlocked = saved + adsShown >= 3;
        Assert.Equal(unlocked, !Cars.CarLocked(g.Db.playerCars[index].saveID));
        Assert.Equal(unlocked ? index : 0, Cars.GetSelectedCarIndex());
        Assert.Equal(g.World.Prefs.GetInt("num_ads") + " / 3", g.Cars.txtUnlockCostAds!.Value);
        // The event belongs to an unlock completed by a paid ad. Unlocking from saved ads alone
        // does not log it.
        Assert.Equal(unlocked && adsShown > 0, g.Ads.log.Contains("event:ad_reward_unlockcar"));
    }

    [Fact]
    public void With_no_ad_ready_the_menu_says_so_and_nothing_changes()
    {
        using var g = new GarageFixture();
        g.Ads.ready = false;
        g.Show(1);
        g.Cars.UnlockCurrentCarByAds();
        g.Cars.NitroFree();
        Assert.Empty(g.Ads.pending);
        Assert.Equal(0, g.World.Prefs.GetInt("num_ads"));
        Assert.False(Game.Core.Utility.I.isBuyNitro);
        Assert.True(UIMain.I!.popupMessage!.ActiveSelf);
        Assert.Equal("Reward not available. Please try again later.", UIMain.I.txtMessage!.Value);
    }

    [Fact]
    public void An_ad_unlock_of_an_owned_car_shows_no_ad_and_spends_nothing()
    {
        using var g = new GarageFixture();
        // Nine saved ads would be plenty for an unlock, so an unchanged count shows that ownership
        // is checked before anything is spent.
        g.World.Prefs.SetInt("num_ads", 9);
        g.Show(0);
        g.Cars.UnlockCurrentCarByAds();
        Assert.Empty(g.Ads.pending);
        Assert.Equal(9, g.World.Prefs.GetInt("num_ads"));
    }

    /// <summary>
    /// The reward callback outlives the screen that asked for it, so it must save the count and the
    /// unlock without relying on live screen objects. Otherwise the player would watch an ad for
    /// nothing. Here 2 + 1 = 3 is reached and spent.
    /// </summary>
    [Fact]
    public void A_reward_paid_after_the_car_screen_has_gone_still_counts_and_unlocks()
    {
        using var g = new GarageFixture();
        g.World.Prefs.SetInt("num_ads", 2);
        g.Show(1);
        g.Cars.UnlockCurrentCarByAds();
        g.World.Destroy(g.Cars.Owner);
        g.Menu.Host.Frames(1);
        g.Ads.PayAll();
        Assert.Equal(0, g.World.Prefs.GetInt("num_ads"));
        Assert.False(Cars.CarLocked(g.Db.playerCars[1].saveID));
    }

    [Fact]
    public void Nitro_for_an_ad_is_taken_once_and_cleared_by_the_next_garage_visit()
    {
        using var g = new GarageFixture();
        g.Cars.NitroFree();
        g.Ads.PayAll();
        Assert.True(Game.Core.Utility.I.isBuyNitro);
        Assert.True(g.Cars.checkFreeNitro!.ActiveSelf);
        Assert.False(g.Cars.iconVideoFreeNitro!.ActiveSelf);
        g.Cars.NitroFree();
        Assert.Empty(g.Ads.pending);
        g.Menu.EnterMenu();
        // Set again by hand, so that the false below is the work of the garage visit, whatever
        // entering the menu did to the flag.
        Game.Core.Utility.I.isBuyNitro = true;
        g.Menu.Find<Engine.UI.Button>("Garage").Click();
        g.Menu.Host.Frames(3);
        Assert.False(Game.Core.Utility.I.isBuyNitro);
    }

    /// <summary>
    /// Speed for the second case is (9000 - 2500) / 5000 = 1.3, cut to 1. For the third, 1000 -
    /// 2500 is negative, so the floor gives 200 / 5000 = 0.04.
    /// </summary>
    [Theory]
    [InlineData(3000f, 40f, 2300f, 1.1f, 0.1f)]   // max(3000 - 2500 - 0, 200) / 5000
    [InlineData(9000f, 80f, 500f, 3f, 1f)]         // light, strong and powerful: every bar stops at 1
    [InlineData(1000f, 0f, 900f, 0.2f, 0.04f)]    // weak: the speed floor of 200, the others stop at 0
    public void Stat_bars_divide_by_the_maximum_and_stay_within_0_and_1(float torque, float steer, float mass, float strength, float speed)
    {
        var s = CarStats.Of(torque, steer, mass, strength, new Upgrade());
        Assert.Equal(speed, s.speed, 4);
        foreach (var v in new[] { s.speed, s.durability, s.handling, s.weight }) Assert.InRange(v, 0f, 1f);
        if (speed == 1f) Assert.All(new[] { s.durability, s.handling }, v => Assert.Equal(1f, v));
        if (speed < 0.05f) Assert.All(new[] { s.durability, s.handling, s.weight }, v => Assert.Equal(0f, v));
        // Handling uses the speed and weight bars after they are clamped, so those must be worked
        // out first. In the third case 0 - 20 - 0.2 + 0 is negative and ends at 0.
        float expectedHandling = Math.Clamp((steer - 20f - s.speed * 5f + s.weight * 5f) / 45f, 0f, 1f);
        Assert.Equal(expectedHandling, s.handling, 5);
    }

    [Fact]
    public void The_bar_eases_toward_its_target_and_the_target_is_clamped()
    {
        using var g = new GarageFixture();
        var bar = g.Cars.speed!;
        bar.SetTarget(7f);
        Assert.Equal(1f, bar.GetTarget());
        // An ordinary clamp lets NaN through, since comparisons with it are false, so the bar has
        // to turn it into 0 explicitly.
        bar.SetTarget(float.NaN);
        Assert.Equal(0f, bar.GetTarget());
        bar.SetTarget(0.8f);
        float before = bar.img!.FillAmount;
        g.Menu.Host.Frames(1);
        float after = bar.img.FillAmount;
        // One frame must bring the fill strictly nearer without any demand on the step size; after
        // 200 more it must have settled at the target to two decimals.
        Assert.True(Math.Abs(0.8f - after) < Math.Abs(0.8f - before));
        g.Menu.Host.Frames(200);
        Assert.Equal(0.8f, bar.img.FillAmount, 2);
    }
}
