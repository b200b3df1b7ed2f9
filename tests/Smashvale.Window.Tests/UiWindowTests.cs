/*
 * Checks on real frames that UI elements land where their rects say, that a mask clips, that a bar
 * can follow a 3-D object, and that sound works with or without a device. The UI tests build a
 * canvas in which one unit is one pixel, put elements on it with Place, and read back the last
 * frame drawn by Frames. The expected pixel positions therefore follow directly from the numbers
 * given to Place. The sound test draws nothing of its own and looks at the audio module and the
 * log instead.
 */
using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib.Audio;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Window.Tests;

/// <summary>
/// Tests in one collection share the fixture and do not run in parallel, so only one of them uses
/// the window at a time.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UiWindowTests(WindowFixture window)
{
    /// <summary>Runs frames and reads the last one back, saving it as a PNG to look at.</summary>
    static ScreenPixels Frames(RaylibHost host, int count, string artifact)
    {
        // Filled only in the last frame, so count must be at least 1; with 0 the caller would get
        // null.
        ScreenPixels? pixels = null;
        for (int i = 0; i < count; i++)
            host.RunFrame(1f / 60f, i < count - 1 ? null : () =>
            {
                // Read and saved within the same frame, so the PNG shows the very pixels that are
                // tested.
                pixels = ScreenCapture.Read();
                ScreenCapture.Save(HostTestExtensions.ArtifactPath(artifact));
            });
        return pixels!;
    }

    /// <summary>How many pixels of a block (bottom-left origin, end exclusive) pass <paramref name="test"/>.</summary>
    static int Count(ScreenPixels px, int x0, int y0, int x1, int y1, Func<Color32, bool> test)
    {
        // The block is not cut to the picture here, so it has to lie inside it.
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(px.At(x, y))) n++;
        return n;
    }

    /// <summary>
    /// Anchors and pivot all sit at the lower left, so x and y are the element's lower-left corner
    /// inside the parent, and the size is w by h. With the parent at (100, 100), a child at (-50,
    /// -50) begins at (50, 50) on the screen.
    /// </summary>
    static RectTransform Place(RectTransform parent, float x, float y, float w, float h)
    {
        var obj = new SceneObject("element");
        obj.Transform.SetParent(parent.Transform, false);
        return obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(x, y);
            r.SizeDelta = new Vector2(w, h);
        });
    }

    /// <summary>
    /// A pixel passes at most one of these four tests. The gaps between them leave out blended
    /// edges: half red over a dark ground, about (138, 12, 16), passes none.
    /// </summary>
    static bool Red(Color32 c) => c.R > 200 && c.G < 60 && c.B < 60;
    static bool Green(Color32 c) => c.G > 200 && c.R < 60 && c.B < 60;
    static bool Light(Color32 c) => c.R > 150 && c.G > 150 && c.B > 150;
    static bool Background(Color32 c) => c.R < 40 && c.G < 40 && c.B < 50;

    [WindowFact]
    public void Text_and_image_fills_appear_where_their_rects_put_them()
    {
        var px = window.Run(host =>
        {
            // A constant pixel size keeps the canvas from scaling with the window, which is what
            // lets the checks below reuse the rects' numbers.
            var root = new SceneObject("Canvas").AddComponent<Canvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize).RectTransform;
            // A bar half filled from the left.
            Place(root, 40, 200, 200, 60).Owner.AddComponent<Image>(i =>
            {
                i.Color = new Color(1, 0, 0);
                i.Type = ImageType.Filled;
                i.FillMethod = FillMethod.Horizontal;
                i.FillAmount = 0.5f;
            });
            // A dial a quarter filled clockwise from the top: its upper-right quadrant.
            Place(root, 400, 40, 100, 100).Owner.AddComponent<Image>(i =>
            {
                i.Color = new Color(0, 1, 0);
                i.Type = ImageType.Filled;
                i.FillMethod = FillMethod.Radial360;
                i.FillOrigin = FillOrigin.Top;
                i.FillAmount = 0.25f;
            });
            // A two-by-two texture: red, green along the bottom row, blue, white along the top.
            var tex = new Texture(2, 2, "checker") { Filter = TextureFilter.Point };
            // Row 0 is the bottom row. Drawn at 80 by 80, each texel becomes a block of 40 pixels,
            // and point filtering keeps its colour unmixed.
            tex.SetPixel(0, 0, new Color32(255, 0, 0));
            tex.SetPixel(1, 0, new Color32(0, 255, 0));
            tex.SetPixel(0, 1, new Color32(0, 0, 255));
            tex.SetPixel(1, 1, new Color32(255, 255, 255));
            Place(root, 540, 40, 80, 80).Owner.AddComponent<Image>(i => i.Sprite = Sprite.FromTexture(tex));
            // Text at the upper left of a box.
            Place(root, 40, 60, 400, 60).Owner.AddComponent<Text>(t =>
            {
                t.Value = "SMASH Zoë";
                t.FontSize = 48;
                t.Color = Color.White;
            });
            return Frames(host, 3, "ui-text-and-fills.png");
        });

        // The bar spans x 40 to 240, so its fill ends at 140. The block stops 5 pixels short of
        // each edge and holds 90 * 50 = 4500 pixels, of which over 4275 must be red.
        Assert.True(Count(px, 45, 205, 135, 255, Red) > 0.95 * 90 * 50, "the filled half of the bar is red");
        Assert.True(Count(px, 145, 205, 235, 255, Background) > 0.95 * 90 * 50, "the empty half shows the background");
        // The dial's centre is (450, 90). The first point is the middle of the upper-right
        // quadrant; the second lies just right of the top, where the clockwise sweep begins.
        Assert.True(Green(px.At(475, 115)) && Green(px.At(455, 135)), "the dial's upper-right quadrant is filled");
        // The midpoints of the other three quadrants: a fill that ran the wrong way or started
        // elsewhere would colour one of them.
        Assert.True(Background(px.At(425, 65)) && Background(px.At(425, 115)) && Background(px.At(475, 65)), "the other quadrants are empty");
        Assert.True(Red(px.At(560, 60)) && Green(px.At(600, 60)), "the texture's bottom row is at the bottom");
        Assert.Equal(new Color32(0, 0, 255), px.At(560, 100));
        Assert.True(Light(px.At(600, 100)));

        // Measured with the same string, font and size as the drawn text, so it marks where the
        // glyphs should end.
        float textWidth = TextLayout.Measure("SMASH Zoë", Font.Default, 48);
        int lit = Count(px, 40, 60, 40 + (int)textWidth, 120, Light);
        Assert.True(lit > 800, $"the text's glyphs are drawn ({lit} light pixels)");
        // The 4 pixels leave room for soft glyph edges; from there to the end of the box at 440
        // nothing may be lit.
        Assert.Equal(0, Count(px, 40 + (int)textWidth + 4, 60, 440, 120, Light));
        // These rows lie between the top of the text box at 120 and the bar at 200, so text drawn
        // too high would show here.
        Assert.Equal(0, Count(px, 40, 125, 440, 180, Light));
    }

    [WindowFact]
    public void A_scroll_view_clips_its_content_to_the_viewport_on_screen()
    {
        var px = window.Run(host =>
        {
            var root = new SceneObject("Canvas").AddComponent<Canvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize).RectTransform;
            var view = Place(root, 100, 100, 200, 100);
            view.Owner.AddComponent<RectMask>();
            // The content sticks out 50 pixels on each side of the viewport, covering x 50 to 350
            // and y 50 to 250, so there is something to clip.
            Place(view, -50, -50, 300, 200).Owner.AddComponent<Image>(i => i.Color = new Color(1, 0, 0));
            return Frames(host, 2, "ui-clip.png");
        });
        // An even fill has no soft pixels this far from its edges, so the count must be exact.
        Assert.True(Count(px, 105, 105, 295, 195, Red) == 190 * 90);
        // Without the mask this strip left of the viewport, and the one above it in the next
        // check, would hold red pixels.
        Assert.Equal(0, Count(px, 60, 60, 99, 240, Red));
        Assert.Equal(0, Count(px, 100, 201, 300, 240, Red));
    }

    [WindowFact]
    public void A_health_bar_anchored_to_a_car_sits_over_it_on_screen_and_stays_out_of_the_3d_capture()
    {
        window.Run(host =>
        {
            var cam = TestScene.Basic();
            var car = TestScene.Object("Car", MeshShapes.Cube(1f), Color.Red, new Vector3(0f, 0.5f, 0f));
            var root = new SceneObject("Canvas").AddComponent<Canvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize).RectTransform;
            var bar = Place(root, 0, 0, 80, 10);
            // Moves the pivot from the corner to the middle of the lower edge, so the bar is
            // centred over its anchor.
            bar.Pivot = new Vector2(0.5f, 0f);
            bar.AnchoredPosition = new Vector2(0, 40); // 40 pixels above the car's centre
            bar.Owner.AddComponent<Image>(i => i.Color = new Color(0, 1, 0));
            var projector = new CameraProjector(cam);
            Assert.True(UiProjection.AnchorAt(bar, projector, car.Transform.Position));

            var capture = HostTestExtensions.ArtifactPath("ui-view-capture.png");
            // Removes a picture left by an earlier run, so the one loaded below must come from
            // this capture. Deleting a file that does not exist is no error.
            File.Delete(capture);
            ViewCaptureResult? result = null;
            // The capture is only requested here and is carried out with the next frame, so the
            // result is still null until Frames has run.
            GraphicsScene.Of(host.World).CaptureView(capture, r => result = r);
            var px = Frames(host, 1, "ui-over-3d.png");

            var (cx, cy) = TestScene.ScreenOf(cam, car.Transform.Position);
            Assert.True(TestScene.IsRed(px.At(cx, cy)), "the car is drawn");
            // The bar is 10 high and starts 40 above the car's centre, so 45 hits its middle.
            Assert.True(Green(px.At(cx, cy + 45)), "the bar sits over the car");
            Assert.True(result is { Saved: true }, $"capture: {result}");
            var image = Raylib_cs.Raylib.LoadImage(capture);
            try
            {
                // The same point as in the check above, with the row turned round because the file
                // counts from the top.
                var under = Raylib_cs.Raylib.GetImageColor(image, cx, WindowFixture.Height - 1 - (cy + 45));
                Assert.False(Green(new Color32(under.R, under.G, under.B)), "the 3-D capture has none of the UI");
            }
            finally { Raylib_cs.Raylib.UnloadImage(image); }
        });
    }

    /// <summary>The graphics camera as the UI's projector.</summary>
    sealed class CameraProjector(Camera camera) : IViewportProjector
    {
        public Vector3 WorldToViewportPoint(Vector3 world) => camera.WorldToViewportPoint(world);
    }

    [WindowFact]
    public void Sound_plays_through_the_device_or_the_game_runs_silent_and_says_so_once()
    {
        // Opened before both runs, so a message from either of them is counted.
        using var log = Log.Capture();
        (bool hasDevice, bool removed, bool fed) Play() => window.Run(host =>
        {
            var audio = host.World.GetModule<RaylibAudio>()!;
            var clip = AudioClip.Generate("beep", 0.1f, AudioMixer.DefaultSampleRate, t => 0.2f * MathF.Sin(2 * MathF.PI * 880 * t));
            var source = AudioSource.PlayClipAtPoint(clip, Vector3.Zero);
            // At 60 frames a second this is about 0.67 seconds, well past the 0.1 seconds of the
            // beep, so the source has had time to end and remove itself.
            host.Frames(40);
            return (audio.HasDevice, !source.Owner.IsAlive, AudioMixer.Of(host.World).Output == audio);
        });
        var first = Play();
        // A second run is needed to show that the report is not repeated.
        var second = Play();
        Assert.True(first.removed && second.removed, "the one-shot ended and removed itself, heard or not");
        Assert.Equal(first.hasDevice, first.fed); // with a device the stream pulls the mix, without one the mixer runs alone
        // Zero is allowed too: with a device there is nothing to report, and without one the
        // single report may have come before this log was opened.
        Assert.True(log.Count("the game runs silent") <= 1, "silence is reported once per run, not per world");
        // The flag holds even when the message was logged earlier, so it covers the case the count
        // cannot.
        if (!first.hasDevice) Assert.True(RaylibAudio.SilenceReported);
    }
}
