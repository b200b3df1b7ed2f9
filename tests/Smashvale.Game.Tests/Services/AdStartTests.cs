/*
 * Checks that the ad network starts once however often it is asked for, and that it waits for the
 * player's consent. One test runs the whole boot to the menu; the others call AdManager.Init on a
 * manager made by ConsentRegionManager and look at consent forms, network starts and the ready
 * state. The simulated SDK takes its time from the host clock, so its answers arrive as frames are
 * run.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Menu;
using Smashvale.Game.Services.Ads;
using Smashvale.Platform;
using Smashvale.Platform.Ads.Sim;

namespace Smashvale.Game.Tests.Services;

/// <summary>The ad network's start as the boot asks for it: from the ads' set-up, the SDK manager and the menu's loader.</summary>
public sealed class AdStartTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_start_to_the_menu_starts_the_ad_network_and_asks_for_consent_once()
    {
        using var log = Log.Capture();
        var w = host.World;
        GameBoot.Configure(w);
        Assert.NotNull(GameBoot.StartFirstScene(w));
        host.Frame(0.02f);
        var ads = AdManager.Of(w)!;
        int ready = 0;
        ads.OnFinishInitAds += () => ready++;
        // The opening ad is answered with no fill, so the boot need not wait for an ad to close
        // before the menu opens.
        AdBoot.AnswerOpeningAdWithNoFill(w);
        Assert.True(host.RunUntil(() => UIMain.I != null, 30f, 0.05f));
        host.RunFor(2f, 0.05f);
        Assert.Equal(1, ads.Sdk.Network.StartCount);
        Assert.Equal(1, ready);
        Assert.Equal(1, log.Count("[Ads] Gathering consent."));
    }

    /// <summary>An ad manager over an ad platform in a region whose players must answer the consent form first.</summary>
    AdManager ConsentRegionManager()
    {
        host.World.MakeCurrent();
        PlatformStandIns.Add(host.World.Services);
        var sdk = new SimAdSdk(new SimAdScript(1), () => host.World.Clock.RealTime);
        sdk.Consent.RegionNeedsForm = true;
        return new SceneObject("Ads").AddComponent<AdManager>(m => m.Sdk = sdk);
    }

    [Fact]
    public void Asked_three_times_on_a_first_start_the_consent_form_opens_once_and_its_answer_starts_the_network_once()
    {
        var ads = ConsentRegionManager();
        int forms = 0, ready = 0;
        ads.Sdk.Consent.FormRequested += () => forms++;
        ads.OnFinishInitAds += () => ready++;
        using var log = Log.Capture();
        // The second and third ask come while the form is still open; they must neither open
        // another nor report a failure.
        for (int i = 0; i < 3; i++) { ads.Init(); host.Frame(0.05f); }
        Assert.Equal(1, forms);
        Assert.False(log.Contains("Failed to gather consent"), log.ToString());
        Assert.Equal(0, ads.Sdk.Network.StartCount);

        ads.Sdk.Consent.Answer(true);
        host.RunFor(1f, 0.05f);
        // Asking again after a successful start must change neither count.
        ads.Init();
        host.RunFor(1f, 0.05f);
        Assert.Equal(1, ads.Sdk.Network.StartCount);
        Assert.Equal(1, ready);
        Assert.True(ads.isAdServiceInitialized);
    }

    [Fact]
    public void A_failed_start_is_tried_again_at_the_next_ask()
    {
        var ads = ConsentRegionManager();
        // A consent answer already on record lets Init go on to the network start without a form.
        ads.Sdk.Consent.KeptAnswer = true;
        ads.Sdk.Network.FailNextStart = true;
        ads.Init();
        host.RunFor(1f, 0.05f);
        Assert.False(ads.isAdServiceInitialized);
        ads.Init();
        host.RunFor(1f, 0.05f);
        // The failed try counts too: one failure and one success make 2.
        Assert.Equal(2, ads.Sdk.Network.StartCount);
        Assert.True(ads.isAdServiceInitialized);
    }
}
