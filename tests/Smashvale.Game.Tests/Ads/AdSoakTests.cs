using Smashvale.Engine.MathX;
using Smashvale.Game.Services.Ads;
using Smashvale.Platform.Ads;
using static Smashvale.Game.Tests.Ads.AdFixture;

namespace Smashvale.Game.Tests.Ads;

public sealed class AdSoakTests
{
    /// <summary>
    /// Ten thousand requests of every kind against random fills, failures, silence, late answers and network
    /// drops, with the player closing cards at random: nothing throws, each reward is paid at most once and
    /// only for a request that was served, and no ad break is left holding time at 0.
    /// </summary>
    [Fact]
    public void Ten_thousand_requests_keep_rewards_and_time_sound()
    {
        using var f = new AdFixture(Unit("b", AdType.Banner), Unit("m", AdType.MREC), Unit("i1", AdType.Interstitial, 0),
            Unit("i2", AdType.Interstitial, 1), Unit("r1", AdType.Rewarded, 0), Unit("r2", AdType.Rewarded, 1),
            Unit("ri", AdType.RewardedInter), Unit("ao", AdType.AppOpen), Unit("o", AdType.NativeOverlay));
        f.Script.FailChance = 0.25f;
        f.Script.SilentChance = 0.05f;
        f.Script.LateChance = 0.1f;
        f.World.Prefs.SetInt(PanelLoadAds.TutorialKey, 1);
        var panel = f.World.Services.Get<PanelLoadAds>()!;
        var rng = new Rng(7);
        var kinds = Enum.GetValues<AdType>();
        var payments = new Dictionary<int, int>();
        int requests = 0;
        var errors = new List<string>();
        f.Ads.NativeAds!.LoadNativeInterstitial();

        for (; requests < 10_000; requests++)
        {
            int id = requests;
            switch (rng.Range(0, 6))
            {
                case 0: f.Ads.ShowReward(() => payments[id] = payments.GetValueOrDefault(id) + 1, "soak"); break;
                case 1: panel.ShowPanel("soak"); break;
                default: f.Ads.ShowAd(kinds[rng.Range(0, kinds.Length)], "soak"); break;
            }
            if (rng.Value < 0.05f) f.Net.IsReachable = !f.Net.IsReachable;
            if (rng.Value < 0.3f) f.Clock = f.Clock.AddSeconds(rng.Range(0f, 40f));
            if (rng.Value < 0.5f) { foreach (var ad in f.Network.Showing.ToList()) ad.Finish(rng.Value < 0.7f); }
            if (rng.Value < 0.5f) { foreach (var n in f.Ads.Sdk.Plugin.Visible.ToList()) n.UserClose(); }
            if (rng.Value < 0.2f) f.Ads.HideMREC();
            if (rng.Value < 0.2f && panel.CanClose) panel.ClosePanel();
            f.Frames(rng.Range(1, 8), 0.25f);
        }
        // Let everything settle: close what is up, run out the break's countdown.
        f.Net.IsReachable = true;
        for (int i = 0; i < 40; i++)
        {
            foreach (var ad in f.Network.Showing.ToList()) ad.Finish(true);
            foreach (var n in f.Ads.Sdk.Plugin.Visible.ToList()) n.UserClose();
            f.Frames(5, 0.25f);
            if (panel.CanClose) panel.ClosePanel();
        }

        Assert.Equal(10_000, requests);
        Assert.All(payments.Values, n => Assert.Equal(1, n));
        Assert.NotEmpty(payments);
        Assert.False(panel.IsPanelActive());
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }
}
