using Smashvale.Engine.Scene;

namespace Smashvale.Game.Navigation;

/// <summary>Puts the focus on a menu's first element when the menu opens.</summary>
public sealed class UINavigationMenu : Component
{
    public UINavigationElement? firstSelected;

    public void EnableMenu() => firstSelected?.Select(UINavigationElement.Direction.None);

    public void DisableMenu() { }

    protected override void OnEnable() => EnableMenu();
}
