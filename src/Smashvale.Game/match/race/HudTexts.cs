using System.Globalization;

namespace Smashvale.Game.Match;

/// <summary>The race panel's lines, made again only when what they show changes.</summary>
internal sealed class HudTexts
{
    int rank = -1, racers = -1, lap = -1, laps = -1;
    string position = "", lapText = "";
    string? currentFrom, totalFrom;
    string current = "", total = "";
    readonly TimeText nextKo = new();
    string? nextKoFrom;
    string nextKoText = "";

    public string Position(int r, int of)
    {
        if (r != rank || of != racers) { rank = r; racers = of; position = "Pos " + Num(r) + "/" + Num(of); }
        return position;
    }

    public string Lap(int l, int of)
    {
        if (l != lap || of != laps) { lap = l; laps = of; lapText = "Lap " + Num(l) + "/" + Num(of); }
        return lapText;
    }

    public string Current(string time) => Prefixed("Current ", time, ref currentFrom, ref current);
    public string Total(string time) => Prefixed("Total ", time, ref totalFrom, ref total);
    public string NextKo(float seconds) => Prefixed("Next KO ", nextKo.Of(seconds), ref nextKoFrom, ref nextKoText);

    static string Prefixed(string prefix, string value, ref string? from, ref string text)
    {
        if (!ReferenceEquals(value, from)) { from = value; text = prefix + value; }
        return text;
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
