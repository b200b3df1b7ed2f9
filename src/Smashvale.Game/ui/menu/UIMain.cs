using System.Collections;
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Engine.UI;
using Smashvale.Game.Cameras;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Core;
using Smashvale.Game.Navigation;
using Smashvale.Game.Screens;
using Smashvale.Platform.Ads;

namespace Smashvale.Game.Menu;

/// <summary>
/// The main menu's screen: its panels, the message popup, the daily coin reward and the ad reward (1500 coins
/// each, the ad reward up to ten times a day), the share reward and the controller hint.
/// </summary>
public sealed class UIMain : Component, ITestDriveQuit, IMenuCameraTransition
{
    /// <summary>The height the driving camera starts at when a test drive begins.</summary>
    public const float TestDriveCameraHeight = 3.314574f;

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

    /// <summary>The garage camera: it follows (circles the car) while its switch is on.</summary>
    public Content.Menu.ShowroomOrbit? garageCam;
    public Vector3 garageCamPos;
    public Transform? freeDriveSceneTransitionSpawn;
    public VCK_CarControllerV3? testdriveCar;
    public bool testDriveCamTransition = true;
    public Transform? testDriveCameraStart;

    /// <summary>What the test drive hides (the title and the name), and the coin read-out it moves clear of the driving panel.</summary>
    public SceneObject[] hideInTestDrive = [];
    public RectTransform? coinsCard;
    public Vector2 coinsInTestDrive;
    Vector2 coinsInMenu;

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

    protected override void OnEnable()
    {
        World.Services.Add<ITestDriveQuit>(this);
        World.Services.Add<IMenuCameraTransition>(this);
    }

    protected override void OnDisable()
    {
        World.Services.Remove<ITestDriveQuit>(this);
        World.Services.Remove<IMenuCameraTransition>(this);
    }

    protected override void OnStart()
    {
        MobileControls.I?.Toggle(false, null);
        if (garageCam != null) garageCamPos = garageCam.Transform.Position;
        if (freeDriveSceneTransition) ResumeTestDrive();
        else if (showBindings) pnlGamepadBindingsNav?.Select(UINavigationElement.Direction.None);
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

    // ---------- test drive ----------

    public void ShowQuitTestDrivePanel()
    {
        if (pnlQuitTestDrive is { ActiveSelf: false }) pnlQuitTestDrive.SetActive(true);
    }

    /// <summary>Starts (true) or ends (false) driving the shown car in the showroom itself.</summary>
    public void TestDrive(bool b)
    {
        var garage = World.Services.Get<IGarageTestDrive>();
        var cams = PlayerCameraManager.I;
        if (b)
        {
            var car = garage?.TestDrive(true);
            if (car == null) return;
            pnlTestDrive?.SetActive(true);
            pnlMain?.SetActive(false);
            ShowMenuFrame(false);
            MobileControls.I?.Toggle(true, car);
            testdriveCar = car;
            if (testDriveCamTransition) StartRoutine(CameraGlide(car));
            return;
        }
        pnlQuitTestDrive?.SetActive(false);
        pnlTestDrive?.SetActive(false);
        pnlMain?.SetActive(true);
        ShowMenuFrame(true);
        garage?.TestDrive(false);
        MobileControls.I?.Toggle(false, null);
        StopAllRoutines();
        if (garageCam != null)
        {
            garageCam.Owner.SetActive(true);
            garageCam.Transform.Position = garageCamPos;
            garageCam.update = true;
        }
        cams?.TestDriveCam(false, null, null!, null!);
        testdriveCar = null;
        playNav?.Select(UINavigationElement.Direction.None);
    }

    void ShowMenuFrame(bool menu)
    {
        foreach (var o in hideInTestDrive) o.SetActive(menu);
        if (coinsCard == null) return;
        if (!menu) coinsInMenu = coinsCard.AnchoredPosition;
        coinsCard.AnchoredPosition = menu ? coinsInMenu : coinsInTestDrive;
    }

    /// <summary>Back from a map through a travel zone: the test drive goes on at the arrival point, with no glide.</summary>
    void ResumeTestDrive()
    {
        testDriveCamTransition = false;
        TestDrive(true);
        if (testdriveCar != null && freeDriveSceneTransitionSpawn != null)
            testdriveCar.Transform.SetPositionAndRotation(freeDriveSceneTransitionSpawn.Position, freeDriveSceneTransitionSpawn.Rotation);
        if (testdriveCar != null && StartDrivingCamera(testdriveCar) is { } driving)
        {
            driving.Enabled = false;
            HandOver(driving);
            PlayerCameraManager.I?.SetPlayerCar(testdriveCar.Transform);
        }
        testDriveCamTransition = true;
    }

    /// <summary>Stops the garage camera and starts the driving cameras at their start pose; answers the first driving camera.</summary>
    Camera? StartDrivingCamera(VCK_CarControllerV3 car)
    {
        var cams = PlayerCameraManager.I;
        if (cams == null || garageCam == null || testDriveCameraStart == null) return null;
        garageCam.update = false;
        var p = testDriveCameraStart.Position;
        testDriveCameraStart.Position = new Vector3(p.X, TestDriveCameraHeight, p.Z);
        cams.TestDriveCam(true, garageCam.GetComponent<Camera>(), car.Transform, testDriveCameraStart);
        return cams.cameras.Length > 0 ? cams.cameras[0].cam : null;
    }

    /// <summary>The garage camera flies onto the driving camera, faster as it goes, then hands the view over.</summary>
    IEnumerator CameraGlide(VCK_CarControllerV3 car)
    {
        var driving = StartDrivingCamera(car);

        if (driving == null || garageCam == null) yield break;
        driving.Enabled = false;
        var g = garageCam.Transform;
        float v = Vector3.Distance(g.Position, driving.Transform.Position);
        while (Vector3.Distance(g.Position, driving.Transform.Position) > 0.1f)
        {
            float dt = World.Clock.FrameDelta;
            v += dt * 5f;
            var target = driving.Transform.Position;
            g.Position = Engine.MathX.Mathf.MoveTowards(g.Position, target, dt * v);
            g.LookAt(target + driving.Transform.Forward * 3f);
            yield return WaitEndOfFrame.Instance;
        }
        HandOver(driving);
    }

    void HandOver(Camera driving)
    {
        driving.Enabled = true;
        if (garageCam?.GetComponent<Camera>() is { } garage)
        {
            driving.FieldOfView = garage.FieldOfView;
            garageCam.Owner.SetActive(false);
        }
    }

    public void CancelCameraTransition()
    {
        StopAllRoutines();
        if (PlayerCameraManager.I is { cameras.Length: > 0 } cams && cams.cameras[0].cam is { } driving) HandOver(driving);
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
