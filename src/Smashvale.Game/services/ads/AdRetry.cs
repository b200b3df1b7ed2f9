/*
 * Counts ad retries per unit name and for the whole run, and answers whether another is allowed
 * and how long to wait before it. GlobalAdRetryController picks the AdRetryManager of an ad kind
 * and forwards to it; the managers keep separate counts but share one random stream and the run's
 * total. Neither ShouldRetry nor GetRetryDelay changes a count, so delays grow and limits are
 * reached only as the caller calls IncreaseRetry.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.MathX;
using Smashvale.Platform.Ads;

namespace Smashvale.Game.Services.Ads;

/// <summary>One kind's retry policy: exponential back-off from a base delay with a random part, and its counts per unit.</summary>
public sealed class AdRetryManager(int maxRetryAttempts, float baseDelaySeconds, float jitterRangeSeconds, Rng rng)
{
    public readonly int maxRetryAttempts = maxRetryAttempts;
    public readonly float baseDelaySeconds = baseDelaySeconds;
    public readonly float jitterRangeSeconds = jitterRangeSeconds;
    readonly Dictionary<string, int> retryCounts = [];

    public void IncreaseRetryCount(string name) => retryCounts[name] = GetRetryCount(name) + 1;
    public void ResetRetryCount(string name) => retryCounts[name] = 0;
    public int GetRetryCount(string name) => retryCounts.GetValueOrDefault(name);
    /// <summary>
    /// Interstitial has base 2 and jitter 1: count 0 gives 2 s, count 1 gives 4 s and count 2 gives
    /// 8 s, each plus up to 1 s.
    /// </summary>
    public float GetRetryDelay(string name) => MathF.Pow(2f, GetRetryCount(name)) * baseDelaySeconds + rng.Range(0f, jitterRangeSeconds);
    /// <summary>
    /// With a maximum of 3, counts 0 to 2 pass and 3 is refused; a name never counted passes.
    /// </summary>
    public bool ShouldRetry(string name) => !retryCounts.TryGetValue(name, out int n) || n < maxRetryAttempts;
}

/// <summary>The retry policies of every kind and the count of retries of the whole run.</summary>
public sealed class GlobalAdRetryController
{
    public readonly Dictionary<AdType, AdRetryManager> retryManagers;
    public readonly int globalRetryLimit = 10;
    public int totalRetryCount;

    /// <param name="rng">The world's seeded stream the random part of each delay is drawn from.</param>
    public GlobalAdRetryController(Rng rng) => retryManagers = new()
    {
        [AdType.Banner] = new(2, 1f, 0.5f, rng),
        [AdType.Interstitial] = new(3, 2f, 1f, rng),
        [AdType.Rewarded] = new(4, 2f, 1f, rng),
        [AdType.AppOpen] = new(2, 2f, 0.5f, rng),
    };

    public void IncreaseRetry(AdType type, string name)
    {
        // A kind without a manager, such as MREC, is counted neither per unit nor in the total.
        if (!retryManagers.TryGetValue(type, out var m)) return;
        m.IncreaseRetryCount(name);
        totalRetryCount++;
    }

    /// <summary>
    /// Clears the unit's own count only; totalRetryCount stays as it is.
    /// </summary>
    public void ResetRetry(AdType type, string name) => retryManagers.GetValueOrDefault(type)?.ResetRetryCount(name);
    public int GetRetryCount(AdType type, string name) => retryManagers.GetValueOrDefault(type)?.GetRetryCount(name) ?? 0;
    public float GetRetryDelay(AdType type, string name) => retryManagers.GetValueOrDefault(type)?.GetRetryDelay(name) ?? 1f;

    public bool ShouldRetry(AdType type, string name)
    {
        // Checked before the manager lookup, so the total also stops kinds that have no manager.
        if (totalRetryCount >= globalRetryLimit) { Log.Warning("[GlobalRetry] Total retry limit exceeded. No more retry allowed."); return false; }
        return retryManagers.GetValueOrDefault(type)?.ShouldRetry(name) ?? true;
    }
}
