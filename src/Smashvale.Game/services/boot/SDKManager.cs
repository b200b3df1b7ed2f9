/*
 * Starts analytics and then ads when the object wakes; from start until destruction, two handlers
 * on the ad manager's events write loads and load failures to the log.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Game.Services.Ads;
using Smashvale.Game.Services.Analytics;
using Smashvale.Platform.Ads;

namespace Smashvale.Game.Services.Boot;

/// <summary>Brings up the services at boot: the analytics service first, then the ad network with its consent step.</summary>
public sealed class SDKManager : SDKSingleton<SDKManager>
{
    AdManager? ads;

    protected override void OnWake()
    {
        FirebaseManager.Instance?.Init();
        AdManager.Of(World)?.Init();
    }

    protected override void OnStart()
    {
        ads = AdManager.Of(World);
        if (ads == null) return;
        ads.OnAdLoaded += LogLoaded;
        ads.OnAdFailedToLoad += LogFailed;
    }

    protected override void OnDestroy()
    {
        // Unsubscribes from the manager kept at start rather than looking it up again, so the
        // handlers leave the same object they were added to.
        if (ads != null) { ads.OnAdLoaded -= LogLoaded; ads.OnAdFailedToLoad -= LogFailed; }
        ads = null;
        base.OnDestroy();
    }

    static void LogLoaded(AdType type) => Log.Info("OnAdLoaded:" + type);
    static void LogFailed(AdType type, string error) => Log.Error(string.Format("OnAdFailedToLoad:{0}, error:{1}", type, error));
}
