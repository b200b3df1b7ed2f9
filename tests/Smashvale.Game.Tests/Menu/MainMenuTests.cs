/*
 * Checks the main menu's daily rewards, first-start popups and player name, and then the test
 * drive with its camera glide. MenuFixture opens the menu with a date the tests can change, and
 * EnterMenu opens it again, so what is asserted afterwards must have been saved. Panels and
 * buttons are therefore read anew through f.Main after each re-entry.
 */
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Game.Menu;

namespace Smashvale.Game.Tests.Menu;

public sealed class MainMenuTests
{
    [Fact]
    public void The_daily_reward_pays_once_a_day_and_again_on_the_next_day_of_the_month()
    {
        using var f = new MenuFixture();
        var daily = f.Main.dailyFreeMoneyButton!;
        Assert.True(daily.Interactable);
        daily.Click();
        // The second click comes after the reward was taken, so the balance must be 1500 and not
        // 3000.
        daily.Click();
        Assert.Equal(1500, Serialization.GetCoins());
        Assert.False(daily.Interactable);

        f.EnterMenu();
        Assert.False(f.Main.dailyFreeMoneyButton!.Interactable);

        // Moves the fixture's date on by one day; the menu is then entered again to pick it up.
        f.Today = f.Today.AddDays(1);
        f.EnterMenu();
        Assert.True(f.Main.dailyFreeMoneyButton!.Interactable);
    }

    [Fact]
    public void Ten_ad_rewards_a_day_then_the_button_rests_and_tomorrow_shows_only_with_the_daily_reward_taken()
    {
        using var f = new MenuFixture();
        var main = f.Main;
        // Calls the method directly, past the button, so the limit must hold in the method itself:
        // twelve calls pay ten times, 15000 coins.
        for (int i = 0; i < 12; i++) main.DailyAdMoney();
        Assert.Equal(10 * 1500, Serialization.GetCoins());
        Assert.Equal("10/10", main.dailyAdMoneyUsed!.Value);
        Assert.False(main.dailyAdMoneyButton!.Interactable);
        // Still hidden, because the daily reward has not been taken yet; it appears after that and
        // a new visit to the menu.
        Assert.False(main.comeBackTomorrow!.ActiveSelf);

        main.DailyFreeMoney();
        f.EnterMenu();
        Assert.True(f.Main.comeBackTomorrow!.ActiveSelf);
        Assert.Equal("10/10", f.Main.dailyAdMoneyUsed!.Value);
    }

    [Fact]
    public void A_reward_that_is_not_ready_gives_the_message_and_pays_nothing()
    {
        using var f = new MenuFixture();
        // The fixture's ad service is taken out first, so that the lookup finds the one with no
        // ads.
        f.World.Services.Remove(f.World.Services.Get<Platform.Ads.IAdService>()!);
        f.World.Services.Add<Platform.Ads.IAdService>(new NoAds());
        f.Main.DailyAdMoney();
        Assert.True(f.Main.popupMessage!.ActiveSelf);
        Assert.Equal("Reward not available. Please try again later.", f.Main.txtMessage!.Value);
        Assert.Equal(0, Serialization.GetCoins());
    }

    [Fact]
    public void The_share_reward_counts_as_taken_and_the_hint_shows_on_the_first_start_only()
    {
        // By default the fixture counts the hint as seen, so Play has the focus straight away.
        using (var f = new MenuFixture())
        {
            Assert.False(f.Main.shareFreeMoney!.GetComponent<Button>()!.Interactable);
            Assert.Equal("1/1", f.Main.shareMoneyUsed!.Value);
            Assert.False(f.Main.pnlGamepadBindings!.ActiveSelf);
            Assert.True(f.Main.playNav!.selected);
        }
        using (var f = new MenuFixture(hintSeen: false))
        {
            Assert.True(f.Main.pnlGamepadBindings!.ActiveSelf);
            Assert.True(f.Main.pnlGamepadBindingsNav!.selected);
            f.Tap(Engine.Input.Key.Enter);
            Assert.False(f.Main.pnlGamepadBindings!.ActiveSelf);
            // The focus returns to Play only a little after the panel closes, so the test waits
            // before checking.
            f.Host.RunFor(0.3f);
            Assert.True(f.Main.playNav!.selected);
            f.EnterMenu();
            Assert.False(f.Main.pnlGamepadBindings!.ActiveSelf);
        }
    }

    [Fact]
    public void A_first_start_shows_the_consent_popup_alone_and_the_controls_hint_once_it_is_answered()
    {
        using var f = new MenuFixture(hintSeen: false, consentAnswered: false);
        // includeInactive lets the popup be found whether or not it is showing.
        var consent = f.World.Find("ConsentPopup", includeInactive: true)!;
        using var log = Engine.Diagnostics.Log.Capture();
        Assert.True(consent.ActiveSelf);
        Assert.False(f.Main.pnlGamepadBindings!.ActiveSelf);
        // Agree holds the focus, so the Enter below answers the popup, and the one after that
        // closes the hint.
        Assert.Equal("Agree", f.Focused()!.Owner.Name);

        f.Tap(Engine.Input.Key.Enter);
        Assert.False(consent.ActiveSelf);
        Assert.True(f.Main.pnlGamepadBindings.ActiveSelf);
        Assert.Same(f.Main.pnlGamepadBindingsNav, f.Focused());
        f.Tap(Engine.Input.Key.Enter);
        Assert.False(f.Main.pnlGamepadBindings.ActiveSelf);
        f.Host.RunFor(0.3f);
        Assert.True(f.Main.playNav!.selected);
        Assert.False(log.Contains("Wat"), log.ToString());

        // The next start has both answered: neither card.
        f.EnterMenu();
        Assert.False(f.World.Find("ConsentPopup", includeInactive: true)!.ActiveSelf);
        Assert.False(f.Main.pnlGamepadBindings.ActiveSelf);
    }

