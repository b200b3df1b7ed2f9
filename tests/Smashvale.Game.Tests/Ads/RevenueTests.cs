/*
 * Tests how the JSON body of a native ad's paid message becomes an attribution record. A Recorder
 * stands in as the world's attribution service, and the message is handed straight to the
 * interstitial, so no frames are needed.
 */
using Smashvale.Game.Services.Ads;
using Smashvale.Platform.Analytics;

namespace Smashvale.Game.Tests.Ads;

public sealed class RevenueTests
{
    sealed class Recorder : IAttribution
    {
        public readonly List<AdRevenue> Records = [];
        public void ReportAdRevenue(AdRevenue revenue) => Records.Add(revenue);
    }

    [Theory]
    [InlineData("{\"valueMicros\":2500,\"precision\":1,\"currencyCode\":\"EUR\"}", "EUR", 0.0025)]
    [InlineData("{\"valueMicros\":1000000}", "USD", 1.0)]
    [InlineData("{\"valueMicros\":-5,\"currencyCode\":\"USD\"}", null, 0)]
    [InlineData("{\"precision\":1}", null, 0)]
    [InlineData("not json", null, 0)]
    [InlineData("", null, 0)]
    public void A_native_paid_event_reports_only_a_present_non_negative_value_in_its_own_currency(string body, string? currency, double revenue)
    {
        using var f = new AdFixture();
        var recorder = new Recorder();
        f.World.Services.Add<IAttribution>(recorder);
        var inter = f.Ads.NativeAds!.oInterstitial!;
        inter.OnPluginMessage("OnAdPaid", body);
        if (currency == null) { Assert.Empty(recorder.Records); return; }
        var r = Assert.Single(recorder.Records);
        Assert.Equal(currency, r.Currency);
        // The value arrives in millionths of the currency unit: 2500 becomes 0.0025. A body
        // without a currency code is reported in USD.
        Assert.Equal(revenue, r.Revenue, 9);
        Assert.Equal("native", r.Extras["ad_type"]);
    }
}
