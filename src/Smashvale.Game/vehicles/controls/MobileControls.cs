using System.Numerics;
using Smashvale.Engine.Input;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Storage;
using Smashvale.Engine.UI;
using Smashvale.Game.Cameras;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles.Damage;
using Smashvale.Game.Widgets;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// The scene's on-screen driving panel: builds the controls of the chosen steering mode (touch buttons,
/// tilt or wheel), swaps in the tank and police panels, shows the speedometer, gear, nitro gauge, tank
/// crosshair and crash popup, marks the weapon buttons and cycles the driving cameras.
/// </summary>
public sealed class MobileControls : Component
{
    public enum SteerType { TouchSteer = 0, TiltToSteer = 1, Wheel = 2 }

    /// <summary>The saved steering mode.</summary>
    public const string SteeringKey = "Steering";
    /// <summary>Seconds the crash word stays, and how fast (alpha per second) it then fades.</summary>
    public const float CrashHold = 1f, CrashFade = 5f;

    [ThreadStatic] static MobileControls? instance;

    public SteerType steerType;
    /// <summary>One control set per steering mode, indexed by mode.</summary>
    public SceneObject?[] steeringControls = [];
    public SceneObject? carUI, tankUI, policeUI;
    public ITankStick? tankMove, tankAim;
    public RectTransform? rT_Tank;
    public Image? crosshair;
    public int steering;
    public Image? needle;
    public float minNeedleAngle = -20f;
    public float maxNeedleAngle = 220f;
    /// <summary>Speed (km/h) at a full gauge.</summary>
    public float speedoMeterMax = 240f;
    public AnimationCurve? lengthScale;
    public float needleRotation;
    public Text? currentSpeed, currentGear;
    public SceneObject? pnlBoostMeter;
    public RectTransform? boostNeedle;
    public Vector2 boostNeedleAngles = new(0f, -270f);
    /// <summary>The nitro button; its first child's image is the nitro gauge.</summary>
    public SceneObject? nitro;
    public SceneObject? nitro2;
    public float coolDownTime;
    /// <summary>0 the rocket button, 1 the bomb button; each one's third child is its not-owned mark.</summary>
    public Button?[] weaponsUI = [];
    public SceneObject? healthIndicator;
    public UICarPart? carBody, carEngine, carWheelFL, carWheelFR, carWheelRL, carWheelRR;
    public VCK_CarControllerV3? car;
    public UITouchInput? accelerate, brake, right, left, boost;
    public UISteeringWheel? wheel;
    public Vector3 accel;
    public float filter = 5f;
    public Text? txtCrash;
    public CanvasGroup? cGrpCrash;
    public float timerCrash;
    public bool reloadControls;
    public Vector3 gunTargetPos;
    public bool isDemolition;
    public SceneObject? weaponObject;
    public bool hasNitro;

    float tilt;
    long tiltFrame = -1;
    int shownSpeed = -1;
    string? shownGear;
    EventSubscription crashes, playerHealth;

    /// <summary>The scene's panel, found on first use and cached.</summary>
    public static MobileControls? I => SceneLookup.Find(ref instance, includeInactive: true);

    // ---------- inputs read by the player's car ----------

    public float steerInput => steerType switch
    {
        SteerType.Wheel => wheel?.steerInput ?? 0f,
        SteerType.TiltToSteer => Tilt(),
        _ => left is { pressed: true } ? -left.inputValue : right is { pressed: true } ? right.inputValue : 0f,
    };

    public float powerInput => accelerate is { pressed: true } || boost is { pressed: true } ? 1f : 0f;
    public float brakeInput => brake is { pressed: true } ? 1f : 0f;
    public float boostInput => boost is { pressed: true } ? 1f : 0f;

