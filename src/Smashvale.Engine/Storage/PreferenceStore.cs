using System.Diagnostics;
using Smashvale.Engine.Diagnostics;

namespace Smashvale.Engine.Storage;

/// <summary>
/// The persistent key-value store (int, float, string). Each key holds one kind of value; asking for
/// another kind reads the default. In memory unless opened on a file (<see cref="OpenFile"/>), in which
/// case <see cref="Save"/> writes the whole store atomically (see <see cref="PreferenceFile"/>).
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Environment variable naming the preference file (tests and portable installs set it).</summary>
    public const string PathVariable = "SMASHVALE_PREFS";

    readonly Dictionary<string, PreferenceValue> values;
    readonly PreferenceFile? file;
    long lastChangeTicks;

    /// <summary>An empty store kept in memory; saving does nothing.</summary>
    public PreferenceStore() => values = new(StringComparer.Ordinal);

    PreferenceStore(PreferenceFile file, Dictionary<string, PreferenceValue> loaded)
    {
        this.file = file;
        values = loaded;
    }

    /// <summary>Opens the store kept in <paramref name="path"/>, recovering from a damaged file (never throws).</summary>
    public static PreferenceStore OpenFile(string path)
    {
        var f = new PreferenceFile(Path.GetFullPath(path));
        return new PreferenceStore(f, f.Load());
    }

    /// <summary>Opens the player's store: <see cref="PathVariable"/> when set, else the user's config folder.</summary>
    public static PreferenceStore OpenDefault() => OpenFile(DefaultPath());

    public static string DefaultPath()
    {
        var overridden = Environment.GetEnvironmentVariable(PathVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return overridden;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "smashvale", "prefs.json");
    }

    /// <summary>The file this store saves to; null for an in-memory store.</summary>
    public string? FilePath => file?.Path;

    /// <summary>Changed since the last successful save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How long changes must rest before <see cref="SaveIfDirty"/> writes them.</summary>
    public TimeSpan AutosaveDelay { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Monotonic clock for the autosave delay (tests replace it).</summary>
    internal Func<long> Ticks { get; set; } = Stopwatch.GetTimestamp;

    /// <summary>Runs between writing the temporary file and putting it in place (tests simulate a crash there).</summary>
    internal Action? BeforeCommit { set { if (file != null) file.BeforeCommit = value; } }

    public int Count => values.Count;
    public IEnumerable<string> Keys => values.Keys;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Touch();
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        Touch();
    }

    void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        Touch();
    }

    void Touch()
    {
        IsDirty = true;
        lastChangeTicks = Ticks();
    }

    /// <summary>Writes the store to its file now (nothing for an in-memory store). Failures are logged, never thrown.</summary>
    public void Save() => TrySave();

    /// <summary>Writes the store now; false when it could not (the reason is logged).</summary>
    public bool TrySave()
    {
        if (file == null) { IsDirty = false; return true; }
        if (CrashGuard.IsCrashing)
        {
            Log.Warning("[Prefs] Not saving: the game is stopping after an unhandled error, so the last good save stays.");
            return false;
        }
        if (!file.Write(values))
        {
            lastChangeTicks = Ticks(); // the autosave tries again after another delay, not every frame
            return false;
        }
        IsDirty = false;
        return true;
    }

    /// <summary>
    /// The host's autosave hook, cheap enough to call every frame: saves when there are changes that have
    /// rested for <see cref="AutosaveDelay"/>. Returns true when it wrote the file.
    /// </summary>
    public bool SaveIfDirty()
    {
        if (!IsDirty || file == null) return false;
        long rested = Ticks() - lastChangeTicks;
        if (rested < AutosaveDelay.TotalSeconds * Stopwatch.Frequency) return false;
        return TrySave();
    }
}
