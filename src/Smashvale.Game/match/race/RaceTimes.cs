using System.Globalization;

namespace Smashvale.Game.Match;

/// <summary>The matches' time format: minutes, seconds and hundredths, two digits each, joined by colons.</summary>
public static class RaceTimes
{
    /// <summary>Room for any time this format writes.</summary>
    public const int MaxChars = 40;

    public static (int minutes, int seconds, int hundredths) Split(float seconds) =>
        ((int)MathF.Floor(seconds / 60f), (int)(seconds % 60f), (int)(seconds * 100f % 100f));

    /// <summary>75.5 s gives "01:15:50".</summary>
    public static string Format(float seconds)
    {
        Span<char> buffer = stackalloc char[MaxChars];
        return new string(buffer[..Write(buffer, seconds)]);
    }

    /// <summary>Writes the time into <paramref name="destination"/> (at least <see cref="MaxChars"/> long) and returns the characters written.</summary>
    public static int Write(Span<char> destination, float seconds)
    {
        var (m, s, ms) = Split(seconds);
        int n = TwoDigits(destination, m);
        destination[n++] = ':';
        n += TwoDigits(destination[n..], s);
        destination[n++] = ':';
        n += TwoDigits(destination[n..], ms);
        return n;
    }

    static int TwoDigits(Span<char> destination, int v)
    {
        int n = 0;
        if (v < 10) destination[n++] = '0';
        v.TryFormat(destination[n..], out int written, provider: CultureInfo.InvariantCulture);
        return n + written;
    }
}