    // The filter steps once a frame however often the steering is read.
    float Tilt()
    {
        var clock = World.Clock;
        if (tiltFrame != clock.FrameCount)
        {
            tiltFrame = clock.FrameCount;
            tilt = SteeringTilt.Steer(ref accel, filter, Input.Acceleration, clock.FrameDelta);
        }
        return tilt;
    }

    // ---------- operations ----------

    /// <summary>Binds the panel to a car and rebuilds its controls.</summary>
    public void Setup(VCK_CarControllerV3? controller)
    {
        car = controller;
        SetupControls();
    }

    /// <summary>Shows or hides the panel's parent; when showing, binds the car and rebuilds.</summary>
    public void Toggle(bool show, VCK_CarControllerV3? controller)
    {
        (Transform.Parent?.Owner ?? Owner).SetActive(show);
        if (show) Setup(controller);
    }

    public void Disable() => Owner.SetActive(false);

    /// <summary>Rebuilds now when the panel is in the scene and shown, else the next time it is enabled.</summary>
    public void ReloadControls()
    {
        if (Owner.ActiveInHierarchy) SetupControls();
        else reloadControls = true;
    }

    protected override void OnEnable()
    {
        if (reloadControls) SetupControls();
    }

    // The panel hears the player's crashes and health while it exists, shown or not.
    protected override void OnWake()
    {
        crashes = World.Events.Subscribe((in CrashJudged e) => CrashPopup(e.Popup));
        playerHealth = World.Events.Subscribe((in PlayerHealthChanged e) => carBody?.SetColorTarget(e.BodyColor, true, CarPlayer.HitFlash));
    }

    protected override void OnDestroy()
    {
        crashes.Dispose();
        playerHealth.Dispose();
    }

    /// <summary>Refreshes the not-owned marks: 0 the rocket's, 1 the bomb's, 3 both; other values change nothing.</summary>
    public void ReloadWeaponUI(int i)
    {
        var shell = Utility.I;
        if (i is 0 or 3) ShowMark(0, !shell.isRocket);
        if (i is 1 or 3) ShowMark(1, !shell.isBomb);
    }

    void ShowMark(int button, bool notOwned)
    {
        if (button >= weaponsUI.Length || weaponsUI[button] is not { } b || b.Transform.ChildCount < 3) return;
        b.Transform.GetChild(2).Owner.SetActive(notOwned);
    }

    /// <summary>Shows the crash word for a second, then fades it out.</summary>
    public void CrashPopup(string text)
    {
        if (txtCrash != null) txtCrash.Value = text;
        if (cGrpCrash != null) cGrpCrash.Alpha = 1f;
        timerCrash = CrashHold;
    }

    public void CycleCameras() => PlayerCameraManager.I?.CycleCameras();

    /// <summary>The damage panel's icon of a car part.</summary>
    public UICarPart? PartIcon(Damage.Part part) => part switch
    {
        Damage.Part.Body => carBody,
        Damage.Part.Engine => carEngine,
        Damage.Part.Wheel_FL => carWheelFL,
        Damage.Part.Wheel_FR => carWheelFR,
        Damage.Part.Wheel_RL => carWheelRL,
        Damage.Part.Wheel_RR => carWheelRR,
        _ => null,
    };

    // ---------- rebuilding ----------

