using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Weapons;
using Smashvale.Game.Widgets;
using static Smashvale.Game.Content.Scenes.UiBuild;

namespace Smashvale.Game.Content.Scenes;

/// <summary>
/// The on-screen driving panel of the driving scenes: pedals and nitro on the right, the steering set of
/// each mode on the left (arrows, tilt, wheel), the speedometer in the middle, the damage panel, weapons,
/// siren and camera button at the top, the tank's crosshair over everything. The mouse works it as a finger.
/// </summary>
public static class DrivingPanel
{
    public const string ObjectName = "MobileControls";

    static readonly Color Glass = new(0.08f, 0.1f, 0.14f, 0.55f);
    static readonly Color GasGreen = new(0.35f, 0.9f, 0.45f, 0.92f);
    static readonly Color BrakeRed = new(0.95f, 0.32f, 0.3f, 0.92f);
    static readonly Color NitroBlue = new(0.25f, 0.55f, 1f, 0.9f);
    static readonly Color Needle = new(1f, 0.55f, 0.1f, 1f);
    static readonly Color Ink = new(0.96f, 0.97f, 1f, 1f);
    static readonly Color Soft = new(1f, 1f, 1f, 0.75f);

    /// <summary>
    /// Builds the panel under <paramref name="canvas"/> and returns it, not yet bound to a car. Its controls lie above
    /// the ad banner (see <see cref="UiBuild.BannerFreeLayout"/>); the tank's set alone covers the whole screen, as its
    /// crosshair marks where the gun points on it.
    /// </summary>
    public static MobileControls Build(Canvas canvas)
    {
        var root = Fill(ObjectName, canvas.Transform);
        var t = BannerFreeLayout(root.Transform).Transform;

        var carUI = Fill("CarUI", t);
        var accelerate = TouchButton("Accelerate_UI", carUI.Transform, BottomRight, new Vector2(-36f, 36f), new Vector2(124f, 210f), HudArt.Pedal, GasGreen, "GAS");
        TouchButton("Brake_UI", carUI.Transform, BottomRight, new Vector2(-180f, 36f), new Vector2(112f, 150f), HudArt.Pedal, BrakeRed, "BRAKE");

        var steerTouch = Fill("SteerTouch", t);
        TouchButton("TurnLeft", steerTouch.Transform, BottomLeft, new Vector2(36f, 40f), new Vector2(140f, 140f), HudArt.ArrowLeft, Soft, "");
        TouchButton("TurnRight", steerTouch.Transform, BottomLeft, new Vector2(196f, 40f), new Vector2(140f, 140f), HudArt.ArrowRight, Soft, "");
        var steerTilt = Fill("SteerTilt", t);
        Text(Pinned("TiltHint", steerTilt.Transform, BottomLeft, new Vector2(40f, 60f), new Vector2(260f, 40f)), "Tilt to steer", 22f, Soft, TextAnchor.MiddleLeft);
        var steerWheel = Fill("SteerWheel", t);
        var wheelRt = Element("Wheel_UI", steerWheel.Transform, new Vector2(0.02f, 0.04f), new Vector2(0.24f, 0.43f), Centre, Vector2.Zero, Vector2.Zero);
        Image(wheelRt, HudArt.Wheel, Soft);
        var wheel = wheelRt.Owner.AddComponent<UISteeringWheel>(w => w.wheel = wheelRt);
        // Binding a car shows the set of its steering mode; the tank shows none.
        foreach (var set in new[] { steerTouch, steerTilt, steerWheel }) set.Owner.SetActive(false);

        var nitroRt = Pinned("Nitro_UI", t, BottomRight, new Vector2(-54f, 268f), new Vector2(96f, 96f));
        var gaugeRt = Fill("Gauge", nitroRt.Transform);
        // The ring fills from the bottom up as the nitro tank does.
        var gauge = Image(gaugeRt, HudArt.Ring, new Color(0.4f, 0.95f, 1f, 1f));
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Vertical;
        gauge.FillOrigin = FillOrigin.Bottom;
        gauge.FillAmount = 0f;
        var nitroFace = Element("Face", nitroRt.Transform, new Vector2(0.12f), new Vector2(0.88f), Centre, Vector2.Zero, Vector2.Zero);
        Image(nitroFace, HudArt.Disc, NitroBlue);
        Label("Label", nitroFace.Transform, "N2O", 22f, Ink);
        nitroRt.Owner.AddComponent<UITouchInput>();

        var speedo = Pinned("Speedometer", t, BottomRight, new Vector2(-316f, 16f), new Vector2(190f, 190f));
        Image(Fill("Dial", speedo.Transform), HudArt.Disc, Glass);
        // The gauge is an arc over the top, revealed from its left end as the speed rises.
        Image(Fill("Track", speedo.Transform), HudArt.Arc, new Color(1f, 1f, 1f, 0.22f));
        var needle = Image(Fill("Needle", speedo.Transform), HudArt.Arc, Needle);
        needle.Type = ImageType.Filled;
        needle.FillMethod = FillMethod.Horizontal;
        needle.FillOrigin = FillOrigin.Left;
        needle.FillAmount = 0f;
        var speed = Text(Pinned("Speed", speedo.Transform, Centre, new Vector2(0f, 16f), new Vector2(180f, 64f)), "0", 54f, Ink);
        Text(Pinned("Unit", speedo.Transform, Centre, new Vector2(0f, -24f), new Vector2(120f, 26f)), "km/h", 20f, Soft);
        var gear = Text(Pinned("Gear", speedo.Transform, Centre, new Vector2(0f, -56f), new Vector2(140f, 30f)), "Gear 1", 22f, Needle);

        var crashRt = Pinned("CrashPopup", t, TopCentre, new Vector2(0f, -120f), new Vector2(700f, 90f));
        var crashGroup = crashRt.Owner.AddComponent<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
        var crashText = Text(crashRt, "", 72f, new Color(1f, 0.86f, 0.15f, 1f));

        var health = HealthPanel(t, out var parts);
        var weapons = Weapons(t, out var weaponButtons, out _);

        var policeUI = Fill("PoliceUI", t);
        var sirenRt = Pinned("Siren_UI", policeUI.Transform, TopRight, new Vector2(-30f, -136f), new Vector2(90f, 90f));
        var siren = sirenRt.Owner.AddComponent<UISirenButton>();
        Button(sirenRt, HudArt.Disc, new Color(0.2f, 0.35f, 1f, 0.9f), siren.ToggleSiren);
        Label("Label", sirenRt.Transform, "SIREN", 18f, Ink);

        var tankUI = Fill("TankUI", root.Transform);
        var crosshairRt = Pinned("Crosshair", tankUI.Transform, Centre, Vector2.Zero, new Vector2(64f, 64f));
        var crosshair = Image(crosshairRt, HudArt.Crosshair, new Color(1f, 0.3f, 0.2f, 0.9f));
        var tankMove = Stick("MoveStick", tankUI, new Vector2(0.01f, 0f), new Vector2(0.17f, 0f), "DRIVE");
        var tankAim = Stick("AimStick", tankUI, new Vector2(0.84f, 0f), new Vector2(0.995f, 0f), "AIM  tap: FIRE");
        Text(Pinned("TankKeys", tankUI.Transform, TopCentre, new Vector2(0f, -104f), new Vector2(640f, 44f)),
            "Tank: W/S drive, A/D turn\nI/J/K/L or right stick: aim   Space, R3 or a tap on AIM: fire", 16f, new Color(1f, 1f, 1f, 0.6f));

        // Along the bottom, in the gap between the steering arrows and the speedometer.
        Text(Pinned("KeysHint", t, BottomLeft, new Vector2(356f, 10f), new Vector2(400f, 44f)),
            "W/S or arrows: gas and brake   A/D: steer\nShift: nitro   C: camera", 16f, new Color(1f, 1f, 1f, 0.6f));

        MobileControls? panel = null;
        var cameraRt = Pinned("CameraButton", t, TopRight, new Vector2(-30f, -30f), new Vector2(90f, 90f));
        Button(cameraRt, HudArt.Disc, Glass, () => panel?.CycleCameras());
        Label("Label", cameraRt.Transform, "CAM", 22f, Ink);

        panel = root.Owner.AddComponent<MobileControls>(m =>
        {
            m.steeringControls = [steerTouch.Owner, steerTilt.Owner, steerWheel.Owner];
            m.carUI = carUI.Owner;
            m.tankUI = tankUI.Owner;
            m.policeUI = policeUI.Owner;
            m.rT_Tank = tankUI;
            m.crosshair = crosshair;
            m.tankMove = tankMove;
            m.tankAim = tankAim;
            m.needle = needle;
            m.currentSpeed = speed;
            m.currentGear = gear;
            m.nitro = nitroRt.Owner;
            m.weaponsUI = weaponButtons;
            m.weaponObject = weapons.Owner;
            m.healthIndicator = health.Owner;
            (m.carBody, m.carEngine, m.carWheelFL, m.carWheelFR, m.carWheelRL, m.carWheelRR) = (parts[0], parts[1], parts[2], parts[3], parts[4], parts[5]);
            m.txtCrash = crashText;
            m.cGrpCrash = crashGroup;
            m.wheel = wheel;
            m.accelerate = accelerate;
        });
        return panel;
    }

