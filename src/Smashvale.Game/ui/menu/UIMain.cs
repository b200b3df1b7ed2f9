using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Game.Navigation;
using Smashvale.Game.Screens;
using Smashvale.Platform.Ads;

namespace Smashvale.Game.Menu;

/// <summary>
/// The main menu's screen: its panels, the message popup, the daily coin reward and the ad reward (1500 coins
/// each, the ad reward up to ten times a day), the share reward and the controller hint.
/// </summary>
public sealed class UIMain : Component
{
    public const int MaxDailyMoneyAds = 10;
    public const int DailyReward = 1500, AdReward = 1500, ShareReward = 5000;

    static UIMain? instance;
    public static UIMain? I => SceneLookup.Find(ref instance, includeInactive: true);

    public SceneObject? pnlTestDrive, pnlMain, pnlQuitTestDrive;
    public Canvas? canvas;
    public Button? dailyFreeMoneyButton, dailyAdMoneyButton;
    public Text? dailyAdMoneyUsed, shareMoneyUsed;
    public int maxDailyMoneyAds = MaxDailyMoneyAds;
    public SceneObject? comeBackTomorrow, shareFreeMoney;
    public bool freeDriveSceneTransition;
    public SceneObject? pnlGamepadBindings;
    public UINavigationElement? pnlGamepadBindingsNav, playNav;
    public SceneObject? popupMessage;
    public Text? txtMessage;
    /// <summary>The coin read-out, always on screen.</summary>
    public UITextCounter? moneyText;
    /// <summary>The panels opened from the main panel (mode settings, settings, name); one at a time.</summary>
    public SceneObject[] subPanels = [];

    /// <summary>No test drive runs in this menu yet: the garage that starts one is its own screen.</summary>
    public bool testDriveActive => pnlTestDrive is { ActiveSelf: true };

    protected override void OnWake()
    {
        bool firstStart = !Serialization.HasSeenControllerBindings();
        Serialization.SawControllerBindings();
        canvas ??= GetComponent<Canvas>();
        RefreshDailyRewards();
        if (UtilityData.freeDriveSceneTransition)
        {
            UtilityData.freeDriveSceneTransition = false;
            freeDriveSceneTransition = true;
        }
        // The hint is shown once, on the first start: the keys and buttons that work the menus and the car.
        showBindings = firstStart && pnlGamepadBindings != null;
        if (showBindings) pnlGamepadBindings!.SetActive(true);
        else
        {
            pnlGamepadBindings?.SetActive(false);
            if (playNav != null) playNav.selected = true;
        }
        popupMessage?.SetActive(false);
        MenuAds.Of(World).ShowAd(AdType.Banner, "");
    }

    bool showBindings;

    protected override void OnStart()
    {
        if (showBindings) pnlGamepadBindingsNav?.Select(UINavigationElement.Direction.None);
        shareFreeMoney?.SetActive(Utility.I.store != Utility.Store.Amazon);
        RefreshShare();
        if (moneyText != null) moneyText.SetTarget(Serialization.GetCoins(), Serialization.GetCoins(), 0f, false);
    }

    protected override void OnFrame()
    {
        // Coins change in the garage, the rewards and the unlocks: the read-out counts toward the balance.
        if (moneyText != null && moneyText.valTarget != Serialization.GetCoins())
            moneyText.SetTarget(Serialization.GetCoins(), 0f, true);
    }

    void RefreshDailyRewards()
    {
        bool dailyUsed = Serialization.DidUseFreeMoneyToday();
        int adsUsed = Serialization.UsedAmountAdMoneyToday();
        if (dailyFreeMoneyButton != null) dailyFreeMoneyButton.Interactable = !dailyUsed;
        if (dailyAdMoneyButton != null) dailyAdMoneyButton.Interactable = adsUsed < maxDailyMoneyAds;
        if (dailyAdMoneyUsed != null) dailyAdMoneyUsed.Value = Math.Min(adsUsed, maxDailyMoneyAds) + "/" + maxDailyMoneyAds;
        comeBackTomorrow?.SetActive(adsUsed >= maxDailyMoneyAds && dailyUsed);
    }

    void RefreshShare()
    {
        bool used = Serialization.DidUseFreeMoneyShare();
        if (shareFreeMoney?.GetComponent<Button>() is { } b) b.Interactable = !used;
        if (shareMoneyUsed != null) shareMoneyUsed.Value = used ? "1/1" : "0/1";
    }

    // ---------- message popup ----------

    public void ShowMessage(string message)
    {
        if (txtMessage != null) txtMessage.Value = message;
        popupMessage?.SetActive(true);
    }

    public void CloseMessage() => popupMessage?.SetActive(false);

    // ---------- panels ----------

    /// <summary>Opens one of the panels of the main panel in its place.</summary>
    public void OpenPanel(SceneObject panel)
    {
        foreach (var p in subPanels) if (p != panel) p.SetActive(false);
        pnlMain?.SetActive(false);
        panel.SetActive(true);
    }

    /// <summary>Back to the main panel, the play button focused.</summary>
    public void BackToMain()
    {
        foreach (var p in subPanels) p.SetActive(false);
        pnlMain?.SetActive(true);
        playNav?.Select(UINavigationElement.Direction.None);
    }

    public void SetMoneyUI() { }

    public void Toggle(bool b)
    {
        if (canvas != null) canvas.Enabled = b;
    }

    // ---------- rewards ----------

    public void DailyFreeMoney()
    {
        if (Serialization.DidUseFreeMoneyToday()) return;
        if (dailyFreeMoneyButton != null) dailyFreeMoneyButton.Interactable = false;
        Serialization.UsedFreeMoneyToday();
        Serialization.SetCoins(Serialization.GetCoins() + DailyReward);
        RefreshDailyRewards();
    }

    /// <summary>The ad reward: a rewarded ad pays 1500 coins, up to ten a day.</summary>
    public void DailyAdMoney()
    {
        if (Serialization.UsedAmountAdMoneyToday() >= maxDailyMoneyAds) return;
        var ads = MenuAds.Of(World);
        if (!ads.IsAdReady(AdType.Rewarded)) { ShowMessage(UITrackSelection.RewardNotAvailable); return; }
        ads.ShowReward(FinishedRewardedAd, "daily_money");
    }

    public void FinishedRewardedAd()
    {
        if (Serialization.UsedAmountAdMoneyToday() >= maxDailyMoneyAds) return;
        Serialization.UsedAdMoneyToday();
        Serialization.SetCoins(Serialization.GetCoins() + AdReward);
        if (IsAlive) RefreshDailyRewards();
    }

    public void ShareFreeMoney()
    {
        UtilityUI.Share();
        Serialization.UsedFreeMoneyShare();
        Serialization.SetCoins(Serialization.GetCoins() + ShareReward);
        RefreshShare();
    }

    public void CloseControllerBindingsPopup()
    {
        Serialization.SawControllerBindings();
        pnlGamepadBindings?.SetActive(false);
        StartRoutine(Engine.Time.Routines.Delay(0.2f, () => { if (playNav != null) playNav.Select(UINavigationElement.Direction.None); }));
    }
}
