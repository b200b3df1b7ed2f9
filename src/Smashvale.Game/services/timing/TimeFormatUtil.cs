/*
 * Turns spans of seconds or milliseconds into invariant-culture clock text, with hours that either
 * run on past 24 or wrap to a time of day. The running forms split the absolute value into hours,
 * minutes and seconds, pass these to Hms and put the sign back last. The wrapping forms leave the
 * split to TimeSpan.
 */
using System.Globalization;

namespace Smashvale.Game.Services.Timing;

/// <summary>Durations as "HH:MM:SS" for analytics and logs.</summary>
public static class TimeFormatUtil
{
    /// <summary>Whole hours (not wrapped at 24), minutes and whole seconds of |seconds|; "-" in front when negative and allowed.</summary>
    public static string ToHms(double seconds, bool allowNegativeSign)
    {
        if (!double.IsFinite(seconds)) return "00:00:00";
        // Flooring the magnitude cuts toward zero: 3725.9 becomes 3725, which splits into 1, 62 %
        // 60 = 2 and 5, giving "01:02:05".
        long whole = (long)Math.Floor(Math.Abs(seconds));
        string hms = Hms(whole / 3600, whole / 60 % 60, whole % 60);
        return seconds < 0 && allowNegativeSign ? "-" + hms : hms;
    }

    public static string ToHms(float seconds, bool allowNegativeSign) => ToHms((double)seconds, allowNegativeSign);

    /// <summary>The time of day the span reaches: hours 0–23, no sign.</summary>
    public static string ToHmsWrap24(double seconds) =>
        TimeSpan.FromSeconds(seconds).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    public static string ToHmsFromMilliseconds(long ms, bool allowNegativeSign, bool includeMilliseconds, int millisecondDigits)
    {
        // Math.Abs of long.MinValue overflows: the unsigned magnitude does not.
        ulong abs = ms < 0 ? (ulong)(-(ms + 1)) + 1 : (ulong)ms;
        ulong totalSeconds = abs / 1000;
        string text = Hms((long)(abs / 3600000), (long)(totalSeconds / 60 % 60), (long)(totalSeconds % 60));
        // The digits are cut, not rounded: 1999 ms with one digit ends in ".9". Digit counts
        // outside 1 to 3 are clamped.
        if (includeMilliseconds)
            text += "." + (abs % 1000).ToString("D3", CultureInfo.InvariantCulture)[..Math.Clamp(millisecondDigits, 1, 3)];
        return ms < 0 && allowNegativeSign ? "-" + text : text;
    }

    public static string ToHmsFromMilliseconds(double ms, bool allowNegativeSign, bool includeMilliseconds, int millisecondDigits)
    {
        if (!double.IsFinite(ms)) return includeMilliseconds ? "00:00:00.000" : "00:00:00";
        double rounded = Math.Round(Math.Abs(ms), MidpointRounding.AwayFromZero);
        // As a double, long.MaxValue becomes 2^63, so the comparison must include equality to keep
        // the cast in range.
        long whole = rounded >= long.MaxValue ? long.MaxValue : (long)rounded;
        string text = ToHmsFromMilliseconds(whole, false, includeMilliseconds, millisecondDigits);
        return ms < 0 && allowNegativeSign ? "-" + text : text;
    }

    public static string Wrap24FromMilliseconds(long ms, bool includeMilliseconds) =>
        TimeSpan.FromMilliseconds(ms).ToString(includeMilliseconds ? @"hh\:mm\:ss\.fff" : @"hh\:mm\:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// D2 is a minimum width, so 100 hours print as "100:00:00".
    /// </summary>
    static string Hms(long h, long m, long s) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", h, m, s);
}
