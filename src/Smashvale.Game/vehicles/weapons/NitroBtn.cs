using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>Unlocks nitro for the run with a rewarded ad. Its child 0 is the owned look, child 2 the look asking for an ad.</summary>
public sealed class NitroBtn : Component
{
    protected override void OnStart()
    {
        if (Utility.I.isBuyNitro) ShowOwned();
        else Child(0)?.SetActive(false);
    }

    public void UnlockNitro()
    {
        if (!WeaponServices.IsRewardedReady(World)) { Log.Info("No internet"); return; }
        WeaponServices.ShowReward(World, "buy_nitro", () =>
        {
            Utility.I.BuyNitro();
            ShowOwned();
            if (GetComponent<Button>() is { } b) b.Enabled = false;
        });
    }

    void ShowOwned()
    {
        Child(0)?.SetActive(true);
        Child(2)?.SetActive(false);
    }

    SceneObject? Child(int i) => i < Transform.ChildCount ? Transform.GetChild(i).Owner : null;
}
