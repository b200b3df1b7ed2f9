using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Menu;
using Smashvale.Game.Travel.UI;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Travel;

/// <summary>
/// A zone at a map's edge that offers travel to another map, which is first unlocked for good with coins
/// unless it is free. Driving in opens the prompt, driving out closes it.
/// </summary>
public sealed class SceneTransition : Component
{
    public string uiName = "";
    public string sceneName = "";
    public int costCoins;

    /// <summary>The player's car while it is inside the zone.</summary>
    public Transform? p;

    /// <summary>Colliders of the player's car inside the zone: the prompt closes when the last one leaves.</summary>
    int inside;

    public bool IsUnlocked => Serialization.LevelUnlocked(sceneName);

    /// <summary>Free maps and unlocked maps are travelled to; the others are offered for coins.</summary>
    public bool IsOpen => IsUnlocked || costCoins <= 0;

    protected override void OnTriggerEnter(Collider other)
    {
        var root = other.Transform.Root;
        if (root.Owner.GetComponent<CarPlayer>() == null) return;
        if (p != root) { p = root; inside = 0; }
        if (inside++ == 0) UISceneTransition.I?.EnableUI(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var root = other.Transform.Root;
        if (root != p || inside == 0) return;
        if (--inside > 0) return;
        p = null;
        UISceneTransition.I?.DisableUI();
    }

    protected override void OnFrame()
    {
        if (p != null && p.Owner.IsAlive) return;
        p = null;
        inside = 0;
        if (UISceneTransition.I is { IsActive: true } ui && ui.cur == this) ui.DisableUI();
    }

    public void LoadScene()
    {
        UtilityData.sceneMode = UtilityData.SceneMode.FreeDrive;
        UtilityData.freeDriveSceneTransition = true;
        Utility.I.LoadLevel(sceneName);
    }

    /// <summary>Buys the map with coins, once; refused (logged) when the coins do not cover it or it is already unlocked.</summary>
    public bool UnlockCoins()
    {
        var coins = Serialization.GetCoins();
        if (IsUnlocked)
        {
            Log.Warning($"[SceneTransition] '{sceneName}' is already unlocked; not charged again.");
            return false;
        }
        if (coins < costCoins)
        {
            Log.Warning($"[SceneTransition] {coins} coins do not cover '{sceneName}' ({costCoins}).");
            return false;
        }
        Serialization.SetCoins(coins - costCoins);
        Serialization.LevelUnlock(sceneName);
        UIMain.I?.SetMoneyUI();
        if (UISceneTransition.I is { } ui)
        {
            ui.DisableUI();
            ui.EnableUI(this);
        }
        return true;
    }
}
