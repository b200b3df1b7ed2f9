using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Hud;

/// <summary>
/// The demolition HUD: the cars-left count, the in-game panel, and the templates of the results and pause
/// screens that the match makes under this HUD.
/// </summary>
public sealed class UIDemolitionMode : UIIngameBase
{
    [ThreadStatic] static UIDemolitionMode? instance;

    public Text? txtCarsLeft;
    /// <summary>Everything shown while driving; hidden at the end of the match.</summary>
    public SceneObject? menuIngame;
    /// <summary>The results screen's template.</summary>
    public ObjectTemplate? menuGameOver;
    /// <summary>The results screen once the match has made it from <see cref="menuGameOver"/>.</summary>
    public SceneObject? menuGameOverShown;
    public ObjectTemplate? menuPaused;
    /// <summary>Screen rectangles where swipes are ignored (nothing reads them).</summary>
    public Rect[] swipeDeadzones = [];

    public static new UIDemolitionMode? I => SceneLookup.Find(ref instance, includeInactive: true);
}
