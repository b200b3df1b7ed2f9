/*
 * Checks how a GraphicsScene keeps its lists of lights, renderers and cameras in step with the
 * world, and how it ends a view capture that cannot succeed. Components enter and leave the lists
 * as their objects are switched on, off or destroyed, while captures wait until a frame is run.
 * GraphicsScene.Of gives the scene belonging to the host's world.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Graphics;

public class GraphicsSceneTests
{
    [Fact]
    public void Components_are_listed_while_enabled_and_active_only()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Lamp");
        var light = o.AddComponent<Light>();
        var r = o.AddComponent<MeshRenderer>();
        var scene = GraphicsScene.Of(host.World);
        Assert.Contains(light, scene.Lights);
        Assert.Contains<Renderer>(r, scene.Renderers);
        o.SetActive(false);
        Assert.Empty(scene.Lights);
        Assert.Empty(scene.Renderers);
        o.SetActive(true);
        host.World.Destroy(o);
        Assert.Empty(scene.Lights);
    }

    /// <summary>
    /// The spawning module adds one camera per frame, so two frames must give exactly two: neither
    /// lost when the graphics module joins mid-stage, nor listed twice.
    /// </summary>
    [Fact]
    public void A_component_added_from_inside_a_frame_stage_joins_without_breaking_the_loop()
    {
        // The graphics module is created on first use, which may be during another module's stage.
        using var host = new HeadlessHost();
        host.World.AddModule(new SpawnOnDraw());
        host.Frames(2);
        Assert.NotNull(host.World.GetModule<GraphicsScene>());
        Assert.Equal(2, GraphicsScene.Of(host.World).Cameras.Count);
    }

    sealed class SpawnOnDraw : IWorldModule
    {
        public void OnDraw(World world) => new SceneObject("Cam").AddComponent<Camera>();
    }

    [Fact]
    public void A_view_capture_without_a_window_fails_at_the_end_of_the_frame_and_says_so()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        ViewCaptureResult? result = null;
        // The request only queues the capture; the callback fills result during the frame below,
        // which is why result is read after it. A failed capture must also leave the queue, or it
        // would be pending for ever.
        GraphicsScene.Of(host.World).CaptureView("/tmp/never.png", r => result = r);
        host.Frame();
        Assert.False(result!.Value.Saved);
        Assert.True(log.Contains("no window", LogLevel.Warning));
        Assert.Equal(0, GraphicsScene.Of(host.World).PendingCaptures);
    }
}
