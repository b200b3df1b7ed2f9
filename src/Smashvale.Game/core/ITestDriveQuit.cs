namespace Smashvale.Game.Core;

/// <summary>The main menu as the shell's quit dialog asks it: during a test drive, quitting opens its quit-test-drive panel.</summary>
public interface ITestDriveQuit
{
    /// <summary>The test-drive panel is open.</summary>
    bool testDriveActive { get; }

    /// <summary>Shows the quit-test-drive panel unless it already shows.</summary>
    void ShowQuitTestDrivePanel();
}
