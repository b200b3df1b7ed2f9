using Smashvale.Engine.Scene;
using Smashvale.Engine.Storage;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Game.Menu;
using Smashvale.Game.Vehicles;
using Smashvale.Platform.Ads;

namespace Smashvale.Game.Garage;

/// <summary>
/// The car screen: browse the showroom's cars, select an owned one, unlock a locked one with coins or with
/// rewarded ads, take nitro for the next match for an ad, and read the four stat bars.
/// </summary>
public sealed class UICars : Component
{
    public const string AdsWatchedKey = "num_ads", TimesOpenedKey = "numPlay", RatedKey = "rate_game";

    static UICars? instance;
    public static UICars? I => SceneLookup.Find(ref instance, includeInactive: true);

    public ImageSmoothFill? speed, durability, handling, wheight;
    public Button? btnUnlock;
    public SceneObject? pnlCarSuggestion, unlock, btnPlay, carInfo, weaponBtn, upgradeBtn, checkFreeNitro, iconVideoFreeNitro, panelRate;
    public Text? txtCarIndex, txtCarName, txtUnlockCost, txtUnlockCostAds;
    public int currentCar;
    public bool currentCarUnlocked;
    public int selectedCar;
    /// <summary>Set at start and cleared by nothing yet, so the rating panel does not open from here.</summary>
    public bool isFirstOpen = true;

    static CarsGarage? Garage => CarsGarage.I;
    static CarInfo?[] Copies => Garage?.garageCars ?? [];
    CarInfo? Current => (uint)currentCar < (uint)Copies.Length ? Copies[currentCar] : null;
    PreferenceStore Prefs => World.Prefs;

    protected override void OnStart()
    {
        // Nitro taken for an ad lasts until the next garage visit.
        Utility.I.UseNitro();
        selectedCar = currentCar = Cars.GetSelectedCarIndex();
        ReloadUI();
        int n = Prefs.GetInt(TimesOpenedKey);
        if (n > 0 && Prefs.GetInt(RatedKey) == 0 && !isFirstOpen) panelRate?.SetActive(true);
        Prefs.SetInt(TimesOpenedKey, n + 1);
    }

