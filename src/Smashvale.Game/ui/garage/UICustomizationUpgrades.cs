/*
 * Draws the garage's upgrade panel and handles its purchases for the car in
 * CarsGarage.currentCarInfo. SetOrBuyUpgrade and UnlockNitro check the car and the coin balance,
 * change what they may, then call ReloadUI, which redraws the panel from the car, the
 * CarCustomization tables and the saved coins. Nothing is cached here, so a change made elsewhere
 * shows only after the next ReloadUI; enabling the component runs one.
 */
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Garage;

/// <summary>The car's upgrade levels, bought once per car and then chosen freely, and its nitro fitting.</summary>
public sealed class UICustomizationUpgrades : Component
{
    public const float MIN_SPEED = CarStats.MIN_SPEED, MAX_SPEED = CarStats.MAX_SPEED;
    public const float MIN_STRENGTH = CarStats.MIN_STRENGTH, MAX_STRENGTH = CarStats.MAX_STRENGTH;
    public const float MIN_HANDLING = CarStats.MIN_HANDLING, MAX_HANDLING = CarStats.MAX_HANDLING;
    public const float MIN_WEIGHT = CarStats.MIN_WEIGHT, MAX_WEIGHT = CarStats.MAX_WEIGHT;

    public UICars? uc;
    public Button? btnNitro;
    public Text? txtNitroCost;
    public SceneObject? nitroUnlocked, nitroUnlock;
    public UIUpgradeElement?[] upgrades = [];
    public ImageSmoothFill? speed, durability, handling, wheight;

    static CarInfo? Car => CarsGarage.currentCarInfo;

    protected override void OnEnable() => ReloadUI();

    /// <summary>A locked level is bought when the coins cover it and then fitted; an owned level is only fitted.</summary>
    public void SetOrBuyUpgrade(int i)
    {
        var car = Car;
        var db = CarCustomization.I;
        // The cast turns a negative index into a huge unsigned number, so one comparison rejects
        // both ends of the range.
        if (car == null || db == null || (uint)i >= (uint)db.upgrades.Length) return;
        if (car.IsUpgradeLevelLocked(i))
        {
            int cost = db.upgrades[i].cost;
            // Coins equal to the cost are enough: 300 coins and a cost of 300 leave 0, and the
            // level is unlocked and fitted. With 299 nothing is changed.
            if (Serialization.GetCoins() >= cost)
            {
                Serialization.SetCoins(Serialization.GetCoins() - cost);
                car.UpgradeLevelUnlock(i);
                car.SetCurrentUpgradeLevel(i);
            }
        }
        else car.SetCurrentUpgradeLevel(i);
        ReloadUI();
        uc?.ReloadBars();
    }

    public void ReloadUI()
    {
        var car = Car;
        var db = CarCustomization.I;
        if (car == null || db == null) return;
        CarStats.Of(car)?.Show(speed, durability, handling, wheight);
        int current = car.GetCurrentUpgradeLevel();
        // Stops at the shorter array, so spare panel elements or spare levels are passed over.
        for (int i = 0; i < upgrades.Length && i < db.upgrades.Length; i++)
        {
            var e = upgrades[i];
            if (e == null) continue;
            e.locked?.SetActive(car.IsUpgradeLevelLocked(i));
            if (e.txtCost != null) e.txtCost.Value = db.upgrades[i].cost + " ";
            e.selected?.SetActive(i == current);
        }
        bool fitted = NitroFitted(car);
        nitroUnlocked?.SetActive(fitted);
        nitroUnlock?.SetActive(!fitted);
        if (btnNitro != null) btnNitro.Interactable = !fitted && Serialization.GetCoins() >= car.nitroUnlockCost;
        if (txtNitroCost != null) txtNitroCost.Value = car.nitroUnlockCost + " ";
    }

    // The fitting bought with coins counts as fitted, so it is never sold twice.
    static bool NitroFitted(CarInfo car) => car.NitroUnlocked() || car.World.Prefs.GetInt("Car_Nitro" + car.saveID) != 0;

    /// <summary>Fits nitro for coins, once, and only while the coins cover it.</summary>
    public void UnlockNitro()
    {
        var car = Car;
        // A refused press still redraws, so the button and the cost catch up with the current
        // coins. The balance is tested again here because it may have changed since the button was
        // last enabled.
        if (car == null || NitroFitted(car) || Serialization.GetCoins() < car.nitroUnlockCost) { ReloadUI(); return; }
        car.NitroUnlock();
        Serialization.SetCoins(Serialization.GetCoins() - car.nitroUnlockCost);
        ReloadUI();
    }
}

public sealed class UIUpgradeElement : Component
{
    public Text? txtCost;
    public SceneObject? locked, selected;
}
