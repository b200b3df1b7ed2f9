/*
 * Checks how a camera maps between world, viewport and screen space, how its viewport rectangle
 * turns into pixels, and which cameras a scene lists for drawing. MakeCamera attaches a camera to
 * a new object, so every test opens a HeadlessHost first and the object lands in that host's
 * world. The expected numbers assume a 1280 by 720 screen until a test sets the size on the
 * GraphicsScene. In a converted point, X and Y are the place in the view and Z is the depth in
 * front of the camera.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Graphics;

public class CameraTests
{
    /// <summary>
    /// The settings are chosen for easy sums: 90 degrees makes the half height of the view equal to
    /// the distance, and an orthographic size of 5 puts the top edge 5 units up. A null viewport
    /// leaves the camera's default in place.
    /// </summary>
    static Camera MakeCamera(bool ortho = false, ViewRect? viewport = null)
    {
        var o = new SceneObject("Cam");
        return o.AddComponent<Camera>(c =>
        {
            c.Orthographic = ortho;
            c.OrthographicSize = 5f;
            c.FieldOfView = 90f;
            if (viewport.HasValue) c.Viewport = viewport.Value;
        });
    }

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Points_right_of_and_above_the_camera_land_right_and_up_on_screen()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera();
        cam.Transform.Position = new Vector3(0, 0, -10);
        // 90 degrees vertical at 16:9: the view edge at distance 10 is 10 up and 17.78 to the side.
        Near(new Vector3(0.5f, 0.5f, 10), cam.WorldToViewportPoint(Vector3.Zero));
        Near(new Vector3(1f, 0.5f, 10), cam.WorldToViewportPoint(new Vector3(10 * 16f / 9f, 0, 0)));
        Near(new Vector3(0.5f, 1f, 10), cam.WorldToViewportPoint(new Vector3(0, 10, 0)));
        // The looser tolerance is needed because the result is in pixels, where a viewport error
        // is multiplied by up to 1280.
        Near(new Vector3(1280, 720, 10), cam.WorldToScreenPoint(new Vector3(10 * 16f / 9f, 10, 0)), 0.05f);

        // Turned to look along +x (yaw right), +z of the world is now on the camera's left.
        cam.Transform.Rotation = Rotation.Euler(0, 90, 0);
        // Seen from (0, 0, -10) the point is 5 ahead along +x and 2 to the left, and the half
        // width there is 5 x 16/9 = 8.89, so X is about 0.5 - 0.5 x 2 / 8.89 = 0.39.
        Assert.True(cam.WorldToViewportPoint(new Vector3(5, 0, -8)).X < 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(-20, 0, 0)).Z < 0, "a point behind reads negative depth");
    }

    public static TheoryData<bool, float, float, float> RoundTrips => new()
    {
        { false, 0.5f, 0.5f, 3f }, { false, 0.1f, 0.9f, 25f }, { true, 0.25f, 0.75f, 4f }, { true, 1f, 0f, 100f },
    };

    /// <summary>
    /// The camera is moved, pitched and yawed, and draws to the right half of the screen, so a
    /// mistake in any one of these steps cannot cancel out unseen. The ranges include a viewport
    /// corner and depths from 3 to 100.
    /// </summary>
    [Theory, MemberData(nameof(RoundTrips))]
    public void Viewport_points_go_to_the_world_and_back(bool ortho, float x, float y, float depth)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(ortho, new ViewRect(0.5f, 0f, 0.5f, 1f));
        cam.Transform.Position = new Vector3(3, 2, 1);
        cam.Transform.Rotation = Rotation.Euler(20, -35, 0);
        var world = cam.ViewportToWorldPoint(new Vector3(x, y, depth));
        Near(new Vector3(x, y, depth), cam.WorldToViewportPoint(world));

        var screen = cam.ViewportToScreenPoint(new Vector3(x, y, depth));
        // The viewport starts at half of 1280 and is half as wide, so x = 0.25 lands on pixel 640
        // + 160 = 800.
        Assert.Equal(640 + x * 640, screen.X, 3);
        var ray = cam.ScreenPointToRay(screen);
        // Projecting the world point on the ray gives the nearest distance along it; the point
        // found there must be the world point itself, whichever depth the ray starts from.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Near(world, ray.GetPoint(along), 1e-2f);
    }

    [Fact]
    public void The_orthographic_size_is_half_the_view_height_and_ignores_distance()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(ortho: true);
        Near(new Vector3(0.5f, 1f, 2f), cam.WorldToViewportPoint(new Vector3(0, 5, 2)));
        Near(new Vector3(0.5f, 1f, 50f), cam.WorldToViewportPoint(new Vector3(0, 5, 50)));
        var ray = cam.ViewportPointToRay(new Vector3(0f, 0f, 0f));
        Near(Vector3.UnitZ, ray.Direction);
        // Viewport (0, 0) is the lower-left corner: 5 down and 5 x 16/9 = 8.89 to the left. Depth
        // 0 leaves the origin in the camera's own plane.
        Near(new Vector3(-5 * 16f / 9f, -5, 0), ray.Origin);
    }

    [Fact]
    public void Viewports_are_clamped_to_the_screen_and_follow_its_size()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(viewport: new ViewRect(0.75f, -0.5f, 0.5f, 1f));
        // The rectangle asked for spans 0.75 to 1.25 across and -0.5 to 0.5 up; cutting it to 0..1
        // leaves a width of 0.25 and a height of 0.5 from the bottom.
        Assert.Equal(new ViewRect(0.75f, 0f, 0.25f, 0.5f), cam.Viewport);
        var scene = GraphicsScene.Of(host.World);
        scene.ScreenWidth = 800;
        scene.ScreenHeight = 600;
        Assert.Equal(new PixelRect(600, 0, 200, 300), cam.PixelRect);
        Assert.Equal(200f / 300f, cam.Aspect, 5);
    }

    [Fact]
    public void Cameras_draw_by_depth_and_only_while_on()
    {
        using var host = new HeadlessHost();
        var a = MakeCamera(); a.Depth = 5;
        var b = MakeCamera(); b.Depth = -1;
        var c = MakeCamera(); c.Depth = 5;
        var d = MakeCamera(); d.Depth = 0;
        d.Owner.SetActive(false);
        var list = new List<Camera>();
        var scene = GraphicsScene.Of(host.World);
        scene.GetDrawingCameras(list);
        // Lower depth comes first, and a and c, which tie at 5, keep the order in which they were
        // made.
        Assert.Equal([b, a, c], list);
        a.Enabled = false;
        d.Owner.SetActive(true);
        // The same list is passed again without being emptied, so the exact comparison below also
        // requires the call to replace the old contents.
        scene.GetDrawingCameras(list);
        Assert.Equal([b, d, c], list);
    }
}
