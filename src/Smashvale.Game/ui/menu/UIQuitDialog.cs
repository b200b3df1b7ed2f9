using Smashvale.Engine.App;
using Smashvale.Engine.Scene;
using Smashvale.Platform.Prompts;

namespace Smashvale.Game.Menu;

/// <summary>The menu's quit dialog: while the menu is up the shell opens it on Escape instead of quitting at once, with its promotion of another game.</summary>
public sealed class UIQuitDialog : Component, IQuitDialog
{
    public SceneObject? panel;
    /// <summary>The promotion the dialog opens with; without one the panel opens alone.</summary>
    public Services.Promo.PromoGames? promo;
    /// <summary>While one of these is open (the name popup) Escape belongs to it, not to quitting.</summary>
    public SceneObject[] blockedBy = [];

    protected override void OnEnable() => World.Services.Add<IQuitDialog>(this);
    protected override void OnDisable() => World.Services.Remove<IQuitDialog>(this);

    public bool Show()
    {
        if (panel == null) return false;
        foreach (var b in blockedBy) if (b is { IsAlive: true, ActiveInHierarchy: true }) return true;
        if (promo != null) promo.CreateUI();
        else panel.SetActive(true);
        return true;
    }

    public void Close() => panel?.SetActive(false);

    public void Quit()
    {
        panel?.SetActive(false);
        Application.Quit();
    }
}
