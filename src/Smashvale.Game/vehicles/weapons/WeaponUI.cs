using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>
/// The menu's weapon buttons: a rocket (0) or a bomb (1) got with a rewarded ad before a match. Each button
/// shows its child 2 while the weapon is not owned and child 3 while it is.
/// </summary>
public sealed class WeaponUI : Component
{
    [ThreadStatic] static WeaponUI? instance;

    public SceneObject?[] weaponUI = [];

    public static WeaponUI? I => SceneLookup.Find(ref instance, includeInactive: true);

    protected override void OnWake() => instance = this;

    protected override void OnStart() => ReloadUI();

    public void ReloadUI()
    {
        var shell = Utility.I;
        Log.Info(">>>>>>>>>>isRocket:" + shell.isRocket);
        Mark(0, shell.isRocket);
        Mark(1, shell.isBomb);
    }

    void Mark(int button, bool owned)
    {
        if (button >= weaponUI.Length || weaponUI[button] is not { } b) return;
        if (b.Transform.ChildCount > 2) b.Transform.GetChild(2).Owner.SetActive(!owned);
        if (b.Transform.ChildCount > 3) b.Transform.GetChild(3).Owner.SetActive(owned);
    }

    /// <summary>The menu weapon buttons' handler: 0 rocket, 1 bomb.</summary>
    public void GetWeapon(int i)
    {
        var shell = Utility.I;
        if ((i == 0 && shell.isRocket) || (i == 1 && shell.isBomb) || (i == 2 && shell.isShield)) return;
        if (!WeaponServices.IsRewardedReady(World))
        {
            WeaponServices.ShowMessage(World, WeaponServices.RewardNotAvailable);
            return;
        }
        WeaponServices.ShowReward(World, "weapon", () =>
        {
            if (i == 0) Utility.I.BuyRocket();
            else if (i == 1) Utility.I.BuyBomb();
            ReloadUI();
            WeaponServices.LogEvent(World, "ad_reward_buy_weapon");
        });
    }
}
