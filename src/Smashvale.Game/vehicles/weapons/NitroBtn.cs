using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>Unlocks nitro for the run with a rewarded ad. Its child 0 is the owned look, child 2 the look asking for an ad.</summary>
public sealed class NitroBtn : Component
{
    bool started;

    protected override void OnStart()
    {
        started = true;
        Refresh();
    }

    // The car screen sells the same nitro: each visit shows what is owned now.
    protected override void OnEnable()
    {
        if (started) Refresh();
    }

    void Refresh()
    {
        if (Utility.I.isBuyNitro) ShowOwned();
        else
        {
            Child(0)?.SetActive(false);
            Child(2)?.SetActive(true);
            if (GetComponent<Button>() is { } b) b.Interactable = true;
        }
    }

    public void UnlockNitro()
    {
        if (!WeaponServices.IsRewardedReady(World)) { Log.Info("No internet"); return; }
        WeaponServices.ShowReward(World, "buy_nitro", () =>
        {
            Utility.I.BuyNitro();
            if (IsAlive) ShowOwned();
        });
    }

    /// <summary>The owned look; the button takes no more presses, so nitro owned is never bought again.</summary>
    void ShowOwned()
    {
        Child(0)?.SetActive(true);
        Child(2)?.SetActive(false);
        if (GetComponent<Button>() is { } b) b.Interactable = false;
    }

    SceneObject? Child(int i) => i < Transform.ChildCount ? Transform.GetChild(i).Owner : null;
}
