using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Cameras;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// The player's driving component, on every car template (the match managers take it off opponents).
/// Once a frame it writes gas, brake, steering and boost into the car's controller from the on-screen
/// panel, each value the panel leaves at 0 filled from the keyboard and gamepad, so all of them drive at
/// the same time. It also carries the camera anchors and lifts the blob shadow's anchor over the car.
/// </summary>
public sealed class CarPlayer : Component, IPlayerCarDriver
{
    /// <summary>Distance and height of the chase camera behind an ordinary car and behind the tank.</summary>
    public static readonly Vector2 ChaseCar = new(6f, 3f), ChaseTank = new(8f, 4f);
    /// <summary>Colour a damaged part's icon flashes before it eases to its state.</summary>
    public static readonly Color HitFlash = new(1f, 0.92156863f, 0.015686275f, 1f);
    /// <summary>How far <see cref="FOVCheck"/> looks.</summary>
    public const float FovCheckRadius = 100000f;

    [ThreadStatic] static CarPlayer? instance;

    // The damage zones the car had when it started: the panel shows their hits.
    readonly HashSet<CarPart> watched = [];
    EventSubscription partHits;

    public Transform? cameraFP, cameraHood, cameraWheelL, cameraWheelR, camera3rdP;
    public VCK_CarControllerV3? car_controller;
    /// <summary>The car's data: its <c>saveID</c> 90 is the tank, 32 the police car.</summary>
    public CarInfo? carInfo;
    public ITankGun? gun;
    public PlayerCamera3rdPerson? cam;
    /// <summary>This frame's inputs: x gas, y brake, z steering, w boost.</summary>
    public Vector4 input;
    public MobileControls? mobile;
    public BlobShadowManager? shadow;
    public Vector3 shadwoOffset = new(0f, 100f, 0f);
    public Vector3 shadowOriginalPos;
    public int targetLayer = PhysicsLayers.AllLayers;

    /// <summary>The player's car, found in the loaded scenes on first use and cached.</summary>
    public static CarPlayer? I => SceneLookup.Find(ref instance);

    public bool IsTank => carInfo != null && carInfo.saveID == CarIds.Tank;

    protected override void OnWake()
    {
        car_controller = GetComponent<VCK_CarControllerV3>();
        carInfo = GetComponent<CarInfo>();
        cam = PlayerCameraManager.I?.cameras is { Length: > 0 } cams ? cams[0] as PlayerCamera3rdPerson : null;
        var chase = ChaseCar;
        if (IsTank)
        {
            gun = GetComponent<ITankGun>();
            chase = ChaseTank;
        }
        if (cam != null)
        {
            cam.distance = chase.X;
            cam.height = chase.Y;
        }
        // The template's first child holds what only an opponent shows.
        if (Transform.ChildCount > 0) Transform.GetChild(0).Owner.SetActive(false);
    }

    protected override void OnStart()
    {
        UtilityData.playerTransform = Transform;
        mobile = MobileControls.I;
        shadow = World.FindObjectOfType<BlobShadowManager>();
        if (shadow?.anchor is { } anchor) shadowOriginalPos = anchor.Position;
        if (cam != null) cam.useTankCam = IsTank;
        watched.UnionWith(GetComponentsInChildren<CarPart>(includeInactive: true));
        partHits = World.Events.Subscribe((in CarPartHealthChanged e) => { if (watched.Contains(e.Part)) DamagedPart(e.Part); });
    }

    protected override void OnFrame()
    {
        if (shadow?.anchor is { } anchor) anchor.Position = Transform.Position + shadwoOffset;
        if (mobile == null || !mobile.IsAlive || car_controller == null) return;
        input = DrivingInput.Fallback(ReadPanel(mobile));
        if (IsTank)
        {
            input = DrivingInput.TankPedals(input);
            if (DrivingInput.TankFirePressed()) TankAimTap();
        }
        DrivingInput.Write(car_controller, input);
    }

    Vector4 ReadPanel(MobileControls panel)
    {
        if (!IsTank)
            return new Vector4(panel.powerInput, panel.brakeInput > 0f ? 1f : 0f, panel.steerInput, panel.boostInput);
        var move = panel.tankMove?.input ?? Vector2.Zero;
        float boost = panel.boostInput;
        if (cam != null) cam.tankInput = DrivingInput.TankAim(panel.tankAim);
        if (gun?.directedTarget is { } aim) panel.gunTargetPos = aim.Position;
        return new Vector4(move.Y != 0f ? move.Y : boost, 0f, move.X, boost);
    }

    protected override void OnDestroy()
    {
        partHits.Dispose();
        watched.Clear();
        if (Utility.quitting) return;
        if (shadow?.anchor is { } anchor && anchor.Owner.IsAlive) anchor.Position = shadowOriginalPos;
    }

    /// <summary>Fires the tank gun; the aim stick calls it on a short tap.</summary>
    public void TankAimTap() => gun?.Fire();

    /// <summary>
    /// Colours a car part's icon on the panel by the part's health: red blending to white as it is
    /// healthier, black once destroyed, after a yellow flash. Bound to every car part's health change.
    /// </summary>
    public void DamagedPart(CarPart part) => DamagedPart(part.part, part.currentHealth, part.maxHealth);

    void DamagedPart(Part part, float currentHealth, float maxHealth)
    {
        var icon = mobile?.PartIcon(part);
        if (icon == null) return;
        float g = maxHealth > 0f ? Mathf.Clamp01(currentHealth / maxHealth) : 0f;
        var target = currentHealth <= 0f ? new Color(0f, 0f, 0f, 1f) : new Color(1f, g, g, 1f);
        icon.SetColorTarget(target, true, HitFlash);
    }

    public void SendInputs(float gas, float brake, float steer, bool nitro) => DrivingInput.Send(car_controller, gas, brake, steer, nitro);

    /// <summary>The object of the first collider on <see cref="targetLayer"/> near the car, or none.</summary>
    public SceneObject? FOVCheck()
    {
        var found = new List<Collider>();
        return Physics.OverlapSphere(Transform.Position, FovCheckRadius, found, targetLayer) > 0 ? found[0].Owner : null;
    }
}
