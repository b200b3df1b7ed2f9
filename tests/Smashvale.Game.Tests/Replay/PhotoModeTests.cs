/*
 * Covers photo mode from entering it to the saved file. PhotoModeTests runs a demolition match,
 * opens the photo screen over it and checks what it hides, how it restores time, and how it shows
 * the gallery's answers. There the gallery is a double that holds the callbacks, so a test decides
 * when and how a save ends. PicturesFolderGalleryTests then takes the folder-based gallery on its
 * own, for file names, album folders, the time limit and the case without a window.
 */
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Game.Cameras;
using Smashvale.Game.Screens;
using Smashvale.Game.Tests.Match;
using Smashvale.Platform.Gallery;

namespace Smashvale.Game.Tests.Replay;

public sealed class PhotoModeTests
{
    /// <summary>A gallery that keeps each save's answer for the test to give.</summary>
    sealed class HeldGallery : IGalleryService
    {
        /// <summary>
        /// The callbacks are kept and not called, which leaves the photo screen waiting until a
        /// test invokes one of them.
        /// </summary>
        public readonly List<(string prefix, string album, Action<string> saved, Action<string> failed)> Saves = [];
        /// <summary>Whether the photo-mode canvas was drawing when the save was asked for.</summary>
        public bool uiOnAtSave;

        public void SaveScreenshot(string fileNamePrefix, string album, Action<string> saved, Action<string> failed)
        {
            // Read at the moment of the request, since the canvas is switched on again later.
            // Without a photo screen or canvas the answer is false, so a test must also check that
            // a save was requested.
            uiOnAtSave = World.Current.FindObjectOfType<UIPhotoMode>()?.canvas?.Enabled ?? false;
            Saves.Add((fileNamePrefix, album, saved, failed));
        }
    }

    /// <summary>
    /// The gallery already registered is removed before the double is added, so that looking up the
    /// service finds the double. The caller owns the rig and must dispose it.
    /// </summary>
    static (DemolitionRig rig, HeldGallery gallery) Match()
    {
        var rig = new DemolitionRig(opponents: 2);
        var gallery = new HeldGallery();
        var world = rig.World;
        world.Services.Remove(world.Services.Get<IGalleryService>()!);
        world.Services.Add<IGalleryService>(gallery);
        rig.RunCountdown();
        return (rig, gallery);
    }

    /// <summary>
    /// Pauses first, so photo mode opens over a time scale of 0, then runs one frame before the
    /// screen is looked up. Entering straight from play is tested separately.
    /// </summary>
    static UIPhotoMode Enter(DemolitionRig rig)
    {
        rig.Match.PauseGame(true);
        UIPhotoModeInit.EnterPhotoMode(rig.Match.uiP!.Owner);
        rig.Host.Frame();
        return rig.World.FindObjectOfType<UIPhotoMode>()!;
    }

    [Fact]
    public void Photo_mode_from_the_pause_screen_hides_the_HUD_and_driving_cameras_and_gives_them_back_paused()
    {
        var (rig, _) = Match();
        // A variable from a deconstructed tuple cannot be declared with using, so this second name
        // is what disposes the rig at the end of the test.
        using var _r = rig;
        var photo = Enter(rig);
        Assert.False(rig.Hud.Owner.ActiveSelf);
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        // The scale found on entry is the pause's 0, which is why quitting leads back to a game
        // that is still paused.
        Assert.Equal(0f, photo.timeScaleOriginal);
        Assert.Same(rig.Match.playerCarTransform, photo.target);
        Assert.True(photo.photoCamCurrent!.IsActiveAndEnabled);
        Assert.False(PlayerCameraManager.I!.cameras[0].cam!.IsActiveAndEnabled);

        photo.Quit();
        rig.Host.Frame();
        Assert.True(rig.Hud.Owner.ActiveSelf);
        Assert.True(rig.Match.uiP!.Owner.ActiveInHierarchy, "back on the pause screen");
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        Assert.True(PlayerCameraManager.I!.cameras[0].cam!.IsActiveAndEnabled);
        Assert.Null(rig.World.FindObjectOfType<UIPhotoMode>(includeInactive: true));
    }

