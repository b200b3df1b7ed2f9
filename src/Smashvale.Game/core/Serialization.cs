namespace Smashvale.Game.Core;

/// <summary>
/// The coin balance, the map, colour, decal and wheel unlocks, the controller hint, the daily free-money
/// bookkeeping and the sound and music switches, straight on the preference store (no state of its own).
/// </summary>
public static class Serialization
{
    // ---------- coins ----------

    public static int GetCoins() => SaveStore.GetInt("Coins");

    /// <summary>The balance never goes below 0.</summary>
    public static void SetCoins(int coins) => SaveStore.SetInt("Coins", coins < 0 ? 0 : coins);

    // ---------- free-drive maps ----------

    public static bool LevelUnlocked(string sceneName) => SaveStore.IsSet("Level" + sceneName);
    public static void LevelUnlock(string sceneName) => SaveStore.SetInt("Level" + sceneName, 1);

    // ---------- controller bindings hint ----------

    public static bool HasSeenControllerBindings() => SaveStore.IsSet("SCB");
    public static void SawControllerBindings() => SaveStore.SetInt("SCB", 1);

    // ---------- daily free money ----------

    public static bool DidUseFreeMoneyToday()
    {
        if (!SaveStore.HasKey(FreeMoney.Key)) return false;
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
        if (!SaveStore.HasKey(FreeMoney.Key)) return 0;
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

    public static void UsedFreeMoneyShare() => SaveStore.SetInt("FreeMoneyShare", 1);

    /// <summary>The share reward always counts as taken.</summary>
    public static bool DidUseFreeMoneyShare() => true;

    // ---------- paint, decal and wheel unlocks ("...Locked" + i holds 1 once unlocked) ----------

    public static bool ColorLocked(int index) => !SaveStore.IsSet("ColorLocked" + index);
    public static bool DecalLocked(int index) => !SaveStore.IsSet("DecalLocked" + index);
    public static bool WheelLocked(int index) => !SaveStore.IsSet("WheelLocked" + index);
    public static void ColorUnlock(int index) => SaveStore.SetInt("ColorLocked" + index, 1);
    public static void DecalUnlock(int index) => SaveStore.SetInt("DecalLocked" + index, 1);
    public static void WheelUnlock(int index) => SaveStore.SetInt("WheelLocked" + index, 1);

    // ---------- sound and music switches (1 on, anything else off) ----------

    public static bool GetSounds() => SaveStore.GetInt("Sound", 1) == 1;
    public static bool GetMusic() => SaveStore.GetInt("Music", 1) == 1;
    public static void SetSounds(bool on) => SaveStore.SetInt("Sound", on ? 1 : 0);

    // ---------- accessors kept for the key conventions; the game does not call them ----------

    public static bool IsTrackLocked(int id) => id != 0 && !SaveStore.IsSet("TrackUnlocked" + id);
    public static void UnlockTrack(int id) => SaveStore.SetInt("TrackUnlocked" + id, 1);
    public static int GetTrackIndex() => SaveStore.GetInt("TrackIndex");
    public static void SetTrackIndex(int value) => SaveStore.SetInt("TrackIndex", value);
    public static int GetRaceType() => SaveStore.GetInt("RaceType");
    public static void SetRaceType(int value) => SaveStore.SetInt("RaceType", value);
    public static int GetControls() => SaveStore.GetInt("Controls");
    public static void SetControls(int value) => SaveStore.SetInt("Controls", value);
    public static int GetLaps(int max) => AtLeastOneAtMost(SaveStore.GetInt("Laps"), max);
    public static void SetLaps(int value) => SaveStore.SetInt("Laps", value);
    public static int GetOpponents(int max) => AtLeastOneAtMost(SaveStore.GetInt("Opponents"), max);
    public static void SetOpponents(int value) => SaveStore.SetInt("Opponents", value);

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
        string text = SaveStore.GetString(Key, Default);
        if (SavedFields.TryParse(text, 3, out var f)) return new FreeMoney(f[0], f[1], f[2]);
        LogOnce.Warning($"[Serialization] \"{Key}\" holds \"{text}\", not three numbers joined by \"_\"; reading \"{Default}\".");
        return new FreeMoney(0, 0, 0);
    }

    public static void Write(FreeMoney m) => SaveStore.SetString(Key, m.ToString());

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
