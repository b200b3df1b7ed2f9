/*
 * Decides whether an ad request may be served, which loaded ad answers it, and what follows when
 * that ad closes or fails. ShowAd applies the gates and hands over to TryShowByReadyPriority,
 * which tries the native interstitial and then the best loaded unit. The Trigger methods take the
 * later reports: they pay or drop the pending reward, restart the gap between ads and begin the
 * next load. Requests and reports share OnUserEarnedReward, lastAdShow and currentPosition, so a
 * reward must be stored before its ad is requested.
 */
using System.Collections;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Game.Core;
using Smashvale.Platform.Ads;

namespace Smashvale.Game.Services.Ads;

/// <summary>The request side: gates, the native interstitial first, the choice among loaded units, the gap between full-screen ads, the one pending reward.</summary>
public sealed partial class AdManager
{
    /// <summary>Seconds an overlay stays up before the manager takes it down (scaled time).</summary>
    const float OverlayAutoHide = 20f;

    /// <summary>
    /// Position in each array is the rank: for a Rewarded request, Rewarded is 0 and Interstitial
    /// 3, and the lower rank wins. A request type without an entry is served by its own kind alone.
    /// </summary>
    public static readonly IReadOnlyDictionary<AdType, AdType[]> AllowedForRequest = new Dictionary<AdType, AdType[]>
    {
        [AdType.Interstitial] = [AdType.NativeOverlay, AdType.Interstitial],
        [AdType.Rewarded] = [AdType.Rewarded, AdType.RewardedInter, AdType.NativeOverlay, AdType.Interstitial],
    };

    /// <summary>
    /// Kept from the latest request, because the close and failure reports carry no position of
    /// their own and log this one.
    /// </summary>
    public string currentPosition = "";
    /// <summary>
    /// The minimum date makes the elapsed time huge, so the first interstitial is not held back by
    /// the gap.
    /// </summary>
    public DateTime lastAdShow = DateTime.MinValue;
    public DateTime lastAdShowCollapse = DateTime.MinValue;
    /// <summary>The single pending reward; empty when none.</summary>
    public Action? OnUserEarnedReward;

    public bool HasPendingReward => OnUserEarnedReward != null;

    public bool IsServiceAdInitialized() => isAdServiceInitialized;

    /// <summary>
    /// Strictly greater: with a gap of 30 seconds, exactly 30 still fails.
    /// </summary>
    public bool IsDurationInterstitialPass() => (GameDate.Now() - lastAdShow).TotalSeconds > GameConfig.AdDuration;

    public bool IsDurationPanelBreak() => IsDurationInterstitialPass() && IsAdReady(AdType.Interstitial);

    public bool IsDurationCollapsePass() =>
        (GameDate.Now() - lastAdShowCollapse).TotalSeconds > GameConfig.AdDurationNativeCollapse && IsAdReady(AdType.Native);

    public void UpdateTimeShow() => lastAdShow = GameDate.Now();

    /// <summary>
    /// Interstitials count for a Rewarded request because they may stand in for one. The loading
    /// side asks the same question, so a ready interstitial also makes LoadAdSequentially skip a
    /// Rewarded load.
    /// </summary>
    public bool IsAdReady(AdType adType)
    {
        var native = NativeAds;
        return adType switch
        {
            AdType.Rewarded => AnyLoaded(AdType.Rewarded) || AnyLoaded(AdType.RewardedInter)
                || native?.IsInterstitialReady() == true || AnyLoaded(AdType.Interstitial),
            AdType.Interstitial => AnyLoaded(AdType.Interstitial) || native?.IsInterstitialReady() == true,
            _ => AnyLoaded(adType),
        };
    }

    /// <summary>
    /// The callback is stored first, since ShowAd clears it when nothing can be shown. There is one
    /// slot: a second call replaces a reward still waiting.
    /// </summary>
    public void ShowReward(Action onRewarded, string position)
    {
        OnUserEarnedReward = onRewarded;
        ShowAd(AdType.Rewarded, position);
    }

    /// <summary>Whether the last <see cref="ShowAd"/> put an ad up.</summary>
    public bool LastRequestServed { get; private set; }

