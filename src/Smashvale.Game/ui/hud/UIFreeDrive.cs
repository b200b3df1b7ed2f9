using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Navigation;

namespace Smashvale.Game.Hud;

/// <summary>The free-drive HUD: "Start" (or Escape) opens the quit panel; coins picked up are counted here.</summary>
public sealed class UIFreeDrive : Component
{
    [ThreadStatic] static UIFreeDrive? instance;
    public static UIFreeDrive? I => SceneLookup.Find(ref instance, includeInactive: true);

    public SceneObject? pnlQuitTestDrive;
    public UINavigationElement? selectedButton;

    protected override void OnFrame()
    {
        if (!(Input.GetButtonDown("Start") || Input.GetKeyDown(Key.Escape)) || pnlQuitTestDrive == null || pnlQuitTestDrive.ActiveSelf) return;
        pnlQuitTestDrive.SetActive(true);
        selectedButton?.Select(UINavigationElement.Direction.None);
    }

    /// <summary>Adds the coins of a pick-up to the balance and says so in the message feed.</summary>
    public void CollectedCoin(int amount)
    {
        Serialization.SetCoins(Serialization.GetCoins() + amount);
        UIMessageFeed.I?.AddMessage("+" + amount + " Coins");
    }
}
