using System.Globalization;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Game.Navigation;

namespace Smashvale.Game.Travel.UI;

/// <summary>The map-travel prompt: travel to the zone's map, or unlock it with coins first; its buttons go to the zone.</summary>
public sealed class UISceneTransition : Component
{
    [ThreadStatic] static UISceneTransition? instance;
    public static UISceneTransition? I => SceneLookup.Find(ref instance, includeInactive: true);

    public SceneObject? pnlUnlock, pnlTransit;
    public UINavigationElement? unlock, transit;
    public Text? txtCostCoins, txtTraveTo, txtUnlock;
    public Button? btnUnlockCoins;
    public SceneTransition? cur;

    public bool IsActive => pnlUnlock is { ActiveSelf: true } || pnlTransit is { ActiveSelf: true };

    public void EnableUI(SceneTransition s)
    {
        cur = s;
        if (txtCostCoins != null) txtCostCoins.Value = s.costCoins.ToString(CultureInfo.InvariantCulture);
        if (txtTraveTo != null) txtTraveTo.Value = "Travel to " + s.uiName + "?";
        if (txtUnlock != null) txtUnlock.Value = "Unlock " + s.uiName + "?";
        if (s.IsOpen)
        {
            pnlUnlock?.SetActive(false);
            pnlTransit?.SetActive(true);
            transit?.Select(UINavigationElement.Direction.None);
            return;
        }
        pnlUnlock?.SetActive(true);
        pnlTransit?.SetActive(false);
        unlock?.Select(UINavigationElement.Direction.None);
        if (btnUnlockCoins != null) btnUnlockCoins.Interactable = Serialization.GetCoins() >= s.costCoins;
    }

    public void DisableUI()
    {
        pnlUnlock?.SetActive(false);
        pnlTransit?.SetActive(false);
    }

    public void LoadScene() => cur?.LoadScene();
    public void UnlockCoins() => cur?.UnlockCoins();
}

/// <summary>Runs its action each time its object is shown.</summary>
public sealed class OnEnableEvent : Component
{
    public Action? onEnable;
    protected override void OnEnable() => onEnable?.Invoke();
}

/// <summary>Runs its action each time its object is hidden.</summary>
public sealed class OnDisableEvent : Component
{
    public Action? onDisable;
    protected override void OnDisable() => onDisable?.Invoke();
}

/// <summary>Buttons that show objects (a back button bringing its screen back).</summary>
public sealed class OnBackButton : Component
{
    public void ObjectEnable(SceneObject g) => g.SetActive(true);

    /// <summary>Shows <paramref name="g"/>, exactly as <see cref="ObjectEnable"/> does.</summary>
    public void ObjectDisable(SceneObject g) => g.SetActive(true);
}
