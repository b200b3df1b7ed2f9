/*
 * Names the parameters of level, ad and game-room events and passes them to LogEvent, which may
 * hold them back, or to SendEvent, which does not. It also brings in remote configuration:
 * OnDependenciesChecked calls FetchRemoteConfig, and every SDK callback there only enqueues its
 * follow-up in mainThread, so the work itself runs in OnFrame. The chain ends in
 * ApplyRemoteConfig, which overwrites three GameConfig values and leaves a setting as it was when
 * its remote text cannot be read.
 */
using Smashvale.Engine.Diagnostics;

namespace Smashvale.Game.Services.Analytics;

/// <summary>The service's level and ad-request events: part of it, though nothing in the game sends them yet.</summary>
public sealed partial class FirebaseManager
{
    public void LevelUnlock(int level) => LogEvent("level_unlock", new Dictionary<string, object> { ["level"] = level });
    public void LevelStart(int level, int play_index) =>
        LogEvent("level_start", new Dictionary<string, object> { ["level"] = level, ["play_index"] = play_index });
    public void LevelComplete(int level, int play_index, float play_duration) => LevelEvent("level_complete", level, play_index, play_duration);
    public void LevelFail(int level, int play_index, float play_duration) => LevelEvent("level_fail", level, play_index, play_duration);
    public void LevelRestart(int level, int play_index, float play_duration) => LevelEvent("level_restart", level, play_index, play_duration);
    public void LevelSkip(int level, int play_index, float play_duration) => LevelEvent("level_skip", level, play_index, play_duration);
    public void LevelReplay(int level, int play_index, float play_duration) => LevelEvent("level_replay", level, play_index, play_duration);
    public void LevelExit(int level, int play_index, float play_duration) => LevelEvent("level_exit", level, play_index, play_duration);

    /// <summary>
    /// Shared by the events that report a play's duration. A new dictionary is built for each call,
    /// which matters because LogEvent may keep the reference in its queue until the device is
    /// online.
    /// </summary>
    void LevelEvent(string name, int level, int playIndex, float duration) =>
        LogEvent(name, new Dictionary<string, object> { ["level"] = level, ["play_index"] = playIndex, ["play_duration"] = duration });

    // These three go out at once, without the readiness check and the queue.
    public void AdRequestEvent(string ad_unit_id, string ad_format, bool is_load, float load_time, string ad_network, string ad_platform) =>
        SendEvent("ad_request", new Dictionary<string, object>
        {
            ["ad_unit_id"] = ad_unit_id, ["ad_format"] = ad_format, ["is_load"] = is_load ? "1" : "0",
            ["load_time"] = load_time, ["ad_network"] = ad_network, ["ad_platform"] = ad_platform,
        });

    /// <summary>
    /// SendEvent uses sdk directly, so OnWake must have run before this is called, and nothing is
    /// kept for a later attempt.
    /// </summary>
    public void AdClickEvent(string ad_unit_id, string ad_format, string ad_name, string placement, string ad_network, string ad_platform) =>
        SendEvent("ad_click", new Dictionary<string, object>
        {
            ["ad_unit_id"] = ad_unit_id, ["ad_format"] = ad_format, ["ad_name"] = ad_name,
            ["placement"] = placement, ["ad_network"] = ad_network, ["ad_platform"] = ad_platform,
        });

    /// <summary>
    /// The float duration becomes text in TextOf, so 1.5 goes out as "1.5" even where the player's
    /// locale writes a comma.
    /// </summary>
    public void AdCompleteEvent(string ad_unit_id, string ad_format, string placement, string ad_network, string ad_platform,
        string ad_name, string end_type, float ad_duration) =>
        SendEvent("ad_complete", new Dictionary<string, object>
        {
            ["ad_unit_id"] = ad_unit_id, ["ad_format"] = ad_format, ["placement"] = placement, ["ad_network"] = ad_network,
            ["ad_platform"] = ad_platform, ["ad_name"] = ad_name, ["end_type"] = end_type, ["ad_duration"] = ad_duration,
        });

