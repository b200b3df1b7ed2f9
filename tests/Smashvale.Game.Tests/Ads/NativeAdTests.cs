/*
 * Tests for the native full-screen and rectangle ads, run through an AdFixture that supplies a
 * simulated SDK and a clock the test moves by hand. Plugin answers are posted to the SDK's message
 * queue by placement name, and the tests read an ad's state only after running frames or seconds.
 * They cover the screen rectangle conversion, messages that must be ignored, blank ad ids and two
 * ads under one name.
 */
using Smashvale.Game.Services.Ads;
using Smashvale.Platform.Ads;
using static Smashvale.Game.Services.Ads.OrbelAd;

namespace Smashvale.Game.Tests.Ads;

public sealed class NativeAdTests
{
    [Theory]
    [InlineData(10.5f, 10f)]
    [InlineData(11.5f, 12f)]
    [InlineData(-2.5f, -2f)]
    public void The_rectangle_is_flipped_to_a_top_left_origin_rounding_halves_to_even(float left, float x)
    {
        // The top edge becomes 720 - 350 = 370 and the height 350 - 100 = 250. Only x has halves
        // to round: 10.5 goes down to 10 but 11.5 up to 12.
        var r = ScreenRect(left, 100f, left + 300f, 350f, 720f);
        Assert.Equal(x, r.x);
        Assert.Equal(370f, r.y);
        Assert.Equal(300f, r.width);
        Assert.Equal(250f, r.height);
    }

    [Fact]
    public void Stale_malformed_or_unlisted_plugin_messages_change_nothing()
    {
        using var f = new AdFixture();
        var inter = f.Ads.NativeAds!.oInterstitial!;
        var messages = f.Ads.Sdk.Messages;
        // Not loading: a loaded answer is stale.
        messages.Post(NativePlacements.Interstitial, "OnAdLoaded", "{\"mediationName\":\"x\"}");
        messages.Post(NativePlacements.Interstitial, "OnAdLoaded", "{not json");
        messages.Post(NativePlacements.Interstitial, "SendCoins", "");
        // An unknown placement name, here with a line break inside it, must reach no ad.
        messages.Post("NoSuchPlacement\n[Fake] log", "OnAdLoaded", "");
        f.Frames(1);
        Assert.Equal(AdEvent.None, inter.Status);
        Assert.False(inter.isCanShowAd);
        Assert.Equal("Unknown", inter.adapterName);

        // A load that answers with a malformed body still loads, keeping the adapter name.
        inter.LoadAd();
        f.Seconds(1);
        Assert.Equal(AdEvent.LoadAvaiable, inter.Status);
        messages.Post(NativePlacements.Interstitial, "OnAdFailedToLoad", "late");
        f.Frames(1);
        Assert.Equal(AdEvent.LoadAvaiable, inter.Status);
    }

    [Fact]
    public void Empty_ids_are_skipped_and_a_list_of_blanks_counts_as_every_id_failed()
    {
        using var f = new AdFixture();
        var mrec = f.Ads.NativeAds!.oMREC!;
        mrec.priorityAdUnitIds = ["", " ", "sim/native/mrec/third"];
        mrec.showOnLoaded = false;
        mrec.LoadAd();
        f.Seconds(1);
        Assert.Equal(AdEvent.LoadAvaiable, mrec.Status);

        // Taken down, the rectangle loads again by itself: with only blank ids that is "every id failed".
        int failed = 0;
        mrec.onAllIdsFailed += () => failed++;
        mrec.priorityAdUnitIds = ["", "  "];
        mrec.DestroyAd();
        f.Seconds(1);
        // The count is left open because the rectangle may retry more than once within the second.
        Assert.True(failed >= 1);
        Assert.True(f.Ads.NativeAds.IsMRECLoadFailed);
    }

    [Fact]
    public void Registered_names_are_unique()
    {
        using var f = new AdFixture();
        // The copy does not load on start, so a status other than None could only come from the
        // message meant for the first holder of the name.
        var other = new Smashvale.Engine.Scene.SceneObject("Copy").AddComponent<OrbelAd>(p => { p.placementName = NativePlacements.Interstitial; p.loadOnStart = false; });
        f.Frames(1);
        f.Ads.Sdk.Messages.Post(NativePlacements.Interstitial, "OnAdShown", "");
        f.Frames(1);
        Assert.Equal(AdEvent.None, other.Status);
    }
}
