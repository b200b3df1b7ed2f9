using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Hud;

/// <summary>Holds the player's HUD canvas, which photo mode switches off.</summary>
public sealed class UIPlayer : Component
{
    [ThreadStatic] static UIPlayer? instance;

    public Canvas? canvas;

    public static UIPlayer? I => SceneLookup.Find(ref instance, includeInactive: true);

    public void Hide(bool hide)
    {
        if (canvas != null) canvas.Enabled = !hide;
    }
}
