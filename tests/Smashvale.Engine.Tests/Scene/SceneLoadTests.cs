/*
 * Runs scene loads on a headless host and checks what the world holds afterwards. Tests register
 * scenes by name, build index and builder through HostWithScenes, ask for a load, then step a
 * frame, since the swap is checked only after that frame. The shared event list records each load
 * and each change of active scene in the order they fire, so a test can compare the whole sequence
 * at once.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Scene;

public class SceneLoadTests
{
    /// <summary>
    /// Menu1 has build index 2 although it is registered second, so "#2" in the list shows the
    /// build index and not a position. The caller owns the list and must dispose the host.
    /// </summary>
    static HeadlessHost HostWithScenes(List<string> events)
    {
        var host = new HeadlessHost();
        var s = host.World.Scenes;
        s.Register("Boot", 0, _ => new SceneObject("BootThing"));
        s.Register("Menu1", 2, _ => new SceneObject("MenuThing"));
        s.SceneLoaded += (scene, mode) => events.Add($"loaded {scene.Name} #{scene.BuildIndex}");
        s.ActiveSceneChanged += (from, to) => events.Add($"active {from.Name}->{to.Name}");
        return host;
    }

    [Fact]
    public void A_held_load_waits_at_ninety_percent_until_allowed()
    {
        var events = new List<string>();
        using var host = HostWithScenes(events);
        host.World.Scenes.Load("Boot");
        host.Frame();
        var keeper = new SceneObject("Keeper");
        host.World.KeepAcrossScenes(keeper);
        // Drops the events of the Boot load, so the list below holds only what Menu1 causes.
        events.Clear();

        var op = host.World.Scenes.LoadAsync("Menu1")!;
        op.AllowActivation = false;
        // An unheld load is done after one frame in the other tests, so ten frames show that the
        // flag, not a lack of frames, keeps it at 0.9.
        host.Frames(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Empty(events);
        Assert.NotNull(host.World.Find("BootThing"));

        bool completed = false;
        op.Completed += _ => completed = true;
        op.AllowActivation = true;
        host.Frame();
        Assert.True(op.IsDone && completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(["loaded Menu1 #2", "active Boot->Menu1"], events);
        Assert.Null(host.World.Find("BootThing"));
        Assert.NotNull(host.World.Find("MenuThing"));
        Assert.NotNull(host.World.Find("Keeper")); // persistent objects survive
        Assert.Equal("Menu1", host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Every_load_passes_through_the_override_hook()
    {
        var events = new List<string>();
        using var host = HostWithScenes(events);
        var seen = new List<string>();
        host.World.Scenes.Override = (req, proceed) =>
        {
            // Load(0) and Reload reach the hook with an empty name and are noted by index as "#0"
            // and "#2"; a load by name is noted as "Menu1".
            seen.Add(req.Name.Length > 0 ? req.Name : "#" + req.BuildIndex);
            return proceed(req);
        };
        host.World.Scenes.Load(0);
        host.Frame();
        host.World.Scenes.LoadAsync("Menu1");
        host.Frame();
        host.World.Scenes.Reload();
        host.Frame();
        Assert.Equal(["#0", "Menu1", "#2"], seen);
        Assert.Equal(3, events.Count(e => e.StartsWith("loaded")));
    }

    [Fact]
    public void Reload_rebuilds_the_active_scene_and_unknown_names_are_logged()
    {
        var events = new List<string>();
        using var host = HostWithScenes(events);
        host.World.Scenes.Load("Menu1");
        host.Frame();
        var first = host.World.Find("MenuThing");
        host.World.Scenes.Reload();
        host.Frame();
        var second = host.World.Find("MenuThing");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.False(first!.IsAlive);

        using var capture = Log.Capture();
        // An unknown name gives null at once, and the frame after it must leave Menu1 active.
        Assert.Null(host.World.Scenes.Load("Nowhere"));
        host.Frame();
        Assert.True(capture.Contains("Nowhere", LogLevel.Error));
        Assert.Equal("Menu1", host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Objects_woken_by_a_scene_builder_belong_to_that_scene()
    {
        var events = new List<string>();
        using var host = HostWithScenes(events);
        host.World.Scenes.Register("Spawner", 5, _ => new SceneObject("S").AddComponent<SpawnOnWake>());
        host.World.Scenes.Load("Spawner");
        host.Frame();
        Assert.Equal("Spawner", host.World.Find("Spawned")!.Scene!.Name);
        host.World.Scenes.Load("Menu1");
        host.Frame();
        Assert.Null(host.World.Find("Spawned"));
    }

    sealed class SpawnOnWake : Component
    {
        /// <summary>
        /// No scene is passed here, so the engine has to assign the object to the scene being
        /// built. Loading Menu1 then removes it along with that scene.
        /// </summary>
        protected internal override void OnWake() => _ = new SceneObject("Spawned");
    }
}