    /// <summary>A tank stick: its square area along the bottom edge between the two anchors' x, a ring, a knob and a caption.</summary>
    static Joystick Stick(string name, RectTransform tankUI, Vector2 from, Vector2 to, string caption)
    {
        var area = Element(name, tankUI.Transform, from, new Vector2(to.X, 0.3f), Centre, Vector2.Zero, Vector2.Zero);
        Image(Fill("Ring", area.Transform), HudArt.Ring, new Color(1f, 1f, 1f, 0.35f));
        Text(Pinned("Caption", area.Transform, TopCentre, new Vector2(0f, 18f), new Vector2(260f, 24f)), caption, 17f, Soft);
        var knob = Element(name + "Knob", tankUI.Transform, Vector2.Zero, Vector2.Zero, Centre, Vector2.Zero, new Vector2(86f, 86f));
        Image(knob, HudArt.Disc, new Color(1f, 1f, 1f, 0.55f));
        return area.Owner.AddComponent<Joystick>(j => { j.area = area; j.stick = knob; j.rT = tankUI; });
    }

    static UITouchInput TouchButton(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, Sprite sprite, Color color, string label)
    {
        var rt = Pinned(name, parent, anchor, offset, size);
        Image(rt, sprite, color);
        if (label.Length > 0) Label("Label", rt.Transform, label, 20f, new Color(0.05f, 0.06f, 0.08f, 0.9f));
        return rt.Owner.AddComponent<UITouchInput>();
    }

