/*
 * Loads and saves a set of typed preferences as one JSON file with a section for each kind of
 * value. Load clears a leftover temp file, then tries the main file, then the backup, and ends
 * with an empty set if neither can be read. Write builds the whole file beside the old one and
 * swaps it in as the last step. The two share a flag: when Load meets an unreadable main file that
 * it cannot move away, Write refuses to save through this instance. Parse and WriteJson must agree
 * on section names, the format number and the spelling of non-finite floats.
 */
using System.Globalization;
using System.Text.Json;
using Smashvale.Engine.Diagnostics;

namespace Smashvale.Engine.Storage;

/// <summary>
/// The preference store's file. Writes go to "&lt;name&gt;.tmp", are flushed to disk and then renamed over
/// the file, the previous file becoming "&lt;name&gt;.bak"; a crash at any point leaves a readable file or
/// backup. A file that cannot be read is moved aside as "&lt;name&gt;.corrupt-&lt;time&gt;" (never overwritten)
/// and the backup is tried next.
/// </summary>
internal sealed class PreferenceFile(string path)
{
    /// <summary>
    /// WriteJson stamps this number and Parse demands it, so raising it makes files already saved
    /// with 1 count as unreadable unless Parse learns to accept both.
    /// </summary>
    const int Format = 1;

    public string Path { get; } = path;
    string TempPath => Path + ".tmp";
    string BackupPath => Path + ".bak";

    /// <summary>Set when an unreadable file could not be moved aside: then it must not be overwritten.</summary>
    bool writeBlocked;

    /// <summary>
    /// Runs once the temp file is flushed and closed but before the swap. An IOException or
    /// UnauthorizedAccessException thrown here makes Write return false with the old file
    /// untouched; other exceptions pass through to the caller.
    /// </summary>
    public Action? BeforeCommit { get; set; }

