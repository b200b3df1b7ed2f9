using System.Text.Json;
using Smashvale.Engine.Diagnostics;

namespace Smashvale.Platform.RemoteConfig;

/// <summary>Remote configuration: defaults, a fetch and an activation that complete later, then typed reads of the active values.</summary>
public interface IRemoteConfig
{
    void SetDefaults(IReadOnlyDictionary<string, object> defaults, Action completed);
    void Fetch(TimeSpan cacheAge, Action<bool> completed);
    void Activate(Action<bool> completed);
    bool GetBool(string key);
    long GetLong(string key);
    string GetString(string key);
}

/// <summary>
/// The desktop's remote configuration: the fetch reads a JSON object of keys and values from a local file
/// (remote_config.json in the player's data folder). A missing or unreadable file is a failed fetch.
/// </summary>
public sealed class LocalFileRemoteConfig : IRemoteConfig
{
    public const string FileName = "remote_config.json";

    readonly string? path;
    readonly Dictionary<string, string> defaults = [];
    Dictionary<string, string>? fetched;
    readonly Dictionary<string, string> active = [];

    public LocalFileRemoteConfig(string? directory) => path = directory == null ? null : Path.Combine(directory, FileName);

    /// <summary>Values a test serves instead of the file; null reads the file.</summary>
    public IReadOnlyDictionary<string, object>? Served { get; set; }

    public void SetDefaults(IReadOnlyDictionary<string, object> values, Action completed)
    {
        foreach (var (k, v) in values) defaults[k] = TextOf(v);
        completed();
    }

    public void Fetch(TimeSpan cacheAge, Action<bool> completed)
    {
        fetched = Served != null ? Served.ToDictionary(p => p.Key, p => TextOf(p.Value)) : ReadFile();
        completed(fetched != null);
    }

    public void Activate(Action<bool> completed)
    {
        if (fetched == null) { completed(false); return; }
        foreach (var (k, v) in fetched) active[k] = v;
        fetched = null;
        completed(true);
    }

    public string GetString(string key) => active.TryGetValue(key, out var v) ? v : defaults.GetValueOrDefault(key, "");
    public bool GetBool(string key) => bool.TryParse(GetString(key), out var b) ? b : GetString(key) == "1";
    public long GetLong(string key) =>
        long.TryParse(GetString(key), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;

    Dictionary<string, string>? ReadFile()
    {
        if (path == null || !File.Exists(path)) { Log.Info($"[RemoteConfig] No {FileName}; nothing to fetch."); return null; }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            var values = new Dictionary<string, string>();
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            return values;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"[RemoteConfig] Cannot read {path}: {e.Message}");
            return null;
        }
    }

    static string TextOf(object v) => v is bool b ? (b ? "true" : "false") : Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "";
}
