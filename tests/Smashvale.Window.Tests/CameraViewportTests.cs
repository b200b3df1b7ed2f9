/*
 * Draws a small scene through three cameras and reads single pixels to check viewports, culling
 * masks, orthographic size and drawing order. ScreenOf turns a world point into the pixel where a
 * given camera should show it, and the frame is then sampled there. The same checks run at full
 * view scale and at 0.6, so the expected pixels must not depend on the scale. Pixel rows count
 * upwards from the bottom of the window.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib.Rendering;
using static Smashvale.Window.Tests.TestScene;

namespace Smashvale.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class CameraViewportTests(WindowFixture window)
{
    /// <summary>
    /// Three clearly different backgrounds, so the colour of an empty pixel tells which camera drew
    /// it.
    /// </summary>
    static readonly Color LeftSky = new(0f, 0.4f, 0f), RightSky = new(0f, 0f, 0.5f), InsetSky = new(0.6f, 0.6f, 0f);

    // Also with the 3-D view drawn at a share of the window's size and stretched over it, as the lowest setting draws.
    [WindowTheory]
    [InlineData(1f)]
    [InlineData(0.6f)]
    public void Two_cameras_with_viewports_draw_side_by_side_and_a_deeper_one_draws_over_them(float viewScale)
    {
        window.Run(host =>
        {
            GraphicsScene.Of(host.World).Quality = RenderQuality.Full with { ViewScale = viewScale };
            var yellow = new Color(1f, 1f, 0f);
            Object("Marker", MeshShapes.Cube(1f), yellow, Vector3.Zero, Shading.Unlit);
            // Raised by 1.5, which keeps it clear of the marker: their half heights add up to only
            // 0.8.
            var onlyLeft = Object("OnlyLeft", MeshShapes.Cube(0.6f), Color.Red, new Vector3(0f, 1.5f, 0f), Shading.Unlit);
            onlyLeft.Owner.Layer = 5;
            var left = Camera(new Vector3(0f, 0f, -5f), Vector3.Zero, "Left");
            left.Viewport = new ViewRect(0f, 0f, 0.5f, 1f);
            left.Background = LeftSky;
            var right = Camera(new Vector3(5f, 0f, 0f), Vector3.Zero, "Right");
            right.Viewport = new ViewRect(0.5f, 0f, 0.5f, 1f);
            right.Background = RightSky;
            right.Orthographic = true;
            // Clears bit 5 and keeps the others, so this camera skips the red cube's layer but
            // still draws the marker.
            right.CullingMask = ~(1 << 5);
            // Size 3 is half the view's height, so the view is 6 units tall and half of the unit
            // cube covers h / 12 pixels. The check below looks 3 pixels inside and 3 pixels
            // outside that edge.
            right.OrthographicSize = 3f;
            var inset = Camera(new Vector3(0f, 0f, -40f), Vector3.Zero, "Inset");
            // Spans 0.45 to 0.55 across and the top fifth of the window, so it lies over the seam
            // and covers part of both other views.
            inset.Viewport = new ViewRect(0.45f, 0.8f, 0.1f, 0.2f);
            inset.Background = InsetSky;
            inset.Depth = 10f;
            left.Depth = right.Depth = 0f;

            var frame = host.Frames();
            ScreenCapture.Save(HostTestExtensions.ArtifactPath($"two-cameras-{viewScale:0.0}.png"));
            int w = WindowFixture.Width, h = WindowFixture.Height;

            // Both samples sit 20 pixels in from the upper corners, away from the cubes and the
            // inset.
            Assert.True(Near(frame.At(20, h - 20), LeftSky), $"left sky {frame.At(20, h - 20)}");
            Assert.True(Near(frame.At(w - 20, h - 20), RightSky), $"right sky {frame.At(w - 20, h - 20)}");
            var (lx, ly) = ScreenOf(left, Vector3.Zero);
            var (rx, ry) = ScreenOf(right, Vector3.Zero);
            Assert.InRange(lx, 0, w / 2 - 1);
            Assert.InRange(rx, w / 2, w - 1);
            Assert.True(Near(frame.At(lx, ly), yellow), $"marker in the left view {frame.At(lx, ly)}");
            Assert.True(Near(frame.At(rx, ry), yellow), $"marker in the right view {frame.At(rx, ry)}");
            // Orthographic at size 3: the unit cube is a sixth of the view's height, whatever the distance.
            Assert.True(Near(frame.At(rx, ry + h / 12 - 3), yellow) && !Near(frame.At(rx, ry + h / 12 + 3), yellow), "orthographic size");
            // The same point is projected through both cameras: the left must show red there, and
            // the right its bare background.
            var (ox, oy) = ScreenOf(left, onlyLeft.Transform.Position);
            var (px, py) = ScreenOf(right, onlyLeft.Transform.Position);
            Assert.True(IsRed(frame.At(ox, oy)), "layer 5 is in the left camera's mask");
            Assert.True(Near(frame.At(px, py), RightSky), "and not in the right camera's");
            Assert.True(Near(frame.At(w / 2, h - 10), InsetSky), $"the deeper inset draws last, on top: {frame.At(w / 2, h - 10)}");
        });
    }
}
