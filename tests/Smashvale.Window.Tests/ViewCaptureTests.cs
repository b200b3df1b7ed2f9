/*
 * Checks that a saved capture of the 3-D view leaves out the 2-D drawing laid over the same frame.
 * A test module draws an opaque magenta rectangle, and one frame then yields two pictures: the
 * whole-frame readback and the capture file. The same pixel is compared in both, and a red cube
 * proves that the capture is not just empty sky. The capture is requested before the frame runs
 * and reports through a callback, so the assertions follow that frame.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Scene;
using static Smashvale.Window.Tests.TestScene;
using RaylibApi = Raylib_cs.Raylib;

namespace Smashvale.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class ViewCaptureTests(WindowFixture window)
{
    /// <summary>Stands in for the UI: a 2-D rectangle drawn after the 3-D pass, as the UI module draws.</summary>
    sealed class Overlay : IWorldModule
    {
        public const int X = 20, Top = 20, W = 160, H = 90;
        public int Order => 100;
        public void OnDraw(World world) => RaylibApi.DrawRectangle(X, Top, W, H, new Raylib_cs.Color(255, 0, 255, 255));
    }

    [WindowFact]
    public void The_3d_capture_holds_the_scene_and_none_of_the_ui_drawn_over_it()
    {
        window.Run(host =>
        {
            var cam = Basic();
            var red = Object("Red", MeshShapes.Cube(1f), Color.Red, new Vector3(0f, 0.5f, 0f));
            host.World.AddModule(new Overlay());
            var path = HostTestExtensions.ArtifactPath("view-capture.png");
            // With an earlier run's picture gone, the image loaded below can only be one written
            // by this capture.
            File.Delete(path);
            ViewCaptureResult? result = null;
            GraphicsScene.Of(host.World).CaptureView(path, r => result = r);
            var whole = host.Frames(1);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("view-capture-whole-frame.png"));

            Assert.True(result is { Saved: true }, $"capture: {result}");
            var image = RaylibApi.LoadImage(path);
            try
            {
                int ux = Overlay.X + Overlay.W / 2, uy = Overlay.Top + Overlay.H / 2; // top-left pixels, as raylib draws 2-D
                // The readback counts rows from the bottom and 2-D drawing from the top, so the
                // row is flipped: the rectangle's centre (100, 65) is read at row 360 - 1 - 65 =
                // 294.
                var inWhole = whole.At(ux, WindowFixture.Height - 1 - uy);
                var inCapture = RaylibApi.GetImageColor(image, ux, uy);
                Assert.Equal(new Color32(255, 0, 255), inWhole);
                Assert.True(Near(new Color32(inCapture.R, inCapture.G, inCapture.B), Sky), $"capture under the UI: {inCapture.R},{inCapture.G},{inCapture.B}");

                var (rx, ry) = ScreenOf(cam, red.Transform.Position);
                // Here the flip goes the other way: the projected point counts from the bottom,
                // the loaded image from the top.
                var cube = RaylibApi.GetImageColor(image, rx, WindowFixture.Height - 1 - ry);
                Assert.True(IsRed(new Color32(cube.R, cube.G, cube.B)), "the capture holds the 3-D view");
                Assert.Equal(WindowFixture.Width, image.Width);
            }
            finally { RaylibApi.UnloadImage(image); }
        });
    }
}
