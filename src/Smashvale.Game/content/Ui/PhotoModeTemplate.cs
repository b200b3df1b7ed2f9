/*
 * Lays out the photo-mode interface and its camera rig in code and ties both to one UIPhotoMode
 * component. Register files the shared template under UIPhotoMode.ResourcePath; Build then works
 * on the root object it is given, adding the screen component early and filling its fields as each
 * piece is made. The buttons and the toggle call straight into that component, while the two
 * sliders drive PhotoModeCameraControls. The order matters: Cameras runs last because it reads the
 * sliders already stored on the screen.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Cameras;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Content.Menu;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Screens;

namespace Smashvale.Game.Content.Ui;

/// <summary>
/// The photo-mode canvas, a resource made on the first visit of a scene: the controls (height and roll
/// sliders, take photo, two cameras, an orthographic switch, back), the busy and result panels, and the
/// photo cameras on the orbiting rig.
/// </summary>
public static class PhotoModeTemplate
{
    /// <summary>
    /// Lower than the 1000 that UtilityTemplate gives its loading screen, so the loading screen
    /// still draws over photo mode.
    /// </summary>
    public const int SortOrder = 200;
    /// <summary>
    /// Display text only: it binds no input, so a change of controls has to be repeated here by
    /// hand.
    /// </summary>
    public const string Hint = "Enter / A: photo     Arrows / left stick: roll and height     Drag, IJKL or right stick: orbit and zoom     Backspace / B: back";

    /// <summary>
    /// One instance can serve several worlds, because Build keeps no static state and hangs what it
    /// makes under the root it receives.
    /// </summary>
    public static readonly ObjectTemplate Template = new(UIPhotoMode.ResourcePath, Build);

    public static void Register(World world) => world.Resources.RegisterTemplate(UIPhotoMode.ResourcePath, Template);

    static void Build(SceneObject root)
    {
        var canvas = UiParts.Canvas(root, SortOrder);
        root.AddComponent<RectTransform>(r => r.Stretch());
        // Added before the controls, because the buttons and the toggle bind to this very instance
        // and the later steps write their parts into its fields.
        var screen = root.AddComponent<UIPhotoMode>();
        screen.canvas = canvas;

        var panel = UiBuild.Fill("PhotoCanvas", root.Transform);
        screen.photoCanvas = panel.Owner;
        // Title, card and hint go under this node, the busy and result panels under its parent, so
        // the controls can be hidden on their own while a message stays up.
        var controls = UiBuild.Fill("Controls", panel.Transform);
        screen.pnlControls = controls.Owner;

        var title = UiBuild.Pinned("Title", controls.Transform, UiBuild.TopLeft, new Vector2(150f, -40f), new Vector2(260f, 50f));
        HudKit.Panel(title, new Vector2(260f, 50f), HudKit.Ink, 12f);
        UiBuild.Text(UiBuild.Fill("Caption", title.Transform), "PHOTO MODE", 28f, HudKit.Flame);

        var card = UiBuild.Pinned("Card", controls.Transform, UiBuild.RightCentre, new Vector2(-180f, 0f), new Vector2(320f, 470f));
        HudKit.Panel(card, new Vector2(320f, 470f), HudKit.Ink, 18f);
        // A slider row takes 80 of height, its track lying 40 below its caption, so the second row
        // starts at -40 - 80 = -120.
        screen.sldrHeight = Slider(card.Transform, "Height", "Height", -40f);
        screen.sldrRot = Slider(card.Transform, "Rotation", "Roll", -120f);
        var size = new Vector2(280f, 54f);
        MenuKit.Button("TakePhoto", card.Transform, UiBuild.TopCentre, new Vector2(0f, -200f), size, "Take Photo", HudKit.Flame, screen.TakeScreenshot, 26f);
        // Two buttons 135 wide with centres 144 apart leave a gap of 9 and span 279, just inside
        // the 280 of the full-width buttons.
        var half = new Vector2(135f, 50f);
        MenuKit.Button("Camera1", card.Transform, UiBuild.TopCentre, new Vector2(-72f, -265f), half, "Camera 1", MenuKit.ButtonColour, () => screen.SwitchToCamera(0), 22f);
        MenuKit.Button("Camera2", card.Transform, UiBuild.TopCentre, new Vector2(72f, -265f), half, "Camera 2", MenuKit.ButtonColour, () => screen.SwitchToCamera(1), 22f);
        Toggle(card.Transform, screen, -330f);
        MenuKit.Button("Back", card.Transform, UiBuild.TopCentre, new Vector2(0f, -400f), size, "Back", MenuKit.ButtonColour, screen.Quit, 26f);

        var hint = UiBuild.Pinned("Hint", controls.Transform, UiBuild.BottomCentre, new Vector2(0f, 24f), new Vector2(1240f, 34f));
        HudKit.Panel(hint, new Vector2(1240f, 34f), HudKit.Ink, 10f);
        UiBuild.Text(UiBuild.Fill("Text", hint.Transform), Hint, 18f, HudKit.Muted);

        var loading = UiBuild.Pinned("Loading", panel.Transform, UiBuild.Centre, Vector2.Zero, new Vector2(240f, 70f));
        HudKit.Panel(loading, new Vector2(240f, 70f), HudKit.Ink, 14f);
        UiBuild.Text(UiBuild.Fill("Text", loading.Transform), "Saving...", 30f, HudKit.Chalk);
        screen.imgLoading = loading.Owner;

        // Both results take the same spot, so they are meant to be shown one at a time.
        screen.pnlSuccess = Result(panel.Transform, "Success", new Color(0.12f, 0.45f, 0.2f, 0.9f), out screen.txtSuccess);
        screen.pnlError = Result(panel.Transform, "Error", new Color(0.55f, 0.12f, 0.1f, 0.9f), out screen.txtError);

        // Hung from the root rather than the panel, so hiding photoCanvas leaves the rig and its
        // cameras active.
        Cameras(root.Transform, screen);
    }

    /// <summary>
    /// The slider's value is a fraction from 0 to 1, so a listener has to turn it into its own
    /// units.
    /// </summary>
    static Slider Slider(Transform card, string name, string caption, float y)
    {
        UiBuild.Text(UiBuild.Pinned(name + "Caption", card, UiBuild.TopCentre, new Vector2(0f, y), new Vector2(280f, 30f)), caption, 22f, HudKit.Chalk, TextAnchor.MiddleLeft);
        var track = UiBuild.Pinned(name, card, UiBuild.TopCentre, new Vector2(0f, y - 40f), new Vector2(280f, 24f));
        HudKit.Panel(track, new Vector2(280f, 24f), new Color(0.02f, 0.02f, 0.03f, 0.9f), 12f);
        // The track is the slider's target graphic and has to accept raycasts to be dragged; the
        // Image is the one HudKit.Panel has just put there.
        track.Owner.GetComponent<Image>()!.RaycastTarget = true;
        // An inset of 4 on each side leaves 280 - 8 = 272 by 24 - 8 = 16, the size given to the
        // fill's panel; change them together.
        var area = HudKit.Inset("Fill Area", track.Transform, 4f);
        var fill = UiBuild.Fill("Fill", area.Transform);
        HudKit.Panel(fill, new Vector2(272f, 16f), HudKit.Flame, 8f);
        // Anchored over the full height of the area, so the 12 is added to it: 16 + 12 = 28, equal
        // to the width, which keeps the disc round.
        var handle = UiBuild.Element("Handle", area.Transform, Vector2.Zero, new Vector2(0f, 1f), UiBuild.Centre, Vector2.Zero, new Vector2(28f, 12f));
        UiBuild.Image(handle, HudArt.Disc, HudKit.Chalk);
        return track.Owner.AddComponent<Slider>(s =>
        {
            s.MinValue = 0f;
            s.MaxValue = 1f;
            s.FillRect = fill;
            s.HandleRect = handle;
            s.TargetGraphic = track.Owner.GetComponent<Image>();
        });
    }

    static void Toggle(Transform card, UIPhotoMode screen, float y)
    {
        var row = UiBuild.Pinned("Orthographic", card, UiBuild.TopCentre, new Vector2(0f, y), new Vector2(280f, 40f));
        var box = UiBuild.Pinned("Box", row.Transform, UiBuild.LeftCentre, new Vector2(20f, 0f), new Vector2(34f, 34f));
        var boxImage = HudKit.Panel(box, new Vector2(34f, 34f), MenuKit.ButtonColour, 8f);
        boxImage.RaycastTarget = true;
        // The inset of 7 turns the 34 box into 34 - 14 = 20, which the check's panel size has to
        // match.
        var check = HudKit.Inset("Check", box.Transform, 7f);
        var checkImage = HudKit.Panel(check, new Vector2(20f, 20f), HudKit.Flame, 5f);
        UiBuild.Text(UiBuild.Pinned("Caption", row.Transform, UiBuild.LeftCentre, new Vector2(160f, 0f), new Vector2(220f, 40f)), "Orthographic", 22f, HudKit.Chalk, TextAnchor.MiddleLeft);
        var toggle = box.Owner.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = boxImage;
            t.Checkmark = checkImage;
            t.IsOn = false;
        });
        // Subscribed after IsOn is set, so the starting value does not reach ToggleOrtho during
        // the build.
        toggle.OnValueChanged.AddListener(screen.ToggleOrtho);
    }

    /// <summary>
    /// Returns the panel object for showing and hiding, and hands out its text separately so that
    /// the message can be written later.
    /// </summary>
    static SceneObject Result(Transform parent, string name, Color colour, out Text text)
    {
        // Left of the controls card, so that an answer never covers a slider.
        var rt = UiBuild.Pinned(name, parent, UiBuild.TopCentre, new Vector2(-170f, -120f), new Vector2(440f, 96f));
        HudKit.Panel(rt, new Vector2(440f, 96f), colour, 14f);
        text = UiBuild.Text(UiBuild.Fill("Text", rt.Transform), "", 20f, HudKit.Chalk);
        text.Wrap = true;
        return rt.Owner;
    }

    static void Cameras(Transform root, UIPhotoMode screen)
    {
        var rig = new SceneObject("PhotoCameras");
        rig.Transform.SetParent(root, false);
        var control = rig.AddComponent<PhotoModeCameraControls>(c =>
        {
            c.pm = screen;
            c.slOffsetHeight = screen.sldrHeight;
            c.slOffsetRotation = screen.sldrRot;
            c.swipeSensitivity = new Vector2(0.3f, 0.02f);
            c.pinchSensitivity = 20f;
            // The starting height of 2.5 and distance of 8 lie within these limits; keep them
            // inside when changing either.
            c.minMaxHeight = new Vector2(0.5f, 8f);
            c.minMaxDistance = new Vector2(3f, 20f);
            c.distance = 8f;
            c.height = 2.5f;
        });
        screen.sldrHeight?.OnValueChanged.AddListener(control.OffsetHeightChanged);
        screen.sldrRot?.OnValueChanged.AddListener(control.OffsetRotationChanged);
        var cams = new Camera[2];
        for (int i = 0; i < cams.Length; i++)
        {
            var o = new SceneObject("PhotoCamera" + i);
            // Both cameras keep a zero local offset and so move with the rig as one.
            o.Transform.SetParent(rig.Transform, false);
            cams[i] = o.AddComponent<Camera>(c =>
            {
                c.Background = CameraRig.Sky;
                c.NearClip = 0.1f;
                c.FarClip = 1500f;
                c.FieldOfView = 60f;
                c.Depth = 10f;
            });
        }
        screen.photoCams = cams;
    }
}
