using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Hud;

/// <summary>The base of the match HUDs: the countdown text, the full-screen fade image and the pause button.</summary>
public class UIIngameBase : Component
{
    [ThreadStatic] static UIIngameBase? instance;

    public Text? txtCountdown;
    public Image? imgFadeIn;
    public Button? btnPause;

    /// <summary>Whichever HUD of the loaded scenes derives from this one; null when there is none.</summary>
    public static UIIngameBase? I => SceneLookup.Find(ref instance, includeInactive: true);
}
