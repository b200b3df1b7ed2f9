using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib.Rendering;
using static Smashvale.Window.Tests.TestScene;

namespace Smashvale.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class LitMeshTests(WindowFixture window)
{
    [WindowFact]
    public void Lit_cubes_appear_where_the_camera_projects_them_with_x_to_the_right()
    {
        window.Run(host =>
        {
            var cam = Basic();
            var red = Object("Red", MeshShapes.Cube(1f), Color.Red, new Vector3(0f, 0.5f, 0f));
            var green = Object("Green", MeshShapes.Cube(1f), Color.Green, new Vector3(2.5f, 0.5f, 0f));
            var frame = host.Frames();
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("lit-cubes.png"));

            var (rx, ry) = ScreenOf(cam, red.Transform.Position);
            var (gx, gy) = ScreenOf(cam, green.Transform.Position);
            Assert.True(IsRed(frame.At(rx, ry)), $"red cube at {rx},{ry}: {frame.At(rx, ry)}");
            Assert.True(IsGreen(frame.At(gx, gy)), $"green cube at {gx},{gy}: {frame.At(gx, gy)}");
            Assert.True(gx > WindowFixture.Width / 2 + 40, $"+x must be drawn to the right, got x {gx}");
            Assert.True(Near(frame.At(WindowFixture.Width / 2, WindowFixture.Height - 5), Sky), $"sky: {frame.At(WindowFixture.Width / 2, WindowFixture.Height - 5)}");
        });
    }
}
