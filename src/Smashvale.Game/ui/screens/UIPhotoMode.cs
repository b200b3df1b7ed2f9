using System.Collections;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Input;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Engine.UI;
using Smashvale.Game.Cameras;
using Smashvale.Game.Hud;
using Smashvale.Game.Match;
using Smashvale.Platform.Gallery;

namespace Smashvale.Game.Screens;

/// <summary>
/// Photo mode: time stands still, the HUD and the driving cameras step aside, and the player frames the
/// scene with the photo cameras (two sliders raise and roll the view; the stick, the mouse and touches orbit
/// it) and saves the 3-D view, without any UI, to the gallery. Leaving gives back the HUD, the cameras and
/// the time scale, and removes the screen, so the next visit builds it afresh.
/// </summary>
public sealed class UIPhotoMode : Component, IPhotoModeView
{
    public const string ResourcePath = "Canvas_PhotoMode";
    public const string FilePrefix = "SV_Screenshot", Album = "Smashvale";
    /// <summary>How far a full stick moves a slider each frame (time stands still, so not per second).</summary>
    public const float SliderStep = 0.02f;

    [ThreadStatic] static UIPhotoMode? instance;

    public SceneObject? prevCanvas;
    public SceneObject? photoCanvas;
    public SceneObject? pnlControls;
    public SceneObject? imgLoading;
    public SceneObject? pnlSuccess, pnlError;
    public Text? txtError;
    public Text? txtSuccess;
    public Slider? sldrRot, sldrHeight;
    public Camera? photoCamCurrent { get; set; }
    public Camera[] photoCams = [];
    public Transform? target { get; set; }
    public Canvas? canvas;
    public bool takingScreenshot { get; set; }
    public float timeScaleOriginal = 1f;
    /// <summary>The on-screen driving panel, out of the way while photo mode is open.</summary>
    public SceneObject? hiddenControls;

