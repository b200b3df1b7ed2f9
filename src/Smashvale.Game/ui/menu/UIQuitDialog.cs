using Smashvale.Engine.App;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;

namespace Smashvale.Game.Menu;

/// <summary>The menu's quit dialog: the shell opens it on Escape in the main menu instead of quitting at once.</summary>
public sealed class UIQuitDialog : Component
{
    public SceneObject? panel;

    protected override void OnEnable() => ShellSeams.ShowQuitDialog = Show;

    protected override void OnDisable()
    {
        if (ShellSeams.ShowQuitDialog == Show) ShellSeams.ShowQuitDialog = null;
    }

    bool Show()
    {
        if (panel == null) return false;
        panel.SetActive(true);
        return true;
    }

    public void Close() => panel?.SetActive(false);

    public void Quit()
    {
        panel?.SetActive(false);
        Application.Quit();
    }
}
