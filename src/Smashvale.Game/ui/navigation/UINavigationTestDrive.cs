using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Game.Menu;

namespace Smashvale.Game.Navigation;

/// <summary>During a test drive "Start" opens the quit-test-drive popup and focuses its first button.</summary>
public sealed class UINavigationTestDrive : Component
{
    public UINavigationElement? selectedButton;

    protected override void OnFrame()
    {
        if (!Input.GetButtonDown("Start")) return;
        var popup = UIMain.I?.pnlQuitTestDrive;
        if (popup == null || popup.ActiveSelf) return;
        popup.SetActive(true);
        selectedButton?.Select(UINavigationElement.Direction.None);
    }
}