    /// <summary>
    /// Rewarded requests skip the review, start-up and gap checks. For a banner or rectangle the
    /// native version is asked first, and network units are used once it has reported a failed
    /// load; on that native path LastRequestServed stays false.
    /// </summary>
    public void ShowAd(AdType adType, string position)
    {
        LastRequestServed = false;
        currentPosition = position ?? "";
        if (adType != AdType.Rewarded)
        {
            if (GameConfig.InReview || !isAdServiceInitialized) { Log.Warning("[AdManager] Ads not pass in config."); return; }
            var native = NativeAds;
            if (adType == AdType.Banner && native != null && !native.IsBannerLoadFailed)
            {
                Log.Warning("[AdManager] Banner load not failed yet.");
                native.LoadNativeBanner();
                return;
            }
            if (adType == AdType.MREC && native != null && !native.IsMRECLoadFailed)
            {
                Log.Warning("[AdManager] MREC load not failed yet.");
                native.ShowMREC();
                return;
            }
            // A pending reward lifts the gap, so an interstitial standing in for a rewarded ad is
            // not refused.
            if (adType == AdType.Interstitial && !IsDurationInterstitialPass() && !HasPendingReward)
            {
                Log.Warning("[AdManager] Interstitial cooldown not passed.");
                return;
            }
        }
        if (TryShowByReadyPriority(adType, currentPosition)) { LastRequestServed = true; return; }
        Log.Warning($"[AdManager] No READY ad among allowed types for request {adType}");
        // LoadAdSequentially calls ShowAd back when a banner or rectangle is already loaded. This
        // cannot loop, because this line is reached only when no such unit is loaded.
        if (adType is AdType.Banner or AdType.MREC) LoadAdSequentially(adType);
        // Cleared so that a later, unrelated interstitial does not pay for a request that was
        // never served.
        if (adType == AdType.Rewarded) OnUserEarnedReward = null;
        LogEvent("ad_show_failed", ("ad_type", adType.ToString()), ("position", currentPosition));
    }

    public bool TryShowByReadyPriority(AdType requestType, string position)
    {
        // The "or" belongs to the pattern, so both request types also need a ready native
        // interstitial. This path returns before the time stamp and the ad_show event below.
        if (requestType is AdType.Interstitial or AdType.Rewarded && NativeAds is { } native && native.IsInterstitialReady())
        {
            native.ShowInterstitial(requestType, position, null);
            return true;
        }
        var allowed = AllowedForRequest.TryGetValue(requestType, out var list) ? list : [requestType];
        AdUnit? best = null;
        int bestKind = int.MaxValue;
        foreach (var unit in adUnits.Values)
        {
            int kind = Array.IndexOf(allowed, unit.config.adType);
            if (kind < 0 || !unit.IsLoaded()) continue;
            // Rank beats priority, and a lower priority number wins within a rank. For a Rewarded
            // request, a RewardedInter unit with priority 5 (rank 1) beats an Interstitial with
            // priority 1 (rank 3). On a full tie the first one found stays.
            if (best == null || kind < bestKind || (kind == bestKind && unit.config.priority < best.config.priority))
            {
                best = unit;
                bestKind = kind;
            }
        }
        if (best == null) return false;
        var type = best.config.adType;
        Log.Info($"[AdManager] Showing {type} from unit {best.config.adName} (priority={best.config.priority})");
        if (type == AdType.NativeOverlay) World.Services.Get<FullScreenNativeAd>()?.OpenPanelOnly();
        best.ShowAd();
        // A plain Interstitial is not stamped here; its time is set in TriggerAdClosed.
        if (type is AdType.InterstitialOpen or AdType.Rewarded or AdType.AppOpen or AdType.NativeOverlay or AdType.RewardedInter) UpdateTimeShow();
        LogEvent("ad_show", ("ad_type", type.ToString()), ("ad_name", best.config.adName), ("position", position));
        return true;
    }

    public void ShowInterBreak() => ShowAd(AdType.Interstitial, "");
    public void ReloadNativeAd() { }

