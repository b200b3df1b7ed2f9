/*
 * Checks the garage's customisation pages: paint, decals, wheels, race number, upgrades and nitro,
 * and the switcher that moves between their tabs. Each test opens a page through GarageFixture,
 * sets the coin balance directly, calls the page's own methods and then reads back coins, saved
 * preferences, the shown car or the marks on the page. Coins and choices live in the fixture
 * world's preferences, so values a page should start from are written before it is opened.
 */
using Smashvale.Game.Garage;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Garage;

public sealed class CustomisationTests
{
    /// <summary>Each paid list with an option priced as the data prices it.</summary>
    public static TheoryData<string, int, int> Pages => new() { { "PAINT", 5, 500 }, { "DECAL", 1, 500 }, { "WHEELS", 1, 600 } };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Option_0_is_never_locked_and_a_locked_option_sells_once_at_its_price(string page, int option, int price)
    {
        // Starts one coin short, so the paid option must be both locked and unclickable, and
        // picking it anyway must not bring up the unlock prompt.
        using var g = new GarageFixture(coins: price - 1);
        var panel = g.Open<UICustomizationOptionPanel>(page);
        panel.ReloadUI();
        Assert.False(panel.elements[0].IsLockedShown);
        Assert.True(panel.elements[option].IsLockedShown);
        Assert.False(panel.elements[option].button!.Interactable);
        // Option 0 is free, so picking it applies without asking for confirmation.
        panel.Pick(panel.elements[0]);
        Assert.False(panel.unlockPanel!.ActiveSelf);
        panel.Pick(panel.elements[option]);
        Assert.False(panel.unlockPanel.ActiveSelf);

        g.Coins = price;
        // Setting the coins only writes the preference; the reload makes the buttons compare their
        // prices with the new balance.
        panel.ReloadUI();
        Assert.True(panel.elements[option].button!.Interactable);
        panel.Pick(panel.elements[option]);
        Assert.True(panel.unlockPanel.ActiveSelf);
        Assert.Equal($"Unlock for {price}$?", panel.unlockPanelText!.Value);
        panel.Confirm();
        // Refills the balance so that a second charge would show: after another sale 5000 would
        // drop by the price.
        g.Coins = 5000;
        panel.Confirm(); // a second press of the confirm charges nothing
        Assert.Equal(5000, g.Coins);
        Assert.False(panel.Locked(option));
        Assert.True(panel.elements[option].borderSelected!.ActiveSelf);
        Assert.False(panel.elements[0].borderSelected!.ActiveSelf);
    }

    [Fact]
    public void Confirming_with_too_few_coins_left_buys_nothing()
    {
        using var g = new GarageFixture(coins: 500);
        var panel = g.Open<UICustomizationDecal>("DECAL");
        panel.Pick(panel.elements[1]);
        // The prompt was opened with exactly the 500 coins needed. Dropping to 10 before
        // confirming shows that the balance is checked again at the sale and not only when the
        // prompt opens.
        g.Coins = 10;
        panel.Confirm();
        Assert.Equal(10, g.Coins);
        Assert.True(panel.Locked(1));
    }

    [Fact]
    public void Paint_applies_to_the_chosen_part_and_saves_per_car_and_choosing_a_part_only_moves_the_mark()
    {
        using var g = new GarageFixture();
        var colors = g.Open<UICustomizationColors>("PAINT");
        // The fixture starts with 0 coins, so the saved flags of colours 0 to 3 are set directly
        // instead of buying the colours.
        for (int i = 0; i < 4; i++) g.World.Prefs.SetInt("ColorLocked" + i, 1);
        // No part has been chosen yet and the colour lands on the body, so the body is the page's
        // starting part. The next colour goes to the windows.
        colors.SetColor((UICustomizationColorElement)colors.elements[2]);
        colors.SetColorablePart((int)UICustomizationColors.ColorablePart.Windows);
        colors.SetColor((UICustomizationColorElement)colors.elements[3]);
        var car = g.Shown;
        Assert.Equal(2, car.GetBodyColorIndex());
        Assert.Equal(3, car.GetWindowColorIndex());
        // Going back to the body moves the selection mark to colour 2, the body's own, and must
        // leave both saved indices as they were.
        colors.SetColorablePart((int)UICustomizationColors.ColorablePart.Body);
        Assert.True(colors.elements[2].borderSelected!.ActiveSelf);
        Assert.False(colors.elements[3].borderSelected!.ActiveSelf);
        Assert.Equal(2, car.GetBodyColorIndex());
        Assert.Equal(3, car.GetWindowColorIndex());
        // Checks the material itself as well as the index: the body's material slot must carry the
        // colour listed at index 2.
        Assert.Equal(CarCustomization.I!.colors[2].color, car.bodyMR!.GetMaterial(car.bodyMatIndex)!.GetColor(CarInfo.BodyColor0));
    }