    [Theory]
    [InlineData("Ace", "Ace")]
    [InlineData("  Max  ", "Max")]
    [InlineData("", "Old")]
    [InlineData("   ", "Old")]
    [InlineData("-", "Old")]
    [InlineData("Bo\u0007b\n", "Bob")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZABCDEFGHIJKLMN", "ABCDEFGHIJKLMNOP")]
    [InlineData("Zoë 車", "Zoë")]
    [InlineData("車車", "Old")]
    public void A_typed_name_is_trimmed_cleaned_capped_and_kept_to_the_font_or_the_old_name_stays(string typed, string saved)
    {
        Assert.Equal(saved, PlayerName.Clean(typed, "Old", Font.Default));
    }

    [Fact]
    public void The_name_is_saved_shown_and_cancelled_back()
    {
        using var f = new MenuFixture();
        var names = f.World.FindObjectOfType<UINameChange>(includeInactive: true)!;
        Assert.Equal("You", names.setTextIn!.Value);
        names.getTextFrom!.Text = "  Crusher ";
        names.SaveName();
        Assert.Equal("Crusher", f.World.Prefs.GetString("PlayerName"));
        Assert.Equal("Crusher", names.setTextIn.Value);
        names.getTextFrom.Text = "Nope";
        // Cancel must replace the unsaved "Nope" with the last saved name.
        names.Cancel();
        Assert.Equal("Crusher", names.getTextFrom.Text);
        f.EnterMenu();
        Assert.Equal("Crusher", f.World.FindObjectOfType<UINameChange>(includeInactive: true)!.setTextIn!.Value);
    }

    /// <summary>
    /// An ad service that has nothing to offer: no ad is ever ready, and asking for a reward throws
    /// without calling onRewarded, so a payout can't come from it.
    /// </summary>
    sealed class NoAds : Platform.Ads.IAdService
    {
        public void ShowAd(Platform.Ads.AdType type, string placement) { }
        public void ShowReward(Action onRewarded, string placement) => throw new InvalidOperationException("no ad is ready");
        public bool IsAdReady(Platform.Ads.AdType type) => false;
        public void HideBanner() { }
        public void HideMREC() { }
        public void LoadAdSequentially(Platform.Ads.AdType type) { }
    }
}

/// <summary>
/// Follows a test drive from the garage to the driving camera and back. The garage camera stays on
/// while it glides and is switched off at the end, so its active state tells the tests whether the
/// glide is still running.
/// </summary>
public sealed class TestDriveTests
{
    [Fact]
    public void A_test_drive_glides_onto_the_driving_camera_asks_before_it_ends_and_puts_the_car_back_on_show()
    {
        using var f = new MenuFixture();
        var main = f.Main;
        // Fetched before the drive starts, so the same object can be checked as hidden during it
        // and shown again afterwards.
        var display = Game.Garage.CarsGarage.currentCarInfo!.Owner;
        f.Button("MainPanel", "TestDrive").Click();
        Assert.True(main.testDriveActive);
        Assert.False(main.pnlMain!.ActiveSelf);
        Assert.NotNull(main.testdriveCar);
        Assert.True(main.testdriveCar!.canControl);
        Assert.False(display.ActiveSelf);
        // Adding 1 makes this a check that the chosen car index is not -1.
        Assert.NotEqual(0, 1 + UtilityData.freeDriveCar);

        var garage = main.garageCam!;
        var driving = Cameras.PlayerCameraManager.I!.cameras[0].cam!;
        f.Host.Frames(3);
        Assert.True(garage.Owner.ActiveSelf, "the garage camera is on while it glides");
        Assert.False(driving.Enabled);
        Assert.True(f.Host.RunUntil(() => !garage.Owner.ActiveSelf, 10f), "the glide ends");
        Assert.True(driving.Enabled);
        // Equal fields of view keep the picture from zooming at the moment the cameras change
        // over.
        Assert.Equal(garage.GetComponent<Engine.Graphics.Camera>()!.FieldOfView, driving.FieldOfView);

        // Escape in the menu during a drive asks first.
        Utility.I.QuitDialog();
        Assert.True(main.pnlQuitTestDrive!.ActiveSelf);
        // The dialog only asks: neither the drive nor the application has ended yet.
        Assert.False(f.World.App.IsQuitting);
        main.TestDrive(false);
        Assert.False(main.testDriveActive);
        Assert.True(display.ActiveSelf);
        Assert.True(garage.Owner.ActiveSelf);
        Assert.False(driving.IsActiveAndEnabled);
        // The car's removal is checked only after two more frames, not right after the call.
        f.Host.Frames(2);
        Assert.Null(f.World.Find("TestDriveCar"));
    }

    [Fact]
    public void Cycling_cameras_during_the_glide_ends_it_at_once()
    {
        using var f = new MenuFixture();
        f.Main.TestDrive(true);
        f.Host.Frames(2);
        Assert.True(f.Main.garageCam!.Owner.ActiveSelf);
        Cameras.PlayerCameraManager.I!.CycleCameras();
        // No frame runs between the call and this check, so the glide must end inside
        // CycleCameras.
        Assert.False(f.Main.garageCam.Owner.ActiveSelf);
    }
}
