using Smashvale.Engine.Scene;
using Smashvale.Engine.Storage;

namespace Smashvale.Game.Core;

/// <summary>
/// The coin balance, the map, colour, decal and wheel unlocks, the controller hint, the daily free-money
/// bookkeeping and the sound and music switches, straight on the preference store (no state of its own).
/// </summary>
public static class Serialization
{
    /// <summary>True when the key exists and holds a non-zero integer (the register's flag form).</summary>
    internal static bool IsFlagSet(string key) => Prefs.HasKey(key) && Prefs.GetInt(key) != 0;

    // ---------- coins ----------

    public static int GetCoins() => Prefs.GetInt("Coins");

    /// <summary>The balance never goes below 0; the screens showing it hear <see cref="CoinsChanged"/>.</summary>
    public static void SetCoins(int coins)
    {
        coins = Math.Max(coins, 0);
        Prefs.SetInt("Coins", coins);
        World.CurrentOrNull?.Events.Raise(new CoinsChanged(coins));
    }

    // ---------- free-drive maps ----------

    public static bool LevelUnlocked(string sceneName) => Serialization.IsFlagSet("Level" + sceneName);
    public static void LevelUnlock(string sceneName) => Prefs.SetInt("Level" + sceneName, 1);

    // ---------- controller bindings hint ----------

    public static bool HasSeenControllerBindings() => Serialization.IsFlagSet("SCB");
    public static void SawControllerBindings() => Prefs.SetInt("SCB", 1);

    // ---------- daily free money ----------

    public static bool DidUseFreeMoneyToday()
    {
        if (!Prefs.HasKey(FreeMoney.Key)) return false;
        var m = FreeMoney.Read();
        return m.Day == GameDate.DayOfMonth && m.Daily == 1;
    }

    /// <summary>The daily reward was just taken: keeps today's ad count, or starts it again on a new day.</summary>
    public static void UsedFreeMoneyToday()
    {
        int today = GameDate.DayOfMonth;
        var m = FreeMoney.Read();
        int ads = m.Day == today ? m.Ads : 0;
        FreeMoney.Write(new FreeMoney(today, 1, ads));
    }

    public static int UsedAmountAdMoneyToday()
    {
        if (!Prefs.HasKey(FreeMoney.Key)) return 0;
        var m = FreeMoney.Read();
        return m.Day == GameDate.DayOfMonth ? m.Ads : 0;
    }

    /// <summary>An ad reward was just taken: counts it for today.</summary>
    public static void UsedAdMoneyToday()
    {
        int today = GameDate.DayOfMonth;
        var m = FreeMoney.Read();
        bool sameDay = m.Day == today;
        FreeMoney.Write(new FreeMoney(today, sameDay ? m.Daily : 0, sameDay ? m.Ads + 1 : 1));
    }

    public static void UsedFreeMoneyShare() => Prefs.SetInt("FreeMoneyShare", 1);

    /// <summary>The share reward always counts as taken.</summary>
    public static bool DidUseFreeMoneyShare() => true;

    // ---------- paint, decal and wheel unlocks ("...Locked" + i holds 1 once unlocked) ----------

    public static bool ColorLocked(int index) => !Serialization.IsFlagSet("ColorLocked" + index);
    public static bool DecalLocked(int index) => !Serialization.IsFlagSet("DecalLocked" + index);
    public static bool WheelLocked(int index) => !Serialization.IsFlagSet("WheelLocked" + index);
    public static void ColorUnlock(int index) => Prefs.SetInt("ColorLocked" + index, 1);
    public static void DecalUnlock(int index) => Prefs.SetInt("DecalLocked" + index, 1);
    public static void WheelUnlock(int index) => Prefs.SetInt("WheelLocked" + index, 1);

    // ---------- sound and music switches (1 on, anything else off) ----------

    public static bool GetSounds() => Prefs.GetInt("Sound", 1) == 1;
    public static bool GetMusic() => Prefs.GetInt("Music", 1) == 1;
    public static void SetSounds(bool on) => Prefs.SetInt("Sound", on ? 1 : 0);

    // ---------- accessors kept for the key conventions; the game does not call them ----------

    public static bool IsTrackLocked(int id) => id != 0 && !Serialization.IsFlagSet("TrackUnlocked" + id);
    public static void UnlockTrack(int id) => Prefs.SetInt("TrackUnlocked" + id, 1);
    public static int GetTrackIndex() => Prefs.GetInt("TrackIndex");
    public static void SetTrackIndex(int value) => Prefs.SetInt("TrackIndex", value);
    public static int GetRaceType() => Prefs.GetInt("RaceType");
    public static void SetRaceType(int value) => Prefs.SetInt("RaceType", value);
    public static int GetControls() => Prefs.GetInt("Controls");
    public static void SetControls(int value) => Prefs.SetInt("Controls", value);
    public static int GetLaps(int max) => AtLeastOneAtMost(Prefs.GetInt("Laps"), max);
    public static void SetLaps(int value) => Prefs.SetInt("Laps", value);
    public static int GetOpponents(int max) => AtLeastOneAtMost(Prefs.GetInt("Opponents"), max);
    public static void SetOpponents(int value) => Prefs.SetInt("Opponents", value);

    static int AtLeastOneAtMost(int stored, int max) => stored <= 0 ? 1 : Math.Min(stored, max);
}

/// <summary>The "FreeMoney" record: day of the month last written, daily reward taken (1), ad rewards taken that day.</summary>
public readonly record struct FreeMoney(int Day, int Daily, int Ads)
{
    public const string Key = "FreeMoney";
    public const string Default = "0_0_0";

    /// <summary>Reads the stored record; an absent or malformed value reads as "0_0_0" (a malformed one is logged).</summary>
    public static FreeMoney Read()
    {
        string text = Prefs.GetString(Key, Default);
        if (SavedFields.TryParse(text, 3, out var f)) return new FreeMoney(f[0], f[1], f[2]);
        LogOnce.Warning($"[Serialization] \"{Key}\" holds \"{text}\", not three numbers joined by \"_\"; reading \"{Default}\".");
        return new FreeMoney(0, 0, 0);
    }

    public static void Write(FreeMoney m) => Prefs.SetString(Key, m.ToString());

    public override string ToString() => Day + "_" + Daily + "_" + Ads;
}

/// <summary>Multi-part saved strings: decimal integer fields joined by "_".</summary>
internal static class SavedFields
{
    public static bool TryParse(string? text, int count, out int[] fields)
    {
        fields = new int[count];
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split('_');
        if (parts.Length != count) return false;
        for (int i = 0; i < count; i++)
            if (!int.TryParse(parts[i], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out fields[i]))
                return false;
        return true;
    }
}
