using System.Text.Json;
using Smashvale.Engine.Diagnostics;

namespace Smashvale.Platform.Analytics;

/// <summary>One event or user property as the analytics stand-in received it.</summary>
public sealed record AnalyticsRecord(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters, bool IsUserProperty = false);

/// <summary>
/// The desktop's analytics SDK: keeps every event in memory and appends it as one JSON line to
/// analytics.jsonl in the player's data folder. Names are checked as a cloud SDK checks them (a letter
/// first, then letters, digits and '_', at most 40 characters); a bad name is logged and dropped.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";
    public const int MaxNameLength = 40;

    readonly object gate = new();
    readonly List<AnalyticsRecord> records = [];
    readonly string? filePath;
    bool writeFailed;

    /// <summary>Records to memory only when <paramref name="directory"/> is null.</summary>
    public JsonLinesAnalytics(string? directory) => filePath = directory == null ? null : Path.Combine(directory, FileName);

    /// <summary>False makes the start-up check report the SDK as unavailable.</summary>
    public bool Available { get; set; } = true;

    public string? FilePath => filePath;

    public IReadOnlyList<AnalyticsRecord> Records { get { lock (gate) return [.. records]; } }

    public void CheckDependencies(Action<bool> completed)
    {
        // A real SDK may answer from its own thread; the caller hands the answer to the main thread either way.
        completed(Available);
    }

    public void SetCollectionEnabled(bool enabled) => Log.Info($"[Analytics] Data collection {(enabled ? "on" : "off")}.");

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        if (!IsValidName(name)) { Log.Error($"[Analytics] Dropped an event with the invalid name \"{Printable(name)}\"."); return; }
        var list = parameters ?? [];
        foreach (var p in list)
            if (!IsValidName(p.Key)) { Log.Error($"[Analytics] Dropped \"{name}\": invalid parameter name \"{Printable(p.Key)}\"."); return; }
        Record(new AnalyticsRecord(name, list));
    }

    public void SetUserProperty(string key, string value)
    {
        if (!IsValidName(key)) { Log.Error($"[Analytics] Invalid user property name \"{Printable(key)}\"."); return; }
        Record(new AnalyticsRecord(key, [new("value", value)], IsUserProperty: true));
    }

    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || !char.IsAsciiLetter(name[0])) return false;
        foreach (char c in name) if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    void Record(AnalyticsRecord record)
    {
        lock (gate)
        {
            records.Add(record);
            if (filePath == null || writeFailed) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                File.AppendAllText(filePath, ToJsonLine(record) + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Once is enough: the events are still kept in memory.
                writeFailed = true;
                Log.Warning($"[Analytics] Cannot write {filePath} ({e.Message}); events are kept in memory only.");
            }
        }
    }

    static string ToJsonLine(AnalyticsRecord r)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString(r.IsUserProperty ? "user_property" : "event", r.Name);
            json.WriteStartObject(r.IsUserProperty ? "value" : "params");
            foreach (var p in r.Parameters) json.WriteString(p.Key, p.Value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    static string Printable(string? s) => s == null ? "(none)" : new string([.. s.Take(60).Select(c => char.IsControl(c) ? '?' : c)]);
}
