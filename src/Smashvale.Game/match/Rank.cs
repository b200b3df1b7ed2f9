namespace Smashvale.Game.Match;

/// <summary>
/// A place of the demolition standings: the driver's name and the car model's name; "-" and empty while
/// open. Whether a car holds the place is its own flag, never read from the name: a driver may be called
/// "" or "-" and still keep the place.
/// </summary>
public sealed class Rank
{
    public const string Open = "-";

    public string name = Open;
    public string car = "";
    public bool taken;

    /// <summary>True while no car has taken this place.</summary>
    public bool IsOpen => !taken;

    public void Take(string driver, string carName)
    {
        name = driver;
        car = carName;
        taken = true;
    }
}
