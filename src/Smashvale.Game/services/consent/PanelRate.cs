/*
 * Handles one rating from the star panel, from storing the flag to closing the panel. The store's
 * answer to a review request only reaches the log, so the panel closes whatever it is.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Platform.Analytics;
using Smashvale.Platform.Review;

namespace Smashvale.Game.Services.Consent;

/// <summary>The star-rating panel: every rating is recorded and reported; five stars also ask the store for a review.</summary>
public sealed class PanelRate : Component
{
    public const string RatedKey = "rate_game";

    public void RateGame(int rate)
    {
        // Stores 1 whatever the rating: the key tells that the player rated, and the number of
        // stars goes to the analytics event.
        World.Prefs.SetInt(RatedKey, 1);
        if (rate == 5)
        {
            Log.Info(">>>>>>>>rate:" + rate);
            World.Services.Get<IReviewService>()?.RequestReview(outcome =>
            {
                if (outcome.Error != null && !outcome.Succeeded) Log.Error("Handle error when loading review prompt");
                else Log.Info($"LaunchReviewFlow: {outcome.Succeeded} True {outcome.Error ?? "NoError"}");
            });
        }
        World.Services.Get<IAnalytics>()?.LogEvent("rate_game", new Dictionary<string, object> { ["rate"] = rate });
        Owner.SetActive(false);
    }
}