    [Fact]
    public void Entering_during_play_and_again_while_open_still_restores_normal_time()
    {
        var (rig, _) = Match();
        using var _r = rig;
        UIPhotoModeInit.EnterPhotoMode(rig.Hud.Owner.Transform.Children[0].Owner);
        // The second call meets a clock already stopped by the first. If it took that 0 as the
        // scale to restore, the game would stay frozen after Quit; one screen and a scale of 1
        // show that it does not.
        UIPhotoModeInit.EnterPhotoMode(rig.Hud.Owner.Transform.Children[0].Owner);
        rig.Host.Frame();
        var photo = Assert.Single(rig.World.FindObjectsOfType<UIPhotoMode>(includeInactive: true));
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        photo.Quit();
        Assert.Equal(1f, rig.World.Clock.TimeScale);
    }

    [Fact]
    public void A_photo_hides_the_controls_and_the_canvas_asks_the_gallery_once_and_shows_its_answer()
    {
        var (rig, gallery) = Match();
        using var _r = rig;
        var photo = Enter(rig);
        using var input = new ScriptedInputSource(rig.World);
        input.HoldButton(GamepadButton.RightTrigger).ReleaseButton(GamepadButton.RightTrigger, 1);
        rig.Host.Frame();
        Assert.True(photo.takingScreenshot);
        Assert.False(photo.pnlControls!.ActiveSelf);
        Assert.True(photo.imgLoading!.ActiveSelf);
        photo.TakeScreenshot();   // ignored while one is under way
        // The request follows some time after the button press, so the test runs on until it
        // arrives, for at most one second.
        Assert.True(rig.Host.RunUntil(() => gallery.Saves.Count > 0, 1f));
        Assert.False(gallery.uiOnAtSave, "no UI in the picture");
        var save = Assert.Single(gallery.Saves);
        Assert.Equal(("SV_Screenshot", "Smashvale"), (save.prefix, save.album));

        // Two states end at different times: the canvas comes back by itself, while
        // takingScreenshot stays set until the gallery calls back.
        rig.Host.Frames(40);
        Assert.True(photo.canvas!.Enabled);
        Assert.True(photo.takingScreenshot, "busy until the gallery answers");
        // The callback takes effect at once; the checks below run without another frame.
        save.saved("/home/p/Pictures/Smashvale/SV_Screenshot_1.png");
        Assert.False(photo.takingScreenshot);
        Assert.True(photo.pnlSuccess!.ActiveSelf);
        Assert.True(photo.pnlControls.ActiveSelf);
    }

    /// <summary>
    /// DENIED and TIMEOUT arrive through the success callback in place of a path, so Saved has to
    /// recognise them as failures. An empty error text is replaced by a general message, and
    /// another text is shown as it is.
    /// </summary>
    [Theory]
    [InlineData("DENIED", null, "Error:\nDenied write access!")]
    [InlineData("TIMEOUT", null, "Error:\nTimed out during save!")]
    [InlineData(null, "", "Error:\nSomething went wrong!")]
    [InlineData(null, "disk full", "Error:\ndisk full")]
    public void The_gallery_answers_show_their_texts(string? saved, string? error, string text)
    {
        var (rig, _) = Match();
        using var _r = rig;
        var photo = Enter(rig);
        // Each row fills just one of the two values, and that picks the callback under test.
        if (saved != null) photo.Saved(saved);
        else photo.Error(error!);
        Assert.True(photo.pnlError!.ActiveSelf);
        Assert.False(photo.pnlSuccess!.ActiveSelf);
        Assert.Equal(text, photo.txtError!.Value);
    }

    [Fact]
    public void The_stick_moves_a_slider_a_fiftieth_per_frame_up_to_its_end()
    {
        var (rig, _) = Match();
        using var _r = rig;
        var photo = Enter(rig);
        using var input = new ScriptedInputSource(rig.World);
        input.PadAxis(GamepadAxis.LeftX, 1f);
        rig.Host.Frames(10);
        // Ten frames of 1/50 make 0.2. The lower bound allows for one frame in which the stick is
        // not yet read, the upper one for float rounding.
        Assert.InRange(photo.sldrRot!.Value, 0.18f, 0.2001f);
        // Seventy frames would add up to 1.4, so the exact 1 shows that the slider stops at its
        // end.
        rig.Host.Frames(60);
        Assert.Equal(1f, photo.sldrRot.Value);
    }

