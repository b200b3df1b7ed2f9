using System.Text.Json;
using System.Text.Json.Serialization;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Assets;

/// <summary>
/// Assets found by resource path: data assets read from JSON files under <see cref="ContentRoot"/>
/// ("Cars" is "&lt;root&gt;/Cars.json") and object templates registered in code. A loaded asset is cached
/// per path until it is unloaded. A missing or malformed asset is logged and reads as null.
/// </summary>
public sealed class ResourceStore
{
    readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    readonly List<object> loadOrder = [];
    readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);

    /// <summary>The data-asset folder: "content/data" beside the running program unless set.</summary>
    public string ContentRoot { get; set; }

    /// <summary>How data assets are read: public fields included, names case-insensitive, comments and trailing commas allowed, enums by name or number, vectors and colours as arrays or objects.</summary>
    public JsonSerializerOptions Json { get; } = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new JsonStringEnumConverter(), new Vector2Json(), new Vector3Json(), new ColorJson() },
    };

    public ResourceStore(string? contentRoot = null) =>
        ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content", "data");

    public static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>The asset at <paramref name="path"/>: a registered template, a cached asset, or the JSON file read now.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrWhiteSpace(path)) { Log.Error("[Resources] Load was given an empty path."); return null; }
        string key = Normalize(path);
        if (key.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) key = key[..^5];

        if (typeof(T) == typeof(ObjectTemplate)) return LoadTemplate(key) as T;
        if (typeof(T).IsAssignableFrom(typeof(ObjectTemplate)) && templates.TryGetValue(key, out var template))
            return (T)(object)template;
        if (loaded.TryGetValue(key, out var cached))
        {
            if (cached is T hit) return hit;
            Log.Error($"[Resources] '{key}' is loaded as {cached.GetType().Name}, not {typeof(T).Name}.");
            return null;
        }
        var asset = Read<T>(key);
        if (asset == null) return null;
        loaded[key] = asset;
        loadOrder.Add(asset);
        return asset;
    }

    /// <summary>
    /// Reads the asset's file and throws the copy away, so that the type's JSON metadata is ready when the
    /// asset is loaded for real: safe from a worker thread, it never touches the loaded assets.
    /// </summary>
    public void Warm<T>(string path) where T : class
    {
        string key = Normalize(path);
        if (!TryResolve(key, out string file) || !File.Exists(file)) return;
        try
        {
            using var stream = File.OpenRead(file);
            _ = JsonSerializer.Deserialize<T>(stream, Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            // The real load reports the fault.
        }
    }

    T? Read<T>(string key) where T : class
    {
        if (!TryResolve(key, out string file)) return null;
        if (!File.Exists(file))
        {
            Log.Error($"[Resources] No resource '{key}' ({file} does not exist).");
            return null;
        }
        T? asset;
        try
        {
            using var stream = File.OpenRead(file);
            asset = JsonSerializer.Deserialize<T>(stream, Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"[Resources] Resource '{key}' could not be read as {typeof(T).Name}: {e.Message}");
            return null;
        }
        if (asset == null)
        {
            Log.Error($"[Resources] Resource '{key}' is empty (null).");
            return null;
        }
        if (asset is IDataAsset data)
        {
            try { data.OnLoaded(); }
            catch (Exception e)
            {
                Log.Error($"[Resources] Resource '{key}' failed to prepare after loading: {e}");
                return null;
            }
        }
        return asset;
    }

    /// <summary>Maps a resource path to its file, refusing paths that would leave the content folder.</summary>
    bool TryResolve(string key, out string file)
    {
        string root = Path.GetFullPath(ContentRoot);
        file = Path.GetFullPath(Path.Combine(root, key + ".json"));
        string rootWithSlash = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (Path.IsPathRooted(key) || !file.StartsWith(rootWithSlash, StringComparison.Ordinal))
        {
            Log.Error($"[Resources] Refused resource path '{key}': it leaves the content folder.");
            return false;
        }
        return true;
    }

    /// <summary>Forgets a loaded asset, so the next load reads its file again. False when it was not loaded.</summary>
    public bool Unload(object? asset)
    {
        if (asset == null) return false;
        foreach (var (key, value) in loaded)
        {
            if (!ReferenceEquals(value, asset)) continue;
            loaded.Remove(key);
            loadOrder.Remove(asset);
            return true;
        }
        return false;
    }

    /// <summary>The first still-loaded asset of a type, in load order.</summary>
    public T? FindFirstLoaded<T>() where T : class
    {
        foreach (var a in loadOrder) if (a is T t) return t;
        return null;
    }

    public bool IsLoaded(string path) => loaded.ContainsKey(Normalize(path));

    public void RegisterTemplate(string path, ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        string key = Normalize(path);
        if (templates.ContainsKey(key)) Log.Warning($"[Resources] Template '{key}' registered again; the new one replaces it.");
        templates[key] = template;
    }

    /// <summary>The template registered under <paramref name="path"/>; null (logged) when there is none.</summary>
    public ObjectTemplate? LoadTemplate(string path)
    {
        if (templates.TryGetValue(Normalize(path ?? ""), out var t)) return t;
        Log.Error($"[Resources] No template '{path}' is registered.");
        return null;
    }

    public bool HasTemplate(string path) => templates.ContainsKey(Normalize(path));
}
