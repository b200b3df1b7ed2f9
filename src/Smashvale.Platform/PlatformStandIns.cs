using Smashvale.Engine.Scene;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Analytics;
using Smashvale.Platform.Gallery;
using Smashvale.Platform.Notifications;
using Smashvale.Platform.Prompts;
using Smashvale.Platform.Review;

namespace Smashvale.Platform;

/// <summary>Registers a silent stand-in for each phone service the world has no answer for yet; a service already there stays.</summary>
public static class PlatformStandIns
{
    public static void AddMissing(WorldServices services)
    {
        AddIfMissing<IAdService>(services, static () => new SilentAds());
        AddIfMissing<IAnalytics>(services, static () => new SilentAnalytics());
        AddIfMissing<IQuitDialog>(services, static () => new NoQuitDialog());
        AddIfMissing<IReviewService>(services, static () => new SilentReview());
        AddIfMissing<INotificationService>(services, static () => new SilentNotifications());
        AddIfMissing<IGalleryService>(services, static () => new NoGallery());
    }

    static void AddIfMissing<T>(WorldServices services, Func<T> create) where T : class
    {
        if (!services.Has<T>()) services.Add(create());
    }
}
