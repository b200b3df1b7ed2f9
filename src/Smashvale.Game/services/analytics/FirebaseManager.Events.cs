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

    void LevelEvent(string name, int level, int playIndex, float duration) =>
        LogEvent(name, new Dictionary<string, object> { ["level"] = level, ["play_index"] = playIndex, ["play_duration"] = duration });

    // These three go out at once, without the readiness check and the queue.
    public void AdRequestEvent(string ad_unit_id, string ad_format, bool is_load, float load_time, string ad_network, string ad_platform) =>
        SendEvent("ad_request", new Dictionary<string, object>
        {
            ["ad_unit_id"] = ad_unit_id, ["ad_format"] = ad_format, ["is_load"] = is_load ? "1" : "0",
            ["load_time"] = load_time, ["ad_network"] = ad_network, ["ad_platform"] = ad_platform,
        });

    public void AdClickEvent(string ad_unit_id, string ad_format, string ad_name, string placement, string ad_network, string ad_platform) =>
        SendEvent("ad_click", new Dictionary<string, object>
        {
            ["ad_unit_id"] = ad_unit_id, ["ad_format"] = ad_format, ["ad_name"] = ad_name,
            ["placement"] = placement, ["ad_network"] = ad_network, ["ad_platform"] = ad_platform,
        });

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

    public string? GetRemoteConfigString(string key) => isRemoteConfigFetched ? remoteConfig.GetString(key) : null;
    public int GetRemoteConfigInt(string key) => isRemoteConfigFetched ? (int)remoteConfig.GetLong(key) : 0;

    void FetchRemoteConfig()
    {
        // Remote configuration is applied once the game's ad settings exist.
        Log.Info("[Firebase] Remote configuration is not fetched yet.");
    }
}