    [Fact]
    public void Switching_cameras_keeps_an_orthographic_view_and_its_size()
    {
        var (rig, _) = Match();
        using var _r = rig;
        var photo = Enter(rig);
        photo.ToggleOrtho(true);
        // The size is set on the camera in use, so finding 7 on the other one shows that it was
        // carried over by the switch.
        photo.photoCamCurrent!.OrthographicSize = 7f;
        photo.SwitchToCamera(1);
        Assert.Same(photo.photoCams[1], photo.photoCamCurrent);
        Assert.True(photo.photoCamCurrent!.Orthographic);
        Assert.Equal(7f, photo.photoCamCurrent.OrthographicSize);
        Assert.False(photo.photoCams[0].Owner.ActiveSelf);
    }
}

/// <summary>
/// Tests the gallery with a temporary folder as its root. xUnit makes a new instance for each test
/// case, so cases share neither folder nor host.
/// </summary>
public sealed class PicturesFolderGalleryTests : IDisposable
{
    /// <summary>
    /// Just a path: the folder is not created here, and the test without a window depends on that.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "smashvale-gallery-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    [Fact]
    public void Two_photos_in_one_second_get_two_names_and_a_name_already_taken_is_passed_over()
    {
        var gallery = new PicturesFolderGallery(host.World, root);
        var folder = gallery.AlbumFolder("Smashvale");
        Directory.CreateDirectory(folder);
        // A fixed time keeps the date part of the names equal, so whatever tells them apart must
        // come after it.
        var now = new DateTime(2026, 5, 1, 12, 30, 15);
        var a = gallery.NextPath(folder, "SV_Screenshot", now);
        // The file has to exist on disk, because the new gallery below has no memory of the name
        // and can learn that it is taken only from the folder.
        File.WriteAllText(a, "");
        var b = gallery.NextPath(folder, "SV_Screenshot", now);
        Assert.NotEqual(a, b);
        Assert.StartsWith(Path.Combine(folder, "SV_Screenshot_2026-05-01_12-30-15_"), a);
        Assert.EndsWith(".png", b);

        var fresh = new PicturesFolderGallery(new World(), root);   // a new session counts from 1 again
        Assert.NotEqual(a, fresh.NextPath(folder, "SV_Screenshot", now));
    }

    /// <summary>
    /// The parent steps are dropped from the name and just the last part remains; an empty name
    /// falls back to Photos.
    /// </summary>
    [Theory]
    [InlineData("../../etc", "etc")]
    [InlineData("", "Photos")]
    public void An_album_name_never_leaves_the_pictures_folder(string album, string folder) =>
        Assert.Equal(Path.Combine(root, folder), new PicturesFolderGallery(host.World, root).AlbumFolder(album));

    [Fact]
    public void A_capture_that_never_comes_back_is_answered_TIMEOUT_once_after_the_limit()
    {
        var gallery = new PicturesFolderGallery(host.World, root, timeoutSeconds: 1);
        // With the flag set the gallery takes it that a window will serve the capture, so the
        // request stays waiting instead of failing at once.
        GraphicsScene.Of(host.World).HasRenderer = true;   // a window that never serves the capture
        var answers = new List<string>();
        gallery.SaveScreenshot("SV_Screenshot", "Smashvale", s => answers.Add("saved " + s), e => answers.Add("failed " + e));
        // The limit is 1 s: after 0.5 s nothing may have been answered, and after 1.5 s in all the
        // time-out must have been.
        host.RunFor(0.5f);
        Assert.Empty(answers);
        host.RunFor(1f);
        // The time-out comes through the saved callback, the form that UIPhotoMode.Saved turns
        // into an error text.
        Assert.Equal(["saved TIMEOUT"], answers);
        // The late capture is served after all: the caller hears nothing more.
        Assert.True(GraphicsScene.Of(host.World).TryTakeCapture(out var late));
        late.Complete(new ViewCaptureResult(true, late.Path, null));
        Assert.Single(answers);
    }

    [Fact]
    public void Without_a_window_the_save_fails_with_a_message_and_makes_no_folder()
    {
        var gallery = new PicturesFolderGallery(host.World, root);
        var answers = new List<string>();
        gallery.SaveScreenshot("SV_Screenshot", "Smashvale", s => answers.Add("saved " + s), e => answers.Add("failed " + e));
        // Runs a frame before checking, so an answer given during the next update is counted as
        // well.
        host.Frame();
        Assert.Single(answers);
        Assert.StartsWith("failed ", answers[0]);
        // The failure must come before the album folder is made, or an empty folder would be left
        // behind.
        Assert.False(Directory.Exists(root));
    }
}