    public Dictionary<string, PreferenceValue> Load()
    {
        DiscardUnfinishedSave();
        if (File.Exists(Path))
        {
            if (TryRead(Path, out var values, out var reason)) return values;
            Log.Error($"[Prefs] The preference file '{Path}' cannot be read ({reason}).");
            if (!MoveAside(Path)) writeBlocked = true;
        }
        // Reached when the main file is missing as well as when it was unreadable. A restored
        // backup is only returned, not copied back, so the main file reappears with the next
        // Write.
        if (File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out var values, out var reason))
            {
                Log.Warning($"[Prefs] Restored the preferences from the backup '{BackupPath}'.");
                return values;
            }
            Log.Error($"[Prefs] The preference backup '{BackupPath}' cannot be read either ({reason}).");
            MoveAside(BackupPath);
        }
        // Ordinal comparison makes keys case-sensitive: "Volume" and "volume" are two entries.
        return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Failure to delete is only logged, because Write opens the temp file with FileMode.Create,
    /// which truncates whatever is left there.
    /// </summary>
    void DiscardUnfinishedSave()
    {
        if (!File.Exists(TempPath)) return;
        // A save that never reached its rename: the file it would have replaced is still whole.
        Log.Info($"[Prefs] Ignoring an unfinished save '{TempPath}'.");
        try { File.Delete(TempPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"[Prefs] Could not remove '{TempPath}': {e.Message}"); }
    }

    bool MoveAside(string file)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{file}.corrupt-{stamp}";
        // The stamp counts whole seconds, so a second file moved aside within the same second gets
        // "-1" after it, a third "-2".
        for (int n = 1; File.Exists(aside); n++) aside = $"{file}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(file, aside);
            Log.Error($"[Prefs] Moved '{file}' aside to '{aside}'.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Prefs] Could not move '{file}' aside ({e.Message}); it will not be overwritten.");
            return false;
        }
    }

    /// <summary>
    /// Turns the expected read and parse failures into false plus a reason. Entries parsed before
    /// the failure are cleared, so a half-read file never yields values.
    /// </summary>
    static bool TryRead(string file, out Dictionary<string, PreferenceValue> values, out string reason)
    {
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        try
        {
            var bytes = File.ReadAllBytes(file);
            using var doc = JsonDocument.Parse(bytes);
            Parse(doc.RootElement, values);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            reason = e.Message;
            values.Clear();
            return false;
        }
    }

    /// <summary>
    /// All or nothing: one unknown section, badly typed value or repeated key throws, and TryRead
    /// then rejects the whole file.
    /// </summary>
    static void Parse(JsonElement root, Dictionary<string, PreferenceValue> into)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        // A file without "format" is accepted; one that has it must hold the number 1, so 2 or the
        // string "1" is rejected.
        if (root.TryGetProperty("format", out var format) && (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int f) || f != Format))
            throw new FormatException($"unknown format {format}");
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name == "format") continue;
            PreferenceKind kind = section.Name switch
            {
                "ints" => PreferenceKind.Int,
                "floats" => PreferenceKind.Float,
                "strings" => PreferenceKind.String,
                _ => throw new FormatException($"unknown section \"{section.Name}\""),
            };
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{section.Name}\" is not an object");
            foreach (var entry in section.Value.EnumerateObject())
            {
                var value = kind switch
                {
                    PreferenceKind.Int => entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int i) ? PreferenceValue.Of(i) : throw Bad(entry),
                    PreferenceKind.Float => PreferenceValue.Of(ReadFloat(entry)),
                    _ => entry.Value.ValueKind == JsonValueKind.String ? PreferenceValue.Of(entry.Value.GetString()!) : throw Bad(entry),
                };
                // The sections fill one dictionary, so a key may appear only once across them:
                // "volume" under both "ints" and "floats" is an error.
                if (!into.TryAdd(entry.Name, value)) throw new FormatException($"key \"{entry.Name}\" appears twice");
            }
        }
    }

    /// <summary>
    /// JSON has no literal for NaN or the infinities, so WriteJson stores them as these three exact
    /// strings; other strings are rejected.
    /// </summary>
    static float ReadFloat(JsonProperty entry)
    {
        var v = entry.Value;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f)) return f;
        if (v.ValueKind == JsonValueKind.String)
        {
            switch (v.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw Bad(entry);
    }

    static FormatException Bad(JsonProperty entry) => new($"bad value for \"{entry.Name}\": {entry.Value.GetRawText()}");

    /// <summary>Writes every value atomically; false (logged) when the disk refused.</summary>
    public bool Write(Dictionary<string, PreferenceValue> values)
    {
        if (writeBlocked)
        {
            Log.Error($"[Prefs] Not saving over '{Path}': it could not be read or moved aside.");
            return false;
        }
        try
        {
            // The path needs a directory part: a bare file name gives an empty string here, which
            // CreateDirectory does not accept.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // Disposing the writer pushes its buffered JSON into the stream, so this block
                // must end before the flush to disk. The outer block then closes the file, which
                // is opened unshared, before it is renamed.
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    WriteJson(json, values);
                stream.Flush(flushToDisk: true);
            }
            BeforeCommit?.Invoke();
            // File.Replace needs an existing target, so a first save is a plain move and makes no
            // backup. The same branch runs after a restore from the backup, which therefore stays
            // in place until the following save.
            if (File.Exists(Path)) File.Replace(TempPath, Path, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, Path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Prefs] Saving '{Path}' failed: {e.Message}");
            try { File.Delete(TempPath); } catch (Exception) { /* nothing more to do; the old file is intact */ }
            return false;
        }
    }

    static void WriteJson(Utf8JsonWriter json, Dictionary<string, PreferenceValue> values)
    {
        // Sorting makes the output depend only on the values, not on the order in which keys were
        // added.
        var keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        json.WriteStartObject();
        json.WriteNumber("format", Format);
        // Each pass writes the keys of one kind, and a kind with no keys still gets an empty
        // object. The names must match the switch in Parse, which throws on a section it does not
        // know.
        foreach (var (section, kind) in new[] { ("ints", PreferenceKind.Int), ("floats", PreferenceKind.Float), ("strings", PreferenceKind.String) })
        {
            json.WriteStartObject(section);
            foreach (var key in keys)
            {
                var v = values[key];
                if (v.Kind != kind) continue;
                switch (kind)
                {
                    case PreferenceKind.Int: json.WriteNumber(key, v.Int); break;
                    case PreferenceKind.Float:
                        if (float.IsFinite(v.Float)) json.WriteNumber(key, v.Float);
                        else json.WriteString(key, float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default: json.WriteString(key, v.String); break;
                }
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }
}
