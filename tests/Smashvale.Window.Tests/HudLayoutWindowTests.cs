/*
 * Checks the layout of the in-match screen from the rectangles the UI reports rather than from
 * pixels. One test loads the demolition scene directly at four window shapes and compares the HUD
 * pieces pairwise; the other plays from the menu into three kinds of match and checks what lies
 * under the ad banner. Both save screenshots and restore the window's size in a finally block. The
 * helpers at the end find objects by name, click buttons and close a full-screen ad.
 */
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Hud;

namespace Smashvale.Window.Tests;

/// <summary>The demolition HUD and the driving panel on screens from 4:3 to 21:9: no piece covers another.</summary>
[Collection(WindowCollection.Name)]
public sealed class HudLayoutWindowTests(WindowFixture window)
{
    /// <summary>What stays on screen through a match: the HUD's pieces and the driving panel's.</summary>
    static readonly string[] Pieces =
    [
        "HealthIndicator", "PlayerHealth", "CarsLeft", "PauseButton", "Minimap", "CameraButton", "Weapons", "FPS",
        "TurnLeft", "TurnRight", "KeysHint", "Speedometer", "Brake_UI", "Accelerate_UI", "Nitro_UI",
    ];

    [WindowFact]
    public void The_match_hud_keeps_its_pieces_apart_at_every_screen_shape()
    {
        foreach (var (w, h) in new[] { (1024, 768), (1280, 720), (2560, 1080), (800, 600) })
            window.Run(host =>
            {
                // The size is set before the scene loads, so the HUD is laid out for this shape
                // from the start; the assertion below confirms that the window really took it.
                host.Window.Resize(w, h);
                try
                {
                    var world = host.World;
                    GameBoot.Configure(world);
                    // The scene is loaded without passing through the boot scene and menu, so the
                    // shell has to be started here first.
                    GameBoot.StartShellForDirectScene(world);
                    Assert.NotNull(world.Scenes.Load(SceneNames.TracksDemolition));
                    host.Frames(30);
                    Assert.Equal((w, h), (host.Window.Width, host.Window.Height));
                    ScreenCapture.Save(HostTestExtensions.ArtifactPath($"hud-{w}x{h}.png"));

                    // Pieces that are missing or inactive drop out, and the next check allows for
                    // one: of the 15 names, at least 14 must be visible. Without that check, a HUD
                    // that failed to appear would pass as having no overlaps.
                    var rects = Pieces.Select(n => (n, rect: Visible(world, n))).Where(p => p.rect != null).Select(p => (p.n, rect: p.rect!.Value)).ToList();
                    Assert.True(rects.Count >= Pieces.Length - 1, $"{w}x{h}: only {string.Join(", ", rects.Select(r => r.n))} are shown");
                    // The message feed's first line, where every new message appears.
                    rects.Add(("MessageFeed line", UIMessageFeed.I!.prefabObject!.GetComponent<RectTransform>()!.ScreenRect));
                    foreach (var (name, r) in rects)
                        Assert.True(r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"{w}x{h}: {name} {r} leaves the screen");
                    for (int i = 0; i < rects.Count; i++)
                        for (int j = i + 1; j < rects.Count; j++)
                        {
                            // Compares each pair once. Pieces may touch or share a sliver of less
                            // than one square pixel: 0.5 by 1.5 is 0.75 and passes, 0.5 by 2 is 1
                            // and fails.
                            var overlap = rects[i].rect.Intersect(rects[j].rect);
                            Assert.True(overlap.Width * overlap.Height < 1f, $"{w}x{h}: {rects[i].n} {rects[i].rect} and {rects[j].n} {rects[j].rect} overlap");
                        }

                    // The bars over the opponents draw before (beneath) every HUD canvas.
                    var canvases = UiSystem.Of(world).Canvases.ToArray().Select(c => c.Owner.Name).ToList();
                    // IndexOf gives -1 for a missing canvas. The first condition catches missing
                    // opponent bars; a missing HUD canvas fails too, since no valid index is below
                    // -1.
                    int bars = canvases.IndexOf("OpponentHealth");
                    Assert.True(bars >= 0 && bars < canvases.IndexOf("DrivingCanvas") && bars < canvases.IndexOf(DemolitionHud.ObjectName), string.Join(", ", canvases));
                }
                finally { host.Window.Resize(WindowFixture.Width, WindowFixture.Height); }
            });
    }

