namespace Smashvale.Game.Match;

/// <summary>A place of the demolition standings: the driver's name and the car model's name; "-" and empty while open.</summary>
public sealed class Rank
{
    public const string Open = "-";

    public string name = Open;
    public string car = "";

    /// <summary>True while no car has taken this place.</summary>
    public bool IsOpen => string.IsNullOrEmpty(name) || name == Open;
}
