/*
 * Checks two ways of looking at a match again: a photo taken from the pause screen, and the replay
 * opened from the results. Both tests use Start to load the demolition scene with driven cars,
 * wait until the match is playing, and then click buttons found by object name. The photo test
 * compares the saved file with a frame read back shortly before, which works because game time
 * stands still between the two. The replay test ends the match by hand, seeks in the recording,
 * and checks the progress bar both as a value and as pixels.
 */
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.UI;
using Smashvale.Game;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Match;
using Smashvale.Game.Match.Replay;
using Smashvale.Game.Screens;
using Smashvale.Platform.Gallery;
using RaylibApi = Raylib_cs.Raylib;

namespace Smashvale.Window.Tests;

/// <summary>Photo mode and the replay drawn in a real window: the saved photo holds the 3-D view and none of the UI.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayWindowTests(WindowFixture window)
{
    /// <summary>
    /// Driving is switched on before the first frame, and mode and difficulty are set before the
    /// load that depends on them. The three frames after it give the scene time to create the
    /// simulation and the manager, both of which are taken as present.
    /// </summary>
    static GameManager Start(RaylibHost host)
    {
        var world = host.World;
        GameBoot.Configure(world);
        MatchSimulation.Enable(world, drive: true);
        _ = Utility.I;
        host.RunFrame(1f / 60f);
        UtilityData.sceneMode = UtilityData.SceneMode.Demolition;
        UtilityData.difficultyDemo = 0;
        world.Scenes.Load(SceneNames.TracksDemolition);
        host.Frames(3);
        world.FindObjectOfType<MatchSimulation>()!.quitWhenDone = false;
        return GameManager.I!;
    }

    /// <summary>
    /// Hidden buttons are searched too, and a click goes straight to the component without a
    /// pointer. First throws when no button has the name.
    /// </summary>
    static Button ButtonNamed(Smashvale.Engine.Scene.SceneObject root, string name) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Owner.Name == name);

    [WindowFact]
    public void The_photo_from_the_pause_screen_holds_the_view_without_the_photo_mode_controls()
    {
        window.Run(host =>
        {
            var match = Start(host);
            var album = HostTestExtensions.ArtifactPath("photos");
            // Photos left by an earlier run would break the check further down that the album
            // holds exactly one.
            if (Directory.Exists(album)) Directory.Delete(album, true);
            // IsType accepts only this exact class and returns it typed, so its root can be
            // pointed at the test's own folder.
            var gallery = Assert.IsType<PicturesFolderGallery>(host.World.Services.Get<IGalleryService>());
            gallery.Root = album;

            Assert.True(host.FramesUntil(() => match.playing, 900), "the match starts");
            host.Frames(120);
            match.PauseGame(true);
            host.Frames(2);
            ButtonNamed(match.uiP!.Owner, "PhotoMode").Click();
            // Time stands still; the photo camera glides to its place on real time and settles.
            host.Frames(240);
            var photo = host.World.FindObjectOfType<UIPhotoMode>()!;
            // The pixel comparison rests on this: with game time stopped, the view in the frame
            // read next and the view in the photo should match.
            Assert.Equal(0f, host.World.Clock.TimeScale);
            // The reference has to be read before the photo is taken, while the photo-mode
            // controls are still on screen.
            var withUi = host.Frames(2);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("photo-mode.png"));

            photo.TakeScreenshot();
            // The photo is finished over later frames. The flag only says that the attempt is
            // over; the success panel says how it went, and the error text becomes the failure
            // message.
            Assert.True(host.FramesUntil(() => !photo.takingScreenshot, 300), "the gallery answers");
            Assert.True(photo.pnlSuccess!.ActiveSelf, photo.txtError?.Value);
            host.Frames(2);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("photo-mode-saved.png"));
            var file = Assert.Single(Directory.GetFiles(Path.Combine(album, UIPhotoMode.Album), "SV_Screenshot_*.png"));
            File.Copy(file, HostTestExtensions.ArtifactPath("photo.png"), true);

            // The image lives in native memory that the garbage collector does not free, hence the
            // finally, which also runs when a check fails.
            var image = RaylibApi.LoadImage(file);
            try
            {
                // The same coordinates are used in both pictures without scaling, so the sizes
                // must be equal first.
                Assert.Equal((WindowFixture.Width, WindowFixture.Height), (image.Width, image.Height));
                int uiPixels = 0, uiGone = 0, scene = 0, sceneSame = 0;
                // Where the frame with the UI shows the photo-mode card (right) and the hint bar (bottom), the photo shows the scene;
                // elsewhere the two agree. Rows count from the bottom, as the screen's pixels do.
                int w = WindowFixture.Width, h = WindowFixture.Height;
                // Blocks are fractions of the window with exclusive ends. At 1280 by 720 the first
                // would cover x 800 to 1079 and y 144 to 539.
                foreach (var (x0, y0, x1, y1, isUi) in new[]
                {
                    (w * 5 / 8, h / 5, w * 27 / 32, h * 3 / 4, true),
                    (w / 6, h / 24, w * 5 / 6, h * 2 / 27, true),
                    (w / 32, h / 9, w * 2 / 5, h * 4 / 9, false),
                })
                {
                    // Steps of two in both directions test about a quarter of the pixels, which is
                    // enough for a share.
                    for (int y = y0; y < y1; y += 2)
                        for (int x = x0; x < x1; x += 2)
                        {
                            var a = withUi.At(x, y);
                            // The image file counts rows from the top, so y = 0 on the screen is
                            // row Height - 1 here.
                            var c = RaylibApi.GetImageColor(image, x, WindowFixture.Height - 1 - y);
                            // The three channel differences are added up: 7 in each gives 21 and
                            // counts as the same, 8 in each gives 24 and does not.
                            bool same = Math.Abs(a.R - c.R) + Math.Abs(a.G - c.G) + Math.Abs(a.B - c.B) < 24;
                            if (isUi) { uiPixels++; if (!same) uiGone++; }
                            else { scene++; if (same) sceneSame++; }
                        }
                }
                // Not every pixel can be asked to differ, since the scene behind the controls may
                // happen to have nearly their colour.
                Assert.True(uiGone > uiPixels * 0.7, $"{uiGone} of {uiPixels} pixels under the photo-mode UI differ in the photo");
                Assert.True(sceneSame > scene * 0.95, $"{sceneSame} of {scene} pixels of the open view are the same in the photo");
            }
            finally { RaylibApi.UnloadImage(image); }

            photo.Quit();
            host.Frames(2);
            Assert.True(match.uiP!.Owner.ActiveInHierarchy, "back on the pause screen");
        });
    }

    [WindowFact]
    public void The_replay_of_a_crash_is_drawn_with_its_bar()
    {
        window.Run(host =>
        {
            var match = Start(host);
            Assert.True(host.FramesUntil(() => match.playing, 900), "the match starts");
            // Some play has to pass before the match is ended, so that there is a recording to
            // seek in.
            host.Frames(600);
            match.ManualEndGame();
            host.Frames(60);
            var results = match.uiGO!;
            ButtonNamed(results.Owner, "Replay").Click();
            host.Frames(120);
            var rec = ReplayBase.I!;
            Assert.True(rec.playback);
            rec.SetReplayProgress(0.6f);
            rec.playbackSpeed = 1;
            host.Frames(30);
            var shot = host.Frames(2);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("replay.png"));
            var screen = (UIReplay)results.oReplay!;
            Assert.True(screen.Owner.ActiveInHierarchy);
            // After the seek to 0.6 the replay runs on for 32 frames, so the bar may be a little
            // further. With a recording of 600 frames that would be about 0.05 more.
            Assert.InRange(screen.imgProgressBar!.FillAmount, 0.6f, 0.75f);
            int flame = 0;
            // The strip stops at mid-width, short of the 0.6 mark of a bar as wide as the window,
            // so it should lie within the filled part.
            for (int x = WindowFixture.Width / 10; x < WindowFixture.Width / 2; x++)
                for (int y = 8; y < 30; y++)
                    if (shot.At(x, y) is { R: > 200, G: > 90 and < 190, B: < 80 }) flame++;
            Assert.True(flame > 100, $"the orange progress bar along the bottom ({flame} pixels)");
        });
    }
}
