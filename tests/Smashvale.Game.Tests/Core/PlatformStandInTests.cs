using Smashvale.Engine.Host;
using Smashvale.Game.Tests.Fakes;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Analytics;
using Smashvale.Platform.Gallery;
using Smashvale.Platform.Notifications;
using Smashvale.Platform.Prompts;
using Smashvale.Platform.Review;

namespace Smashvale.Game.Tests.Core;

public sealed class PlatformStandInTests
{
    [Fact]
    public void Boot_answers_every_phone_service_until_a_real_one_is_registered()
    {
        using var host = new HeadlessHost();
        var services = host.World.Services;
        // Registered before Configure, so the Same checks below prove that boot leaves an existing
        // service in place.
        var ads = RecordingPlatform.On(host.World);
        GameBoot.Configure(host.World);

        Assert.Same(ads, services.Get<IAdService>());
        Assert.Same(ads, services.Get<IAnalytics>());
        Assert.True(services.Has<IQuitDialog>());
        Assert.True(services.Has<IReviewService>());
        Assert.True(services.Has<INotificationService>());
        Assert.True(services.Has<IGalleryService>());

        // A scene's own quit dialog answers while it is enabled; the stand-in answers again after it.
        var standIn = services.Get<IQuitDialog>();
        var dialog = new NoQuitDialog();
        services.Add<IQuitDialog>(dialog);
        Assert.Same(dialog, services.Get<IQuitDialog>());
        // Removing the newest registration must uncover the earlier one, not leave the service
        // empty.
        services.Remove<IQuitDialog>(dialog);
        Assert.Same(standIn, services.Get<IQuitDialog>());
    }

    [Fact]
    public void The_silent_stand_ins_pay_a_reward_at_once_and_quit_without_a_dialog()
    {
        int paid = 0;
        var ads = new SilentAds();
        Assert.True(ads.IsAdReady(AdType.Rewarded)); // else no menu would ever offer the reward
        ads.ShowReward(() => paid++, "buy_track");
        Assert.Equal(1, paid);
        // False means no dialog was shown, which leaves the quitting to the caller.
        Assert.False(new NoQuitDialog().Show());

        string? failure = null;
        // A save that cannot happen must report a reason through the error callback and never call
        // the success one.
        new NoGallery().SaveScreenshot("Smashvale", "Smashvale", _ => Assert.Fail("nothing was saved"), e => failure = e);
        Assert.False(string.IsNullOrEmpty(failure));
    }
}