    public void SetupControls()
    {
        nitro?.SetActive(true);
        int id = car?.GetComponent<CarInfo>()?.saveID ?? -1;
        if (id == CarIds.Tank)
        {
            tankUI?.SetActive(true);
            carUI?.SetActive(false);
            policeUI?.SetActive(false);
            boost = Find<UITouchInput>("Nitro_UI");
        }
        else
        {
            tankUI?.SetActive(false);
            carUI?.SetActive(true);
            bool police = id == CarIds.Police;
            policeUI?.SetActive(police);
            if (police && policeUI?.GetComponentInChildren<UISirenButton>(true) is { } button)
                button.siren = car!.GetComponentInChildren<PoliceSiren>(true);
            steering = SavedSteering();
            steerType = (SteerType)steering;
            foreach (var set in steeringControls) set?.SetActive(false);
            if (steering < steeringControls.Length) steeringControls[steering]?.SetActive(true);
            accelerate = Find<UITouchInput>("Accelerate_UI");
            brake = Find<UITouchInput>("Brake_UI");
            boost = Find<UITouchInput>("Nitro_UI");
            if (steerType == SteerType.Wheel) wheel = World.FindObjectOfType<UISteeringWheel>();
            if (steerType == SteerType.TouchSteer)
            {
                right = Find<UITouchInput>("TurnRight");
                left = Find<UITouchInput>("TurnLeft");
            }
        }

        if (txtCrash != null) txtCrash.Value = "";
        if (cGrpCrash != null) cGrpCrash.Alpha = 0f;
        timerCrash = 0f;

        if (Utility.GetSceneName() != Utility.MainMenuScene && UtilityData.sceneMode == UtilityData.SceneMode.Demolition) ReloadWeaponUI(3);
        else weaponObject?.SetActive(false);
        if (UtilityData.sceneMode == UtilityData.SceneMode.Racing) healthIndicator?.SetActive(false);
    }

    static int SavedSteering()
    {
        int saved = Prefs.GetInt(SteeringKey, 0);
        if (saved is >= 0 and <= (int)SteerType.Wheel) return saved;
        LogOnce.Warning($"[MobileControls] \"{SteeringKey}\" holds {saved}, not a steering mode; using touch buttons.");
        return 0;
    }

    T? Find<T>(string name) where T : class => World.Find(name)?.GetComponent<T>();

    // ---------- every frame ----------

    protected override void OnFrame()
    {
        if (car == null || !car.IsAlive) return;
        var clock = World.Clock;
        float dt = clock.FrameDelta;

        bool speedometerShown = needle != null && needle.Owner.ActiveInHierarchy;
        bool tankShown = tankUI != null && tankUI.ActiveInHierarchy;
        if (Input.GetButtonDown("Y") && clock.TimeScale == 1f && speedometerShown && !tankShown) CycleCameras();

        ShowSpeed();
        if (car.useNOS && Utility.I.isBuyNitro && nitro != null && nitro.Transform.ChildCount > 0
            && nitro.Transform.GetChild(0).Owner.GetComponent<Image>() is { } gauge)
            gauge.FillAmount = car.boostMax > 0f ? car.boostCur / car.boostMax : 0f;

        timerCrash -= dt;
        if (timerCrash <= 0f && cGrpCrash != null) cGrpCrash.Alpha = Mathf.MoveTowards(cGrpCrash.Alpha, 0f, CrashFade * dt);

        PlaceCrosshair();
    }

    void ShowSpeed()
    {
        float speed = car!.speed;
        if (needle != null) needle.FillAmount = speedoMeterMax > 0f ? speed / speedoMeterMax : 0f;
        int whole = float.IsFinite(speed) ? (int)speed : 0;
        if (currentSpeed != null && whole != shownSpeed)
        {
            shownSpeed = whole;
            currentSpeed.Value = HudNumbers.Of(whole);
        }
        var gear = car.direction < 1 ? HudNumbers.ReverseGear : HudNumbers.Gear(car.currentGear + 1);
        if (currentGear != null && !ReferenceEquals(gear, shownGear))
        {
            shownGear = gear;
            currentGear.Value = gear;
        }
    }

    void PlaceCrosshair()
    {
        if (crosshair == null || rT_Tank == null) return;
        if (PlayerCameraManager.I?.cameras is not { Length: > 0 } cams || cams[0]?.cam is not { } chase) return;
        var v = chase.WorldToViewportPoint(gunTargetPos);
        var size = rT_Tank.Rect.Size;
        var rt = crosshair.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.AnchoredPosition = new Vector2(v.X * size.X - size.X / 2f, v.Y * size.Y - size.Y / 2f);
    }
}