    public void ReloadUI()
    {
        pnlCarSuggestion?.SetActive(false);
        carInfo?.SetActive(true);
        int count = Copies.Length;
        var car = Current;
        // The total is the number of cars, so the last one reads n/n.
        if (txtCarIndex != null) txtCarIndex.Value = count == 0 ? "0/0" : (currentCar + 1) + "/" + count;
        if (txtCarName != null) txtCarName.Value = car?.carName ?? "";
        currentCarUnlocked = car != null && (!Cars.CarLocked(car.saveID) || currentCar == 0);
        btnPlay?.SetActive(currentCarUnlocked);
        weaponBtn?.SetActive(currentCarUnlocked);
        upgradeBtn?.SetActive(currentCarUnlocked);
        unlock?.SetActive(car != null && !currentCarUnlocked);
        if (btnUnlock != null) btnUnlock.Interactable = car != null && Serialization.GetCoins() >= car.carCost;
        if (txtUnlockCostAds != null) txtUnlockCostAds.Value = Prefs.GetInt(AdsWatchedKey) + " / " + (car?.carAdsNum ?? 0);
        if (txtUnlockCost != null) txtUnlockCost.Value = (car?.carCost ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        ReloadBars();
        RefreshNitroFreeUI();
    }

    public void ReloadBars() => CarStats.Of(CarsGarage.currentCarInfo)?.Show(speed, durability, handling, wheight);

    /// <summary>Arrow buttons: one car on (+1) or back (-1), wrapping at both ends.</summary>
    public void SwitchCar(int i) => ShowCar(currentCar + i, armAttachment: true);

    /// <summary>Jumps to car <paramref name="i"/> (the catalogue's choice), with the same wrap.</summary>
    public void SwitchToCar(int i) => ShowCar(i, armAttachment: false);

    void ShowCar(int target, bool armAttachment)
    {
        var garage = Garage;
        int count = Copies.Length;
        if (garage == null || count == 0) { ReloadUI(); return; }
        if (target > count - 1) target = 0;
        else if (target < 0) target = count - 1;
        garage.GarageSetCar(currentCar, false);
        currentCar = target;
        garage.GarageSetCar(currentCar, true);
        if (armAttachment) CarsGarage.ArmSavedAttachment(Current);
        SelectCurrentCar();
        ReloadUI();
    }

    /// <summary>An owned car on show becomes the selected one; a locked car is shown but not selected.</summary>
    public void SelectCurrentCar()
    {
        var car = Current;
        if (car == null || (Cars.CarLocked(car.saveID) && currentCar != 0)) return;
        selectedCar = currentCar;
        Cars.SetSelectedCarID(car.saveID);
    }

    public void UnlockCurrentCar()
    {
        var car = Current;
        if (car == null || !Cars.CarLocked(car.saveID) || Serialization.GetCoins() < car.carCost) return;
        Cars.CarUnlock(car.saveID);
        Serialization.SetCoins(Serialization.GetCoins() - car.carCost);
        SelectCurrentCar();
        ReloadUI();
        UICarCatalog.I?.OnCarUnlock(currentCar);
        World.Events.Raise(new CarUnlockedInGarage(currentCar));
    }

    public void UnlockCurrentCarByAds()
    {
        var car = Current;
        if (car == null || !Cars.CarLocked(car.saveID)) { ReloadUI(); return; }
        int watched = Prefs.GetInt(AdsWatchedKey);
        if (watched >= car.carAdsNum) SpendAdsOn(currentCar);
        else
        {
            var ads = MenuAds.Of(World);
            if (ads.IsAdReady(AdType.Rewarded))
            {
                int index = currentCar;
                var prefs = Prefs;
                ads.ShowReward(() => AdWatchedFor(index, prefs), "unlock_car");
            }
            else UIMain.I?.ShowMessage(UITrackSelection.RewardNotAvailable);
        }
        if (IsAlive) ReloadUI();
    }

    // The reward may come after the screen has gone: the count and the unlock are saved all the same.
    void AdWatchedFor(int index, PreferenceStore prefs)
    {
        prefs.SetInt(AdsWatchedKey, prefs.GetInt(AdsWatchedKey) + 1);
        var cars = Cars.I?.playerCars ?? [];
        if ((uint)index < (uint)cars.Length && Cars.CarLocked(cars[index].saveID) && prefs.GetInt(AdsWatchedKey) >= cars[index].carAdsNum)
        {
            if (IsAlive) SpendAdsOn(index);
            else
            {
                prefs.SetInt(AdsWatchedKey, prefs.GetInt(AdsWatchedKey) - cars[index].carAdsNum);
                Cars.CarUnlock(cars[index].saveID);
            }
            MenuAds.AnalyticsOf(World.CurrentOrNull ?? World).LogEvent("ad_reward_unlockcar");
        }
        if (IsAlive) ReloadUI();
    }

    void SpendAdsOn(int index)
    {
        var car = Copies[index];
        if (car == null) return;
        Prefs.SetInt(AdsWatchedKey, Prefs.GetInt(AdsWatchedKey) - car.carAdsNum);
        Cars.CarUnlock(car.saveID);
        if (index == currentCar) SelectCurrentCar();
        UICarCatalog.I?.OnCarUnlock(index);
        World.Events.Raise(new CarUnlockedInGarage(index));
    }

    /// <summary>Nitro for the next match, for a rewarded ad; nothing when it is already taken.</summary>
    public void NitroFree()
    {
        var shell = Utility.I;
        if (shell.isBuyNitro) return;
        var ads = MenuAds.Of(World);
        if (!ads.IsAdReady(AdType.Rewarded)) { UIMain.I?.ShowMessage(UITrackSelection.RewardNotAvailable); return; }
        ads.ShowReward(() =>
        {
            shell.BuyNitro();
            if (IsAlive) RefreshNitroFreeUI();
            MenuAds.AnalyticsOf(World.CurrentOrNull ?? shell.World).LogEvent("ad_reward_nitro");
        }, "buy_nitro");
    }

    public void RefreshNitroFreeUI()
    {
        bool taken = Utility.I.isBuyNitro;
        checkFreeNitro?.SetActive(taken);
        iconVideoFreeNitro?.SetActive(!taken);
    }
}
