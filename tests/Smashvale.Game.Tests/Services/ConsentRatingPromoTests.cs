/*
 * Checks the consent popup and tracking rule, the star rating panel and the promo dialog shown on
 * quitting, all against a headless host. The constructor makes the host's world current, so the
 * static GDPR members and new scene objects work on that world. Components get their fields in the
 * AddComponent callback, a frame then lets them start, and the test calls their methods directly.
 * Small recording fakes stand in for the review and analytics services.
 */
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Game.Services.Consent;
using Smashvale.Game.Services.Promo;
using Smashvale.Platform.Analytics;
using Smashvale.Platform.Review;

namespace Smashvale.Game.Tests.Services;

/// <summary>
/// xUnit builds a new instance for each test and each InlineData row, so a case gets its own host,
/// and Dispose ends it.
/// </summary>
public class ConsentRatingPromoTests : IDisposable
{
    readonly HeadlessHost host = new();

    public ConsentRatingPromoTests() => host.World.MakeCurrent();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Models one game start: txtInfo is filled in the callback, before the frame in which the
    /// popup decides whether to stay visible.
    /// </summary>
    UIGDPR Popup()
    {
        var obj = new SceneObject("Consent");
        var text = obj.AddComponent<Text>();
        var popup = obj.AddComponent<UIGDPR>(p => p.txtInfo = text);
        host.Frame();
        return popup;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_consent_popup_shows_at_every_start_until_answered_either_way(bool answer)
    {
        var first = Popup();
        Assert.True(first.Owner.ActiveSelf);
        Assert.StartsWith(host.World.App.ProductName + " personalizes", first.txtInfo!.Value);
        // Destroying the popup unanswered models a player who quits without choosing, so the next
        // start must ask again.
        host.World.Destroy(first.Owner);
        var again = Popup();
        Assert.True(again.Owner.ActiveSelf);
        again.SetConsent(answer);
        Assert.Equal((true, answer), (GDPR.HasSeenPopup, GDPR.Consent));
        Assert.False(Popup().Owner.ActiveSelf);
    }

    /// <summary>
    /// Of the four combinations only eea 1 with consent 0 turns tracking off; outside the area the
    /// consent value makes no difference.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(0, 1, false)]
    public void Tracking_is_off_only_in_the_eea_without_consent(int eea, int consent, bool disabled)
    {
        host.World.Prefs.SetInt(GDPR.EeaKey, eea);
        host.World.Prefs.SetInt(GDPR.ConsentKey, consent);
        Assert.Equal(disabled, GDPR.disableTracking);
    }

    /// <summary>
    /// An answer that is no JSON, or that lacks the field, gives null, which keeps "unknown" apart
    /// from a plain false.
    /// </summary>
    [Theory]
    [InlineData("""{"in_eea": true}""", true)]
    [InlineData("""{"in_eea": false, "note": "true"}""", false)] // a "true" elsewhere in the answer is not the flag
    [InlineData("""not json true""", null)]
    [InlineData("""{"other": 1}""", null)]
    public void The_eea_flag_is_read_from_its_field(string body, bool? expected) => Assert.Equal(expected, GDPR.ReadInEea(body));

    sealed class Reviews : IReviewService
    {
        public int Requests;
        /// <summary>
        /// Completes inside the call, so the panel's callback has already run when RateGame
        /// returns.
        /// </summary>
        public void RequestReview(Action<ReviewOutcome> completed) { Requests++; completed(new ReviewOutcome(true, null)); }
    }

    sealed class Events : IAnalytics
    {
        public readonly List<string> Sent = [];
        /// <summary>
        /// Flattens an event to "name:key=value,..."; without parameters only "name:" is left.
        /// </summary>
        public void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null) =>
            Sent.Add(eventName + ":" + string.Join(",", parameters?.Select(p => p.Key + "=" + p.Value) ?? []));
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(4, 0)]
    [InlineData(1, 0)]
    public void Five_stars_ask_for_a_review_and_every_rating_is_recorded(int stars, int reviews)
    {
        var review = new Reviews();
        var events = new Events();
        host.World.Services.Add<IReviewService>(review);
        host.World.Services.Add<IAnalytics>(events);
        var panel = new SceneObject("Rate").AddComponent<PanelRate>();
        panel.RateGame(stars);
        Assert.Equal(reviews, review.Requests);
        Assert.Equal(["rate_game:rate=" + stars], events.Sent);
        // The rated mark is stored for low ratings too, not just for those that lead to a review.
        Assert.Equal(1, host.World.Prefs.GetInt(PanelRate.RatedKey));
        Assert.False(panel.Owner.ActiveSelf);
    }

    /// <summary>
    /// Amazon and Other have no link of their own here, so both fall back to the general one.
    /// </summary>
    [Theory]
    [InlineData(Utility.Store.GooglePlay, "https://example.org/gp")]
    [InlineData(Utility.Store.SlideMe, "https://example.org/sm")]
    [InlineData(Utility.Store.Amazon, "https://example.org/any")]
    [InlineData(Utility.Store.Other, "https://example.org/any")]
    public void The_quit_dialog_follows_the_store_and_keeps_its_text(Utility.Store store, string link)
    {
        var opened = new List<string>();
        host.World.App.UrlOpener = u => { opened.Add(u.AbsoluteUri); return true; };
        var panel = new SceneObject("Panel");
        var text = panel.AddComponent<Text>(t => t.Value = "Try our other game!");
        var promo = new SceneObject("Promo").AddComponent<PromoGames>(p =>
        {
            (p.promoPanel, p.txt, p.StoreOf) = (panel, text, () => store);
            (p.fallbackGameLink, p.fallbackGameLinkGooglePlay, p.fallbackGameLinkSlideMe) = ("https://example.org/any", "https://example.org/gp", "https://example.org/sm");
        });
        host.Frame();
        Assert.False(panel.ActiveSelf);
        promo.CreateUI();
        // The second call proves that reopening the dialog neither appends to the text nor changes
        // it.
        promo.CreateUI();
        Assert.True(panel.ActiveSelf);
        Assert.Equal(("Try our other game!", link), (text.Value, promo.gameLink));
        promo.OpenLink();
        Assert.Equal([link], opened);
        // A link that is not a web address must never reach UrlOpener, so the list still holds
        // only the first one.
        promo.gameLink = "file:///etc/passwd";
        promo.OpenLink();
        Assert.Single(opened);
        promo.Hide();
        Assert.False(panel.ActiveSelf);
    }
}
