using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib.Rendering;
using static Smashvale.Window.Tests.TestScene;

namespace Smashvale.Window.Tests;

/// <summary>Opaque meshes drawn nearest first: the picture must be the one drawn in the order they are listed.</summary>
[Collection(WindowCollection.Name)]
public sealed class DrawOrderWindowTests(WindowFixture window)
{
    [WindowFact]
    public void Nearest_first_draws_the_listed_picture_and_coplanar_surfaces_win_the_same_way_every_frame()
    {
        window.Run(host =>
        {
            var cam = Camera(new Vector3(0f, 2f, -6f), new Vector3(0f, 0.5f, 0f));
            Sun(new Vector3(40f, 20f, 0f));
            Ground(); // listed first and farther than the cube: drawn after it now
            Object("Near cube", MeshShapes.Cube(1f), Color.Red, new Vector3(0f, 0.5f, -2f));
            // Two squares in one plane at the same place: whichever the listing draws first must win in both orders.
            Object("Blue square", MeshShapes.Grid(2f, 2f), Color.Blue, new Vector3(2.5f, 0.01f, 0f));
            Object("Green square", MeshShapes.Grid(2f, 2f), Color.Green, new Vector3(2.5f, 0.01f, 0f));
            var renderer = host.World.GetModule<WorldRenderer>()!;
            host.World.Clock.TimeScale = 0f;

            var nearestFirst = host.Frames();
            var again = host.Frames();
            renderer.NearestFirst = false;
            var listed = host.Frames();
            renderer.NearestFirst = true;

            var (cx, cy) = ScreenOf(cam, new Vector3(0f, 0.5f, -2f));
            Assert.True(IsRed(nearestFirst.At(cx, cy)), $"the near cube shows: {nearestFirst.At(cx, cy)}");
            var (sx, sy) = ScreenOf(cam, new Vector3(2.5f, 0.01f, 0f));
            Assert.Equal(listed.At(sx, sy), nearestFirst.At(sx, sy));
            Assert.Equal(0, Differing(nearestFirst, listed));
            Assert.Equal(0, Differing(nearestFirst, again));
        });
    }
}
