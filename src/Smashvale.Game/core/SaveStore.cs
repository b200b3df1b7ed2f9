using Smashvale.Engine.Scene;
using Smashvale.Engine.Storage;

namespace Smashvale.Game.Core;

/// <summary>The preference store of the running world: every saved key of the game goes through here.</summary>
internal static class SaveStore
{
    static PreferenceStore Store => World.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>True when the key exists and holds a non-zero integer (the register's flag form).</summary>
    public static bool IsSet(string key) => Store.HasKey(key) && Store.GetInt(key) != 0;
}