    /// <summary>A player's way into each kind of match: the menu's button, and the start button of its panel (none for free drive).</summary>
    static readonly (string open, string? start, string name)[] Matches =
    [
        ("PlayDemolition", "DemolitionPanel", "demolition"), ("PlayRace", "RacePanel", "race"), ("FreeDrive", null, "freedrive"),
    ];

    [WindowFact]
    public void In_every_kind_of_match_nothing_but_the_ads_lies_under_the_banner_at_1280x720_and_1920x1080()
    {
        window.Run(host =>
        {
            var w = host.World;
            try
            {
                host.Window.Resize(1280, 720);
                host.Frames(2);
                // Written before the game is configured and loaded, so startup finds both values
                // in place.
                w.Prefs.SetInt("SCB", 1);
                w.Prefs.SetInt(Smashvale.Game.Services.Consent.GDPR.PopupKey, 1);
                GameBoot.Configure(w);
                w.Scenes.Load(GameBoot.FirstScene);
                host.SkipOpeningAd();
                foreach (var (open, start, name) in Matches)
                {
                    // Serves the first boot and the later rounds alike, as each round ends by
                    // loading the menu again.
                    Assert.True(host.FramesUntil(() => Smashvale.Game.Menu.UIMain.I != null, 900), $"back at the menu before the {name}");
                    host.Frames(20);
                    Click(w, open);
                    host.Frames(20);
                    // The start button is looked up under its own panel because its name alone
                    // does not tell the panels apart.
                    if (start != null) Click(w, "Start", start);
                    Assert.True(host.FramesUntil(() => w.Scenes.ActiveScene.Name != SceneNames.Menu && w.Find(DrivingPanel.ObjectName) != null, 900), $"the {name} starts");
                    // The start button's interstitial is closed as a player closes it; then past the countdown, with the banner up.
                    CloseFullScreenAd(host);
                    host.Frames(300);
                    Assert.True(host.FramesUntil(() => w.Find("AdBanner") is { ActiveInHierarchy: true }, 600), $"the banner shows in the {name}");
                    foreach (var (sw, sh) in new[] { (1280, 720), (1920, 1080) })
                    {
                        host.Window.Resize(sw, sh);
                        host.Frames(10);
                        ScreenCapture.Save(HostTestExtensions.ArtifactPath($"banner-{name}-{sw}x{sh}.png"));
                        MenuScreenshotTests.ClearOfBanner(host, g => g.Owner.GetComponentInParent<UIHealthAI>(includeInactive: true) != null);
                    }
                    // Back to the smaller size before the menu loads, so the next match starts
                    // under the same conditions as the first.
                    host.Window.Resize(1280, 720);
                    host.Frames(2);
                    Smashvale.Game.Core.Utility.I.LoadLevel(SceneNames.Menu);
                }
            }
            finally
            {
                host.Window.Resize(WindowFixture.Width, WindowFixture.Height);
                host.Frames(2);
            }
        });
    }

    /// <summary>
    /// Waits 30 frames for an ad card and returns quietly if none is showing. Otherwise the close
    /// button must become interactable within 8 * 60 = 480 frames, and the card must disappear
    /// within 120 frames of the click.
    /// </summary>
    static void CloseFullScreenAd(RaylibHost host)
    {
        host.Frames(30);
        if (host.World.Find("AdCard") is not { ActiveInHierarchy: true } card) return;
        var close = card.Transform.FindDeep("CloseButton")!.Owner.GetComponent<Button>()!;
        Assert.True(host.FramesUntil(() => close.Interactable, 8 * 60), "the ad can be closed");
        close.Click();
        Assert.True(host.FramesUntil(() => !card.ActiveInHierarchy, 120), "the ad closed");
    }

    /// <summary>
    /// Inactive objects are searched too. If the named parent is not found, the whole world is
    /// searched instead. A missing object, a missing Button and a refused click all end as
    /// something other than true, so they fail the one assertion with the button's name.
    /// </summary>
    static void Click(World world, string button, string? under = null)
    {
        var root = under == null ? null : world.Find(under, includeInactive: true);
        var found = root != null ? root.Transform.FindDeep(button)?.Owner : world.Find(button, includeInactive: true);
        Assert.True(found?.GetComponent<Button>()?.Click() == true, $"{button} clicked");
    }

    /// <summary>
    /// Null stands for a piece that is absent, inactive or without a RectTransform, which lets the
    /// caller filter all three the same way.
    /// </summary>
    static Rect? Visible(World world, string name) =>
        world.Find(name) is { ActiveInHierarchy: true } o && o.GetComponent<RectTransform>() is { } rt ? rt.ScreenRect : null;
}
