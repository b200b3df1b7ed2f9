/*
 * Tests for the native banner: where its strip lands on screen, how it fails and refreshes, and
 * what its listeners hear. Each test builds its own banner through the Banner helper and drives it
 * with the fixture's simulated time. The drawn rectangle is read from the simulated plugin, while
 * results are followed through Status and the banner's events.
 */
using Smashvale.Engine.Scene;
using Smashvale.Game.Services.Ads;
using static Smashvale.Game.Services.Ads.OrbelBanner;

namespace Smashvale.Game.Tests.Ads;

public sealed class NativeBannerTests
{
    /// <summary>
    /// The caller's set action runs last, so it can override any default above it, such as the
    /// placement name when one test needs a second banner.
    /// </summary>
    static OrbelBanner Banner(AdFixture f, Action<OrbelBanner> set) =>
        new SceneObject("BannerHost").AddComponent<OrbelBanner>(b =>
        {
            b.placementName = "TestBanner";
            b.priorityAdUnitIds = ["sim/native/test-banner"];
            b.loadOnStart = false;
            b.verboseLog = false;
            set(b);
        });

    [Theory]
    // A 1080 x 2400 screen with an 80 px top cutout: the bottom banner ends a pixel above the viewport's edge.
    [InlineData(BannerPosition.Bottom, 90, 0, 0, 2229, 1080, 90)]
    [InlineData(BannerPosition.Top, 90, 0, 0, 0, 1080, 90)]
    [InlineData(BannerPosition.Bottom, 90, 600, 600, 2229, 1, 90)]
    [InlineData(BannerPosition.Bottom, 1, 0, 0, 2318, 1080, 1)]
    public void The_strip_sits_inside_the_safe_area(BannerPosition position, int height, int margin, int x, int yTop, int w, int h)
    {
        using var f = new AdFixture();
        var screen = f.World.GetModule<Engine.Graphics.GraphicsScene>() ?? f.World.AddModule(new Engine.Graphics.GraphicsScene());
        screen.ScreenWidth = 1080;
        screen.ScreenHeight = 2400;
        // The safe area is 2320 high, which leaves the 80 px cutout. A 90 px bottom banner starts
        // at 2229 and ends at 2319. Margins of 600 on both sides exceed the 1080 width, so the
        // width is held at 1.
        var banner = Banner(f, b => { b.position = position; b.bannerHeightPx = height; b.horizontalMarginPx = margin; b.safeArea = () => (0f, 0f, 1080f, 2320f); });
        f.Frames(1);
        banner.ShowAd(null);
        f.Seconds(1);
        var shown = f.Ads.Sdk.Plugin.Visible.Single(i => i.PlacementName == "TestBanner");
        Assert.Equal((x, yTop, w, h), shown.Rect);
        Assert.Equal(OrbelBanner.AdEvent.ShowSuccess, banner.Status);
    }

    [Fact]
    public void Blank_ids_fail_every_time_asked_and_hiding_stops_the_refresh()
    {
        using var f = new AdFixture();
        int allFailed = 0;
        var blank = Banner(f, b => b.priorityAdUnitIds = [" ", "\t"]);
        blank.onAllIdsFailed += () => allFailed++;
        f.Frames(1);
        blank.LoadAd(null, 0f);
        blank.LoadAd(null, 0f);
        // Both calls fail before returning, as no frame runs between them and this count.
        Assert.Equal(2, allFailed);
        Assert.Equal(OrbelBanner.AdEvent.LoadNotAvaiable, blank.Status);

        var refreshing = Banner(f, b => { b.placementName = "Refreshing"; b.autoRefreshSeconds = 5; });
        int loads = 0;
        refreshing.onResult += e => { if (e == OrbelBanner.AdEvent.LoadAvaiable) loads++; };
        f.Frames(1);
        refreshing.ShowAd(null);
        f.Seconds(12);
        // One load from showing, then refreshes after 5 and 10 seconds, make three within 12
        // seconds.
        Assert.Equal(3, loads);
        refreshing.Hide();
        f.Seconds(12);
        Assert.Equal(3, loads);
    }

    [Fact]
    public void Events_raised_from_a_listener_only_change_the_status()
    {
        using var f = new AdFixture();
        var banner = Banner(f, _ => { });
        var heard = new List<OrbelBanner.AdEvent>();
        // Hiding inside the LoadRequest callback raises a nested event. It moves the status to
        // None but is not passed to listeners, so heard holds one entry.
        banner.onResult += e => { heard.Add(e); if (e == OrbelBanner.AdEvent.LoadRequest) banner.Hide(); };
        f.Frames(1);
        banner.LoadAd(null, 0f);
        Assert.Equal([OrbelBanner.AdEvent.LoadRequest], heard);
        Assert.Equal(OrbelBanner.AdEvent.None, banner.Status);
    }
}