    /// <summary>The screen of the scene, made from its resource when there is none.</summary>
    public static UIPhotoMode? I
    {
        get
        {
            var found = SceneLookup.Find(ref instance, includeInactive: true);
            if (found != null || World.CurrentOrNull is not { } world) return found;
            var template = world.Resources.LoadTemplate(ResourcePath);
            if (template == null) return null;
            template.Instantiate(world, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            return SceneLookup.Find(ref instance, includeInactive: true);
        }
    }

    /// <summary>An open photo mode of the world, without making one.</summary>
    public static UIPhotoMode? Open => World.CurrentOrNull?.FindObjectOfType<UIPhotoMode>() is { IsOn: true } on ? on : null;

    public bool IsOn => photoCanvas is { ActiveSelf: true } && !quit;

    bool quit;

    public void Init(SceneObject? c)
    {
        prevCanvas = c;
        c?.SetActive(false);
        photoCanvas?.SetActive(true);
        imgLoading?.SetActive(false);
        pnlControls?.SetActive(true);
        timeScaleOriginal = World.Clock.TimeScale;
        World.Clock.TimeScale = 0f;
    }

    protected override void OnStart()
    {
        target = GameManagerBase.Instance?.playerCarTransform;
        for (int i = 1; i < photoCams.Length; i++) photoCams[i]?.Owner.SetActive(false);
        photoCamCurrent = photoCams.Length > 0 ? photoCams[0] : null;
        photoCamCurrent?.Owner.SetActive(true);
        pnlError?.SetActive(false);
        pnlSuccess?.SetActive(false);
        // The photo starts where the driving camera stood.
        if (World.Services.Get<IDrivingCameras>()?.CurrentCam is { } driving && photoCamCurrent?.Transform.Parent is { } rig)
            rig.SetPositionAndRotation(driving.Transform.Position, driving.Transform.Rotation);
    }

    protected override void OnFrame()
    {
        if (takingScreenshot) return;
        if (Input.GetButtonDown("Gas")) TakeScreenshot();
        if (Input.GetButtonDown("Cancel") || Input.GetKeyDown(Key.Escape)) { Quit(); return; }
        Nudge(sldrRot, Input.GetAxis("Horizontal"));
        Nudge(sldrHeight, Input.GetAxis("Vertical"));
    }

    static void Nudge(Slider? s, float axis)
    {
        if (s == null || axis == 0f) return;
        s.Value = Mathf.Clamp(s.Value + axis * SliderStep, s.MinValue, s.MaxValue);
    }

    public void TakeScreenshot()
    {
        if (takingScreenshot) return;
        pnlError?.SetActive(false);
        pnlSuccess?.SetActive(false);
        StartRoutine(Capture());
    }

    IEnumerator Capture()
    {
        takingScreenshot = true;
        pnlControls?.SetActive(false);
        imgLoading?.SetActive(true);
        yield return new WaitRealSeconds(0.1f);
        if (canvas != null) canvas.Enabled = false;
        yield return new WaitRealSeconds(0.1f);
        var gallery = World.Services.Get<IGalleryService>();
        if (gallery == null) Error("No gallery to save to.");
        else gallery.SaveScreenshot(FilePrefix, Album, Saved, Error);
        yield return WaitEndOfFrame.Instance;
        if (canvas != null) canvas.Enabled = true;
        yield return new WaitRealSeconds(0.5f);
    }

    /// <summary>The gallery's answer: "DENIED", "TIMEOUT", or where the photo went.</summary>
    public void Saved(string p)
    {
        if (!IsAlive) return;
        if (p == "DENIED") ShowError("Error:\nDenied write access!");
        else if (p == "TIMEOUT") ShowError("Error:\nTimed out during save!");
        else
        {
            pnlSuccess?.SetActive(true);
            if (txtSuccess != null) txtSuccess.Value = "Photo saved!\n" + System.IO.Path.GetFileName(p);
        }
        Ready();
    }

    public void Error(string e)
    {
        if (!IsAlive) return;
        Ready();
        ShowError("Error:\n" + (string.IsNullOrEmpty(e) ? "Something went wrong!" : e));
    }

    void ShowError(string text)
    {
        pnlError?.SetActive(true);
        if (txtError != null) txtError.Value = text;
    }

    void Ready()
    {
        takingScreenshot = false;
        imgLoading?.SetActive(false);
        pnlControls?.SetActive(true);
    }

    public void SwitchToCamera(int i)
    {
        if ((uint)i >= (uint)photoCams.Length || photoCams[i] is not { } next || next == photoCamCurrent) return;
        if (photoCamCurrent is { } cur)
        {
            next.Transform.SetPositionAndRotation(cur.Transform.Position, cur.Transform.Rotation);
            next.FieldOfView = cur.FieldOfView;
            next.OrthographicSize = cur.OrthographicSize;
            next.Orthographic = cur.Orthographic;
            cur.Owner.SetActive(false);
        }
        photoCamCurrent = next;
        next.Owner.SetActive(true);
    }

    public void ToggleOrtho(bool on)
    {
        if (photoCamCurrent != null) photoCamCurrent.Orthographic = on;
    }

    public void RotateAround() { }
    public void Move() { }

    public void Quit()
    {
        if (quit) return;
        quit = true;
        prevCanvas?.SetActive(true);
        photoCanvas?.SetActive(false);
        imgLoading?.SetActive(false);
        pnlControls?.SetActive(true);
        World.Clock.TimeScale = timeScaleOriginal;
        if (UIPlayer.I?.canvas is { } hud) hud.Enabled = true;
        hiddenControls?.SetActive(true);
        PlayerCameraManager.I?.Enable();
        for (int i = 1; i < photoCams.Length; i++) photoCams[i]?.Owner.SetActive(false);
        World.Destroy(Owner);
    }
}

/// <summary>The photo button of an in-game screen: opens photo mode over the game, hiding the screen's canvas.</summary>
public static class UIPhotoModeInit
{
    public static void EnterPhotoMode(SceneObject? prevCanvas)
    {
        // A second press while photo mode is open (the screen already hidden) changes nothing.
        if (UIPhotoMode.Open != null)
        {
            Log.Info("[PhotoMode] already open; ignored.");
            return;
        }
        var screen = UIPhotoMode.I;
        if (screen == null)
        {
            Log.Error($"[PhotoMode] no photo-mode screen ('{UIPhotoMode.ResourcePath}') in this game.");
            return;
        }
        screen.Init(prevCanvas?.Transform.Parent?.Owner);
        if (UIPlayer.I?.canvas is { } hud) hud.Enabled = false;
        if (Vehicles.MobileControls.I is { Owner.ActiveSelf: true } panel)
        {
            panel.Owner.SetActive(false);
            screen.hiddenControls = panel.Owner;
        }
        PlayerCameraManager.I?.Disable();
    }
}
