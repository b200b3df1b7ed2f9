using System.Globalization;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Match;

/// <summary>
/// Writes the race panel's lines into their texts as characters: the clocks change every frame, and
/// writing them this way makes no string (a text lays itself out again only when its characters change).
/// </summary>
internal static class HudTexts
{
    const int Room = 64;

    /// <summary>"Pos " + rank + "/" + racers.</summary>
    public static void Position(Text? text, int rank, int racers) => Fraction(text, "Pos ", rank, racers);

    /// <summary>"Lap " + lap + "/" + laps.</summary>
    public static void Lap(Text? text, int lap, int laps) => Fraction(text, "Lap ", lap, laps);

    /// <summary>"Lap " + lap, for a race without a lap limit.</summary>
    public static void Lap(Text? text, int lap)
    {
        if (text == null) return;
        Span<char> buffer = stackalloc char[Room];
        "Lap ".AsSpan().CopyTo(buffer);
        lap.TryFormat(buffer[4..], out int w, provider: CultureInfo.InvariantCulture);
        text.SetValue(buffer[..(4 + w)]);
    }

    /// <summary><paramref name="prefix"/> + the time in the race format ("Current 00:12:34").</summary>
    public static void Time(Text? text, string prefix, float seconds)
    {
        if (text == null) return;
        Span<char> b = stackalloc char[Room + RaceTimes.MaxChars];
        prefix.AsSpan().CopyTo(b);
        int n = prefix.Length;
        n += RaceTimes.Write(b[n..], seconds);
        text.SetValue(b[..n]);
    }

    static void Fraction(Text? text, string prefix, int a, int b)
    {
        if (text == null) return;
        Span<char> buffer = stackalloc char[Room];
        prefix.AsSpan().CopyTo(buffer);
        int n = prefix.Length;
        a.TryFormat(buffer[n..], out int w, provider: CultureInfo.InvariantCulture);
        n += w;
        buffer[n++] = '/';
        b.TryFormat(buffer[n..], out w, provider: CultureInfo.InvariantCulture);
        n += w;
        text.SetValue(buffer[..n]);
    }
}
