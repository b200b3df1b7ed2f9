using System.Text.Json;
using System.Text.Json.Serialization;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Core;

/// <summary>
/// The engine services the shell and the databases call that the engine does not offer yet: data assets
/// and resource templates by path, the application's quality, resolution and quit, the back key and the
/// listener volume. One place, so that each call moves to the engine's own service when it exists.
/// </summary>
internal static class ShellServices
{
    internal sealed class State
    {
        public readonly List<object> loaded = [];
        public readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);
        public (int width, int height) display = (1920, 1080);
        public (int width, int height, bool fullScreen) resolution = (1920, 1080, true);
        public string qualityLevel = "High";
        public bool vSync = true;
        public int targetFrameRate = -1;
        public float listenerVolume = 1f;
        public bool quitRequested;
        public Action? quitting;
        public Func<bool> escapeDown = static () => false;
        public readonly List<string> openedUrls = [];
        public System.Random random = new(12345);
    }

    static readonly WorldLocal<State> state = new();
    internal static State Current => state.Value;

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Folder of the data assets: content/data next to the game's assembly.</summary>
    public static string DataFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "data");

    // ---------- data assets ----------

    public static T? LoadAsset<T>(string path) where T : class
    {
        string file = Path.Combine(DataFolder, path + ".json");
        try
        {
            using var stream = File.OpenRead(file);
            var asset = JsonSerializer.Deserialize<T>(stream, JsonOptions);
            if (asset == null) { Log.Error($"[Resources] '{path}' is empty."); return null; }
            Current.loaded.Add(asset);
            return asset;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"[Resources] Couldn't load '{path}': {e.Message}");
            return null;
        }
    }

    public static void Unload(object asset) => Current.loaded.Remove(asset);

    public static T? FindFirstLoaded<T>() where T : class
    {
        foreach (var o in Current.loaded) if (o is T t) return t;
        return null;
    }

    // ---------- resource templates ----------

    public static void RegisterTemplate(string path, ObjectTemplate template) => Current.templates[path] = template;

    public static ObjectTemplate? LoadTemplate(string path)
    {
        if (Current.templates.TryGetValue(path, out var t)) return t;
        Log.Error($"[Resources] No template at '{path}'.");
        return null;
    }

    // ---------- application ----------

    public static (int width, int height) DisplayResolution => Current.display;
    public static void SetResolution(int width, int height, bool fullScreen) => Current.resolution = (width, height, fullScreen);
    public static void SetQualityLevel(string name) => Current.qualityLevel = name;
    public static void SetVSync(bool on) => Current.vSync = on;
    public static void SetTargetFrameRate(int fps) => Current.targetFrameRate = fps;
    public static void UseSystemSleepTimeout() { }
    public static void OpenUrl(string url) { Current.openedUrls.Add(url); Log.Info($"[Application] open {url}"); }

    public static void Quit()
    {
        var s = Current;
        if (s.quitRequested) return;
        s.quitRequested = true;
        s.quitting?.Invoke();
    }

    public static event Action Quitting { add => Current.quitting += value; remove => Current.quitting -= value; }

    public static float ListenerVolume { get => Current.listenerVolume; set => Current.listenerVolume = value; }

    // ---------- the uniform generator ----------

    /// <summary>An integer from <paramref name="min"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public static int RandomRange(int min, int maxExclusive) => maxExclusive <= min ? min : Current.random.Next(min, maxExclusive);

    /// <summary>A float in 0..1, both ends included.</summary>
    public static float RandomValue() => Current.random.Next(0, (1 << 24) + 1) / (float)(1 << 24);

    /// <summary>True in the frame the Escape key went down.</summary>
    public static bool EscapeDown => Current.escapeDown();
}
