using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Menu;

/// <summary>The garage as the main menu asks it for a test drive; a world service while the garage is in the scene.</summary>
public interface IGarageTestDrive
{
    /// <summary>On: the shown car made drivable and handed back; off: the drive ends and the car goes back on show.</summary>
    VCK_CarControllerV3? TestDrive(bool on);
}