    /// <summary>The car seen from above: body, engine at the front, four wheels; each tinted by its health.</summary>
    static RectTransform HealthPanel(Transform parent, out UICarPart[] parts)
    {
        var panel = Pinned("HealthIndicator", parent, TopLeft, new Vector2(24f, -24f), new Vector2(96f, 150f));
        Image(panel, HudArt.Panel, Glass).PreserveAspect = false;
        UICarPart Part(string name, Vector2 centre, Vector2 size, Sprite sprite)
        {
            var rt = Element(name, panel.Transform, Centre, Centre, Centre, centre, size);
            Image(rt, sprite, Color.White).PreserveAspect = false;
            return rt.Owner.AddComponent<UICarPart>();
        }
        var body = Part("Body", new Vector2(0f, -6f), new Vector2(46f, 104f), HudArt.Panel);
        var engine = Part("Engine", new Vector2(0f, 30f), new Vector2(30f, 24f), HudArt.Panel);
        var fl = Part("WheelFL", new Vector2(-30f, 28f), new Vector2(14f, 28f), HudArt.Panel);
        var fr = Part("WheelFR", new Vector2(30f, 28f), new Vector2(14f, 28f), HudArt.Panel);
        var rl = Part("WheelRL", new Vector2(-30f, -40f), new Vector2(14f, 28f), HudArt.Panel);
        var rr = Part("WheelRR", new Vector2(30f, -40f), new Vector2(14f, 28f), HudArt.Panel);
        parts = [body, engine, fl, fr, rl, rr];
        return panel;
    }

    /// <summary>
    /// The rocket, bomb and shield buttons with their keys written beside them. Each button's children:
    /// 0 icon, 1 label, 2 the corner badge shown while the weapon is not owned ("+"), 3 the cool-down fill, 4 its keys.
    /// </summary>
    static RectTransform Weapons(Transform parent, out Button?[] buttons, out Button shield)
    {
        var group = Pinned("Weapons", parent, LeftCentre, new Vector2(24f, 30f), new Vector2(84f, 284f));
        Button Weapon(string name, Vector2 offset, string label, Color color, string key)
        {
            var rt = Element(name, group.Transform, TopCentre, TopCentre, TopCentre, offset, new Vector2(84f, 84f));
            Image(Fill("Icon", rt.Transform), HudArt.Disc, color);
            Label("Label", rt.Transform, label, 18f, Ink);
            // A badge on the button's corner rather than a cover over it, so the caption stays readable.
            var mark = Element("NotOwned", rt.Transform, TopRight, TopRight, new Vector2(0.5f, 0.5f), new Vector2(-12f, -12f), new Vector2(36f, 36f));
            Image(mark, HudArt.Disc, new Color(0.3f, 0.75f, 0.35f, 1f));
            Label("Plus", mark.Transform, "+", 30f, Ink);
            var cooldown = Image(Fill("Cooldown", rt.Transform), HudArt.Disc, new Color(0f, 0f, 0f, 0.55f));
            cooldown.Type = ImageType.Filled;
            cooldown.FillMethod = FillMethod.Radial360;
            cooldown.FillAmount = 0f;
            // The key and pad button, written beside the button.
            Text(Element("Key", rt.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(80f, 24f)), key, 16f, Soft, TextAnchor.MiddleLeft);
            // The match binds the click (the weapon manager and the cool-down); elsewhere the button does nothing.
            var b = rt.Owner.AddComponent<Button>();
            b.TargetGraphic = rt.Transform.GetChild(0).Owner.GetComponent<Image>();
            return b;
        }
        buttons =
        [
            Weapon("Rocket", Vector2.Zero, "ROCKET", new Color(0.95f, 0.45f, 0.2f, 0.9f), WeaponKeys.RocketHint),
            Weapon("Bomb", new Vector2(0f, -100f), "BOMB", new Color(0.3f, 0.3f, 0.32f, 0.9f), WeaponKeys.BombHint),
        ];
        shield = Weapon("Shield", new Vector2(0f, -200f), "SHIELD", new Color(0.25f, 0.6f, 1f, 0.9f), WeaponKeys.ShieldHint);
        // The shield is granted by its first press and has no "not owned" mark of its own.
        shield.Transform.GetChild(2).Owner.SetActive(false);
        return group;
    }
}