    /// <summary>
    /// The cases are a plain raise (digit 2 from 0 to 1), a raise past 9 that wraps to 0, and a
    /// lowering below 0 that wraps to 9. A wrap does not carry into the neighbouring digit.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 0 }, 2, true, "1_0_1")]
    [InlineData(new[] { 9, 0, 0 }, 0, true, "0_0_0")]
    [InlineData(new[] { 1, 0, 0 }, 1, false, "1_9_0")]
    public void Race_number_digits_wrap_and_save_joined_by_underscores(int[] start, int digit, bool raise, string saved)
    {
        using var g = new GarageFixture();
        // Written before the page opens, so that the page starts from these digits.
        g.World.Prefs.SetString("Player_Digits", string.Join("_", start));
        var number = g.Open<UICustomizationPlayer>("NUMBER");
        if (raise) number.NumberRaise(digit); else number.NumberLower(digit);
        Assert.Equal(saved, g.World.Prefs.GetString("Player_Digits"));
    }

    [Fact]
    public void Race_number_reads_back_as_1_0_7_and_a_damaged_one_starts_from_1_0_0()
    {
        using var g = new GarageFixture();
        // The last field, 42, is not a single digit, so the page starts from 1, 0, 0 instead.
        g.World.Prefs.SetString("Player_Digits", "1_0_42");
        var number = g.Open<UICustomizationPlayer>("NUMBER");
        Assert.Equal([1, 0, 0], number.d);
        // Seven raises of the last digit take it from 0 to 7, and the result is saved as 1_0_7.
        for (int i = 0; i < 7; i++) number.NumberRaise(2);
        Assert.Equal("1_0_7", g.World.Prefs.GetString("Player_Digits"));
        number.NumberRaise(5); // no such digit: nothing changes
        Assert.Equal("1_0_7", g.World.Prefs.GetString("Player_Digits"));
    }

    [Fact]
    public void An_upgrade_level_is_bought_once_per_car_and_then_only_fitted()
    {
        using var g = new GarageFixture();
        var up = g.Open<UICustomizationUpgrades>("UPGRADE");
        int cost = CarCustomization.I!.upgrades[2].cost;
        // One coin short, the call must neither charge nor fit, so the car stays at level 0.
        g.Coins = cost - 1;
        up.SetOrBuyUpgrade(2);
        Assert.Equal(0, g.Shown.GetCurrentUpgradeLevel());
        g.Coins = cost;
        up.SetOrBuyUpgrade(2);
        // Comparing both values as one tuple ties the charge to the fitting: the whole balance is
        // spent and level 2 is on the car.
        Assert.Equal((0, 2), (g.Coins, g.Shown.GetCurrentUpgradeLevel()));
        Assert.True(up.upgrades[2]!.selected!.ActiveSelf);
        Assert.False(up.upgrades[2]!.locked!.ActiveSelf);
        up.SetOrBuyUpgrade(0); // level 0 is never locked
        // The balance is 0 here, so level 2 can only come back if the earlier purchase was
        // remembered.
        up.SetOrBuyUpgrade(2); // already bought: free
        Assert.Equal((0, 2), (g.Coins, g.Shown.GetCurrentUpgradeLevel()));
    }

    [Fact]
    public void The_nitro_fitting_is_sold_once()
    {
        using var g = new GarageFixture();
        var up = g.Open<UICustomizationUpgrades>("UPGRADE");
        int cost = g.Shown.nitroUnlockCost;
        // Enough for two purchases, so only the sold-once rule can leave one price's worth of
        // coins after the two calls.
        g.Coins = cost * 2;
        up.UnlockNitro();
        up.UnlockNitro();
        Assert.Equal(cost, g.Coins);
        Assert.True(up.nitroUnlocked!.ActiveSelf);
        Assert.False(up.btnNitro!.Interactable);
    }

    [Fact]
    public void The_tab_switcher_reopens_the_open_tab_only_when_asked_to()
    {
        using var g = new GarageFixture();
        g.Open<UICustomizationColors>("PAINT");
        var switcher = g.Menu.In<UICarCustomization>("CustomisePanel");
        var page = switcher.currentTab!;
        int enables = 0;
        page.AddComponent<EnableProbe>(p => p.onEnable = () => enables++);
        // Adding the probe to a page that is already active can fire its callback at once, so the
        // count is cleared before the switches are measured.
        enables = 0;
        switcher.SwitchToTabInMenu(page);
        Assert.Equal(0, enables);
        // Unlike SwitchToTabInMenu, this call enables the page again even though it is already
        // open, so its enable-time code runs exactly once more.
        switcher.SwitchToTab(page);
        Assert.Equal(1, enables);
        Assert.True(page.ActiveSelf);
        // The border must be lit on the open tab and dark on the others.
        Assert.All(switcher.tabs, t => Assert.Equal(t.tab == page, t.border!.ActiveSelf));
    }
}

/// <summary>
/// Passes the engine's enable callback on to a delegate, so a test can count how often an object is
/// enabled; with no delegate set it does nothing.
/// </summary>
public sealed class EnableProbe : Engine.Scene.Component
{
    public Action? onEnable;
    protected override void OnEnable() => onEnable?.Invoke();
}
