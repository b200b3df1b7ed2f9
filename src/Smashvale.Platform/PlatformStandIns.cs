using Smashvale.Engine.Scene;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Analytics;
using Smashvale.Platform.Gallery;
using Smashvale.Platform.Notifications;
using Smashvale.Platform.Prompts;
using Smashvale.Platform.Review;

namespace Smashvale.Platform;

/// <summary>
/// Registers a silent stand-in as the fallback of each phone service: it answers while no real service
/// (the ad manager, the scene's quit dialog...) is registered, and again after that one removes itself.
/// </summary>
public static class PlatformStandIns
{
    public static void Add(WorldServices services)
    {
        services.AddFallback<IAdService>(new SilentAds());
        services.AddFallback<IAnalytics>(new SilentAnalytics());
        services.AddFallback<IAttribution>(new LoggedAttribution());
        services.AddFallback<IQuitDialog>(new NoQuitDialog());
        services.AddFallback<IReviewService>(new SilentReview());
        services.AddFallback<INotificationService>(new SilentNotifications());
        services.AddFallback<IGalleryService>(new NoGallery());
    }
}
