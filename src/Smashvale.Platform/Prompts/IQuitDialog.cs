namespace Smashvale.Platform.Prompts;

/// <summary>The dialog shown when the player asks to quit (it may promote another game before the application quits).</summary>
public interface IQuitDialog
{
    /// <summary>Opens the dialog; false when there is none to show, and the caller quits at once.</summary>
    bool Show();
}

/// <summary>No quit dialog: the application quits at once.</summary>
public sealed class NoQuitDialog : IQuitDialog
{
    public bool Show() => false;
}
