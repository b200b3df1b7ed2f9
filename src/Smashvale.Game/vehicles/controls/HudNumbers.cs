namespace Smashvale.Game.Vehicles;

/// <summary>The read-outs' texts, made once each so the panel's frame step allocates nothing.</summary>
internal static class HudNumbers
{
    const int Cached = 1000, Gears = 32;
    static readonly string?[] numbers = new string?[Cached];
    static readonly string?[] gears = new string?[Gears];
    public const string ReverseGear = "Gear R";

    /// <summary>The integer as text (cached for 0..999).</summary>
    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>"Gear " and the gear number (1 is the first gear).</summary>
    public static string Gear(int number)
    {
        if ((uint)number >= Gears) return "Gear " + Of(number);
        return gears[number] ??= "Gear " + Of(number);
    }
}
