using System.Globalization;

namespace Smashvale.Game.Match;

/// <summary>The matches' time format: minutes, seconds and hundredths, two digits each, joined by colons.</summary>
public static class RaceTimes
{
    public static (int minutes, int seconds, int hundredths) Split(float seconds) =>
        ((int)MathF.Floor(seconds / 60f), (int)(seconds % 60f), (int)(seconds * 100f % 100f));

    /// <summary>75.5 s gives "01:15:50".</summary>
    public static string Format(float seconds)
    {
        var (m, s, ms) = Split(seconds);
        return TwoDigits(m) + ":" + TwoDigits(s) + ":" + TwoDigits(ms);
    }

    static string TwoDigits(int v) => (v < 10 ? "0" : "") + v.ToString(CultureInfo.InvariantCulture);
}