    /// <summary>The SDK's standard select-content event for a game room.</summary>
    public void PlayGame(string roomId) =>
        LogEvent("select_content", new Dictionary<string, object> { ["item_id"] = roomId ?? "", ["content_type"] = "gameplay" });

    /// <summary>
    /// Null means that no configuration has been applied yet in this run, so callers need a
    /// fallback of their own.
    /// </summary>
    public string? GetRemoteConfigString(string key) => isRemoteConfigFetched ? remoteConfig.GetString(key) : null;
    /// <summary>
    /// A 0 can be a real remote value or mean that nothing has been fetched; isRemoteConfigFetched
    /// tells the two apart.
    /// </summary>
    public int GetRemoteConfigInt(string key) => isRemoteConfigFetched ? (int)remoteConfig.GetLong(key) : 0;

    /// <summary>Sets the defaults from the game's settings, fetches, activates and applies the three remote keys.</summary>
    void FetchRemoteConfig()
    {
        // The keys must match the strings ApplyRemoteConfig reads, so a new remote setting needs
        // an entry here and a read there.
        var defaults = new Dictionary<string, object>
        {
            ["UseBannerNative"] = Ads.GameConfig.UseBannerNative,
            ["MaxRetryLoadAd"] = Ads.GameConfig.MaxRetryLoadAd,
            ["InReview"] = Ads.GameConfig.InReview,
        };
        // Each step starts only from the callback of the one before: defaults, then fetch, then
        // activation, then applying the values.
        remoteConfig.SetDefaults(defaults, () => mainThread.Enqueue(() =>
            remoteConfig.Fetch(TimeSpan.Zero, fetched => mainThread.Enqueue(() =>
            {
                // Stopping here leaves isRemoteConfigFetched false and GameConfig untouched, so
                // the game runs on with its own settings.
                if (!fetched) { Log.Error("❌ Failed to fetch remote config."); return; }
                remoteConfig.Activate(_ => mainThread.Enqueue(ApplyRemoteConfig));
            }))));
    }

    void ApplyRemoteConfig()
    {
        isRemoteConfigFetched = true;
        Log.Info("[Firebase] Remote configuration fetched and activated.");
        // Each setting passes its present value as the fallback, so one unreadable key does not
        // disturb the others.
        Ads.GameConfig.UseBannerNative = ReadBool("UseBannerNative", Ads.GameConfig.UseBannerNative);
        Ads.GameConfig.InReview = ReadBool("InReview", Ads.GameConfig.InReview);
        Ads.GameConfig.MaxRetryLoadAd = ReadInt("MaxRetryLoadAd", Ads.GameConfig.MaxRetryLoadAd);
    }

    /// <summary>A remote flag: "true"/"false" (any case) or 1/0; anything else is logged and the current value kept.</summary>
    bool ReadBool(string key, bool current)
    {
        string text = remoteConfig.GetString(key).Trim();
        if (bool.TryParse(text, out bool b)) return b;
        // bool.TryParse rejects digits, so 1 and 0 need this test of their own. For example, " 1 "
        // is trimmed and gives true, while "yes" falls through to the warning.
        if (text is "1" or "0") return text == "1";
        Log.Warning($"[Firebase] Remote value of \"{key}\" is not a flag (\"{Printable(text)}\"); {current} is kept.");
        return current;
    }

    /// <summary>A remote count: a whole number from 0 up that fits an int; anything else is logged and the current value kept.</summary>
    int ReadInt(string key, int current)
    {
        string text = remoteConfig.GetString(key).Trim();
        // Parsing as long lets 3000000000 be read and then refused by the range test, as -1 is;
        // "2.5" already fails to parse. The range test also makes the cast to int lossless.
        if (long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long n) && n is >= 0 and <= int.MaxValue)
            return (int)n;
        Log.Warning($"[Firebase] Remote value of \"{key}\" is not a count (\"{Printable(text)}\"); {current} is kept.");
        return current;
    }

    /// <summary>
    /// Keeps a remote value from flooding or breaking up the log: at most 40 characters are shown,
    /// and a line break inside them becomes a question mark.
    /// </summary>
    static string Printable(string s) => new([.. s.Take(40).Select(c => char.IsControl(c) ? '?' : c)]);
}