    /// <summary>Pays the pending reward once: it is cleared before it runs, and a callback that throws is logged.</summary>
    public void TriggerUserEarnedReward()
    {
        // Copied and cleared before the call, so a callback that asks for another reward keeps its
        // new one.
        var reward = OnUserEarnedReward;
        OnUserEarnedReward = null;
        if (reward == null) return;
        try { reward(); }
        catch (Exception e) { Log.Error("[AdManager] The reward callback failed: " + e); }
    }

    public void TriggerAdShown(AdType type)
    {
        OnAdShown?.Invoke(type);
        if (type == AdType.NativeOverlay) StartRoutine(AutoHideOverlay());
    }

    IEnumerator AutoHideOverlay()
    {
        yield return new WaitSeconds(OverlayAutoHide);
        HideNativeOverlay();
    }

    public void TriggerAdClosed(AdType type)
    {
        if (type is AdType.Interstitial or AdType.Rewarded or AdType.NativeOverlay or AdType.RewardedInter)
        {
            foreach (var u in UnitsOf(type)) globalAdRetryController.ResetRetry(type, u.config.adName);
            LoadAdSequentially(type);
        }
        if (type is AdType.Interstitial or AdType.NativeOverlay && HasPendingReward)
        {
            TriggerUserEarnedReward();
            LogEvent("ad_rewarded_backup", ("ad_type", type.ToString()), ("position", currentPosition));
        }
        // A rewarded ad closed before it paid: its reward is dropped, not left for the next interstitial.
        if (type is AdType.Rewarded or AdType.RewardedInter && HasPendingReward)
        {
            Log.Info("[AdManager] The rewarded ad closed without its reward; the reward is dropped.");
            OnUserEarnedReward = null;
        }
        // Stamped again at the close, so the gap runs from the end of the ad and not from its
        // start.
        UpdateTimeShow();
        OnAdClosed?.Invoke(type);
    }

    /// <summary>A loaded full-screen ad that would not show: reported, forgotten and loaded again.</summary>
    internal void TriggerAdShowFailed(AdType type, string adName, string error)
    {
        Log.Warning($"[AdManager] {type} ad {adName} failed to show: {error}");
        // Must come before the load at the end: a unit still counted as loaded would make
        // LoadAdSequentially skip it.
        if (adUnits.TryGetValue(adName, out var unit)) unit.DropFailedAd();
        if (type is AdType.Rewarded or AdType.RewardedInter) OnUserEarnedReward = null;
        LogEvent("ad_show_failed", ("ad_type", type.ToString()), ("position", currentPosition));
        OnAdClosed?.Invoke(type);
        LoadAdSequentially(type);
    }

    /// <summary>The native interstitial closed (or would not show): the panels hear it as an interstitial's close.</summary>
    internal void RaiseNativeInterstitialClosed() => OnAdClosed?.Invoke(AdType.Interstitial);

    internal void DropPendingReward() => OnUserEarnedReward = null;

    /// <summary>
    /// Hides network banners only, while HideMREC also hides the native rectangle.
    /// </summary>
    public void HideBanner()
    {
        foreach (var u in UnitsOf(AdType.Banner)) u.HideBanner();
    }

    public void HideMREC()
    {
        foreach (var u in UnitsOf(AdType.MREC)) u.HideMREC();
        NativeAds?.HideMREC();
    }

    public void HideNativeOverlay()
    {
        // Copied to a list first, so adUnits is not being enumerated while the units run their own
        // hide code.
        foreach (var u in UnitsOf(AdType.NativeOverlay).ToList()) u.HideNativeOverlayAd();
    }

    /// <summary>
    /// Rectangles do not carry over into the new scene, while the banner is requested afresh
    /// through the usual gates.
    /// </summary>
    void OnActiveSceneChanged(GameScene from, GameScene to)
    {
        if (!isAdServiceInitialized) return;
        HideMREC();
        ShowAd(AdType.Banner, "");
    }

    /// <summary>
    /// A repeated key keeps its last value. Without an analytics service nothing is sent.
    /// </summary>
    void LogEvent(string name, params (string key, string value)[] parameters)
    {
        var dict = new Dictionary<string, object>(parameters.Length);
        foreach (var (k, v) in parameters) dict[k] = v;
        Analytics?.LogEvent(name, dict);
    }
}
