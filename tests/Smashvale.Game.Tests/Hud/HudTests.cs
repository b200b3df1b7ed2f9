/*
 * Checks the separate parts of the demolition HUD: message feed, minimap, opponent bars, frame
 * rate label, player's health bar and car part images. The constructor builds the whole HUD in a
 * headless host and runs one frame, after which most tests reach their part through its static
 * instance. Tests then place plain scene objects as cars, step the host by frames or seconds, and
 * read positions, scales, colours and visibility. Time passes only when the host is stepped, so
 * fades and averages come out the same on each run.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Hud;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Hud;

/// <summary>The HUD pieces on the demolition HUD canvas, without a match.</summary>
public sealed class HudTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly UIDemolitionMode hud;

    /// <summary>
    /// The first frame lets the new components start before a test touches them.
    /// </summary>
    public HudTests()
    {
        hud = DemolitionHud.Build(new SceneObject("Root").Transform);
        host.Frame();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Feed_lines_stack_down_from_the_newest_and_fade_after_five_seconds()
    {
        var feed = UIMessageFeed.I!;
        Assert.False(feed.prefabObject!.ActiveSelf);
        // The hidden prefab line marks where the newest message goes, so the expected heights are
        // measured from it.
        float y = feed.prefabObject.GetComponent<RectTransform>()!.AnchoredPosition.Y;
        feed.AddMessage("a");
        feed.AddMessage("b");
        feed.AddMessage("c");
        Assert.Equal(["a", "b", "c"], feed.messages.Select(m => m.t!.Value));
        // Each new message pushes the older ones down by 40: after three, "a" is 80 below the
        // newest, "b" is 40 below it and "c" is at the top.
        Assert.Equal([y - 80f, y - 40f, y], feed.messages.Select(m => m.rT!.AnchoredPosition.Y));
        host.RunFor(4.9f);
        Assert.All(feed.messages, m => Assert.Equal(1f, m.cG!.Alpha));
        // This makes 5.5 seconds in all, half a second into the fade, so the lines should be about
        // half transparent; the range leaves room for frame steps. At 6.5 seconds they are
        // removed.
        host.RunFor(0.6f);
        Assert.All(feed.messages, m => Assert.InRange(m.cG!.Alpha, 0.3f, 0.6f));
        host.RunFor(1f);
        Assert.Empty(feed.messages);
    }

    /// <summary>
    /// Distances are in multiples of the map size, 110. Between 1 and 1.1 sizes the scale falls
    /// evenly from 1 to 0.1, so 1.05 gives 1 - 0.9 * 0.5 = 0.55, and from 1.1 on the icon is
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 1f)]
    [InlineData(1.05f, true, 0.55f)]
    [InlineData(1.1f, false, 0.1f)]
    [InlineData(2f, false, 0.1f)]
    public void Minimap_icons_sit_at_their_distance_shrink_on_the_rim_and_hide_beyond_it(float sizes, bool shown, float scale)
    {
        var map = UIMinimap.I!;
        Assert.Equal(110f, map.size);
        Assert.Equal("MinimapPlayerDummy", map.dummy!.Owner.Name);
        var player = new SceneObject("Player").Transform;
        player.Rotation = Rotation.Euler(0f, 90f, 0f);
        map.SetPlayerTransform(player);
        // Ahead of the player, who faces +x: on the icons' +x axis.
        var car = new SceneObject("Car").Transform;
        car.Position = new Vector3(map.size * sizes, 0f, 0f);
        map.AddCar(car);
        host.Frame();
        var icon = map.cars[0].i;
        Assert.Equal(shown, icon.Owner.ActiveSelf);
        Assert.Equal(scale, icon.Scale.X, 3);
        // An icon never goes past the rim: at 1.05 sizes the car is 115.5 away, yet its icon stays
        // at 110.
        float along = MathF.Min(map.size * sizes, map.size);
        Assert.Equal(along, icon.AnchoredPosition.X, 2);
        Assert.Equal(0f, icon.AnchoredPosition.Y, 2);
        // The player's marker turns by the opposite sign of the heading, so a yaw of 90 reads as
        // -90 on the canvas.
        Assert.Equal(-90f, RectTransformRotation(map.player!.Transform), 2);
    }

    /// <summary>
    /// Builds a bare car with no body or wheels; the rigid body goes on first so that it is already
    /// there when the controller is added.
    /// </summary>
    static VCK_CarControllerV3 Car(string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<Smashvale.Engine.Physics.RigidBody>();
        return o.AddComponent<VCK_CarControllerV3>();
    }

    static float RectTransformRotation(Transform t) => t.Owner.GetComponent<RectTransform>()!.Rotation;

    [Fact]
    public void Minimap_icons_of_wrecked_or_removed_cars_go()
    {
        var map = UIMinimap.I!;
        map.SetPlayerTransform(new SceneObject("Player").Transform);
        var wreck = Car("Wreck");
        var gone = new SceneObject("Gone");
        var fine = new SceneObject("Fine");
        // Only the wreck has a car controller. The other two are plain objects, so the map must
        // also accept transforms without one.
        foreach (var o in new[] { wreck.Owner, gone, fine }) map.AddCar(o.Transform);
        host.Frame();
        Assert.Equal(3, map.cars.Count);
        // Covers both ways a car can go: its object is destroyed, or it stays in the scene with
        // its controller marked as destroyed. One frame must clear both icons.
        host.World.Destroy(gone);
        wreck.destroyed = true;
        host.Frame();
        Assert.Equal(["Fine"], map.cars.Select(c => c.t.Owner.Name));
        Assert.Equal(1, map.updatePerFrame);
    }

    [Fact]
    public void Opponent_bars_follow_their_car_on_screen_and_lose_their_fill_behind_the_camera()
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var bars = UIHealthAI.I!;
        Assert.False(bars.indicatorPrefab!.ActiveSelf);
        var car = new SceneObject("Car").Transform;
        // The camera stands at the origin looking along +z, so a car at z = 20 is straight ahead.
        // Its bar must be centred sideways and sit above the middle of the screen.
        car.Position = new Vector3(0f, 0f, 20f);
        bars.AddCar(null, car);
        host.Frame();
        var bar = bars.indicators[0];
        Assert.True(bar.rT.Owner.ActiveSelf);
        Assert.Equal(0.5f, bar.rT.AnchorMin.X, 3);
        Assert.True(bar.rT.AnchorMin.Y > 0.5f);
        Assert.True(bar.img!.Enabled);
        var before = bar.rT.AnchorMin;

        // Turning the camera round puts the car behind it. The fill is switched off and the anchor
        // stays where it was, but the bar remains in the list because the car is still alive.
        cam.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        host.Frame();
        Assert.False(bar.img.Enabled);
        Assert.Equal(before, bar.rT.AnchorMin);
        Assert.Single(bars.indicators);
    }

    [Fact]
    public void Opponent_bars_of_wrecked_cars_go()
    {
        new SceneObject("Cam").AddComponent<Camera>();
        var bars = UIHealthAI.I!;
        var cc = Car("Car");
        var car = cc.Owner;
        car.Transform.Position = new Vector3(0f, 0f, 20f);
        bars.AddCar(null, car.Transform);
        host.Frame();
        cc.destroyed = true;
        // The bar is taken from the list before the next frame, since that frame empties the list
        // and the bar's own visibility is checked afterwards.
        var bar = bars.indicators[0].rT;
        host.Frame();
        Assert.Empty(bars.indicators);
        Assert.False(bar.Owner.ActiveSelf);
    }

    /// <summary>
    /// The cases cover the label's three colours: green at 60 frames per second, red at 20 and
    /// yellow at 8.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, "60.0", 0f, 1f, 0f)]
    [InlineData(1f / 20f, "20.0", 1f, 0f, 0f)]
    [InlineData(1f / 8f, "8.0", 1f, 0.92156863f, 0.015686275f)]
    public void The_frame_rate_label_averages_each_half_second_and_colours_itself(float frame, string text, float r, float g, float b)
    {
        var fps = host.World.FindObjectOfType<UIFPS>()!;
        // At 1.2 seconds at least two half-second averages have completed, so the text no longer
        // depends on the first frames.
        host.RunFor(1.2f, frame);
        Assert.Equal(text, fps.text!.Value);
        Assert.Equal(new Color(r, g, b), fps.text.Color);
    }

    [Fact]
    public void The_frame_rate_label_reads_zero_while_paused()
    {
        var fps = host.World.FindObjectOfType<UIFPS>()!;
        // With time stopped no scaled time builds up, so the label must show 0.0 and not the
        // result of a division by zero.
        host.World.Clock.TimeScale = 0f;
        host.RunFor(1.2f);
        Assert.Equal("0.0", fps.text!.Value);
    }

    [Fact]
    public void The_players_bar_fills_by_health_and_shows_empty_for_no_full_health()
    {
        var bar = PlayerHeathbar.I!;
        bar.ChangeColor(25f, 100f);
        Assert.Equal(0.25f, bar.heathbarImage!.FillAmount);
        // A full health of 0 would make the ratio 10 / 0, so the bar must treat it as empty.
        bar.ChangeColor(10f, 0f);
        Assert.Equal(0f, bar.heathbarImage.FillAmount);
    }

    [Fact]
    public void Part_images_are_found_by_name_and_an_unknown_part_is_logged()
    {
        using var log = Smashvale.Engine.Diagnostics.Log.Capture();
        var engine = new SceneObject("Engine").AddComponent<Image>();
        var parts = new SceneObject("Parts").AddComponent<PlayerUI>(p => p.carStatus = [new PlayerUI.CarPartUI { carPart = "Engine", image = engine }]);
        // The image list is turned into a lookup by part name once the component has run, so a
        // frame has to pass before the first colour change.
        host.Frame();
        parts.UpdateCarPartColor("Engine", Color.Red);
        Assert.Equal(Color.Red, parts.carStatusUI["Engine"].Color);
        // A part with no image must leave a log message and not throw; the capture opened at the
        // top of the test is what makes that message readable.
        parts.UpdateCarPartColor("Spoiler", Color.Red);
        Assert.True(log.Contains("Couldn't find UI image for: Spoiler"));
    }
}
