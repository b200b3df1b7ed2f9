namespace Smashvale.Game.Core;

/// <summary>The running match as the shell pauses it: the demolition manager, or the race manager.</summary>
public interface IMatchPause
{
    /// <summary>Pauses (true) or resumes (false) the match.</summary>
    void PauseGame(bool pause);
}
