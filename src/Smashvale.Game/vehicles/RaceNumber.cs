using Smashvale.Engine.Storage;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles;

/// <summary>The player's race number, saved under "Player_Digits" as three decimal digits joined by "_".</summary>
public static class RaceNumber
{
    public const string Key = "Player_Digits";
    public const string Default = "1_0_0";

    /// <summary>The three saved digits; an absent, malformed or out-of-range value reads as "1_0_0" (logged).</summary>
    public static (int d1, int d2, int d3) GetCarDigits()
    {
        string text = Prefs.GetString(Key, Default);
        if (SavedFields.TryParse(text, 3, out var f) && IsDigit(f[0]) && IsDigit(f[1]) && IsDigit(f[2]))
            return (f[0], f[1], f[2]);
        LogOnce.Warning($"[CarInfo] \"{Key}\" holds \"{text}\", not three digits joined by \"_\"; using \"{Default}\".");
        return (1, 0, 0);
    }

    public static void SetCarDigits(string digits) => Prefs.SetString(Key, digits);

    public static bool IsDigit(int d) => d is >= 0 and <= 9;
}
