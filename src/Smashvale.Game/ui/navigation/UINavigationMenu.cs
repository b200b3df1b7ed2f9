using Smashvale.Engine.Scene;

namespace Smashvale.Game.Navigation;

/// <summary>Puts the focus on a menu's first element when the menu opens.</summary>
public sealed class UINavigationMenu : Component
{
    public UINavigationElement? firstSelected;
    bool opening;

    public void EnableMenu() => firstSelected?.Select(UINavigationElement.Direction.None);

    public void DisableMenu() { }

    // The panel's children finish waking after the panel itself: the focus goes in on the next frame.
    protected override void OnEnable() => opening = true;

    protected override void OnFrame()
    {
        if (!opening) return;
        opening = false;
        EnableMenu();
    }
}
