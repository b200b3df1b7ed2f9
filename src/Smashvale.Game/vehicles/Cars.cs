using System.Text.Json.Serialization;
using Smashvale.Engine.Assets;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Storage;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles;

public enum CarBehaviourType { SemiArcade, Drift, Arcade, Racing, Simulator }

/// <summary>
/// A car the player can own: its template (by resource path) and the identity and catalogue data that
/// the template's car info carries (id, name, price, ads to unlock, group, strength, nitro price).
/// </summary>
public sealed class PlayerCar
{
    /// <summary>Resource path of the car's template ("Cars/Hatchback/Rookie").</summary>
    public string prefab = "";
    /// <summary>The car's body style, whose body and handling its template is built with ("Hatchback").</summary>
    public string bodyStyle = "";
    public int saveID;
    public string carName = "CarName";
    public int carCost;
    public int carAdsNum;
    public CarType typeCar;
    public float carStrength = 1f;
    public int nitroUnlockCost = 1000;

    ObjectTemplate? template;

    /// <summary>The car's template, found by its path on first use (null, logged, while no template is registered there).</summary>
    [JsonIgnore] public ObjectTemplate? Template => template ??= Resources.LoadTemplate(prefab);

    public override string ToString() => $"{carName} ({saveID})";
}

/// <summary>An opponent preset: name, preferred car, race number, wheels and colours.</summary>
public sealed class AIRacer
{
    sealed class TextureBox { public Texture? tex; }

    public string name = "";
    public int carID;
    public int carDigit1, carDigit2, carDigit3;
    public int indexWheels;
    public int indexBodyColor, indexWindowColor, indexDecalColor;
    /// <summary>Carried with the preset and read by nothing: a race opponent's top speed is its car's own.</summary>
    public float racingMaxSpeed;

    // Shared by the preset and its copies, so the number is painted once per preset.
    TextureBox box = new();

    /// <summary>The preset's race-number texture, painted on first use and then kept.</summary>
    [JsonIgnore]
    public Texture? aiTex => box.tex ??= CarCustomization.I?.GetAITexture(carDigit1, carDigit2, carDigit3);

    public AIRacer Copy() => (AIRacer)MemberwiseClone();
}

/// <summary>
/// The player's cars in catalogue order and the opponent presets; answers car lookups by id, the saved
/// selection and the car unlocks.
/// </summary>
public sealed partial class Cars : IDataAsset
{
    public const int TankId = 90;
    /// <summary>Opponents asked for the tank drive this car instead.</summary>
    public const int TankStandInId = 72;
    /// <summary>A random draw that lands on the tank takes this list entry.</summary>
    public const int TankDrawFallbackIndex = 19;

    public PlayerCar[] playerCars = [];
    public AIRacer[] aiRacers = [];

    static readonly DataAssetSlot<Cars> slot = new(nameof(Cars));

    /// <summary>The cached asset, else loaded from the data-asset folder and cached.</summary>
    public static Cars? I => slot.CachedOrLoad();

    public static void InitializeFromDefault() => slot.InitializeFromDefault(reload: false);

    public static void OnQuit() => slot.Unload();

    /// <summary>Uses an asset built in code instead of the data file.</summary>
    public static void Use(Cars? asset) => slot.Set(asset);

    public void Init() { }

    void IDataAsset.OnLoaded()
    {
        if (playerCars.Length == 0) Log.Error("[Cars] The car list is empty.");
        if (aiRacers.Length == 0) Log.Error("[Cars] There are no opponent presets.");
    }

    /// <summary>A copy of preset <paramref name="index"/>; an index beyond the presets gives preset 0, logged; none (logged) when there are no presets.</summary>
    public AIRacer? GetAIRacer(int index)
    {
        if (aiRacers.Length == 0)
        {
            LogOnce.Error("[Cars] There are no opponent presets to look up.");
            return null;
        }
        if ((uint)index >= (uint)aiRacers.Length)
        {
            LogOnce.Warning($"[Cars] There is no opponent preset {index} (of {aiRacers.Length}); using preset 0.");
            index = 0;
        }
        return aiRacers[index].Copy();
    }

    /// <summary>Opponent lookup: the first car with the id (the tank is looked up as car 72); the first car when none matches; none (logged) from an empty list.</summary>
    public PlayerCar? GetCar(int id)
    {
        if (id == TankId) id = TankStandInId;
        var car = Find(id);
        if (car != null) return car;
        Log.Error("Couldn't find AI Car");
        return First;
    }

    /// <summary>The first car with the id; the first car when none matches; none (logged) from an empty list.</summary>
    public PlayerCar? GetPlayerCar(int id)
    {
        var car = Find(id);
        if (car != null) return car;
        Log.Error("Couldn't find selected Playercar (" + id + ")");
        return First;
    }

    /// <summary>A car drawn uniformly; a draw of the tank takes entry 19, or the next car that is not the tank when entry 19 is missing or is the tank too.</summary>
    public PlayerCar? GetRandomCar(Engine.MathX.Rng rng)
    {
        int n = playerCars.Length;
        if (n == 0) return First;
        int i = rng.Range(0, n);
        if (playerCars[i].saveID != TankId) return playerCars[i];
        if (TankDrawFallbackIndex < n && playerCars[TankDrawFallbackIndex].saveID != TankId) return playerCars[TankDrawFallbackIndex];
        for (int step = 1; step < n; step++)
        {
            var c = playerCars[(i + step) % n];
            if (c.saveID != TankId) return c;
        }
        Log.Error("[Cars] Every car in the list is the tank.");
        return playerCars[i];
    }

    PlayerCar? Find(int id)
    {
        foreach (var c in playerCars) if (c.saveID == id) return c;
        return null;
    }

    /// <summary>The first car, or none (logged once) when the list is empty: lookups never throw.</summary>
    PlayerCar? First
    {
        get
        {
            if (playerCars.Length > 0) return playerCars[0];
            LogOnce.Error("[Cars] The car database has no cars to look up.");
            return null;
        }
    }

    /// <summary>Cars 0 and 11 are never locked; any other is locked until "CarLocked" + id holds a non-zero value.</summary>
    public static bool CarLocked(int id) => id != 0 && id != 11 && !Serialization.IsFlagSet("CarLocked" + id);

    public static void CarUnlock(int id) => Prefs.SetInt("CarLocked" + id, 1);

    public static int GetSelectedCarID() => Prefs.GetInt("SelectedCarID");

    public static void SetSelectedCarID(int id) => Prefs.SetInt("SelectedCarID", id);

    /// <summary>List index of the selected car; 0 when the saved id is not in the list, logged.</summary>
    public static int GetSelectedCarIndex()
    {
        var cars = I;
        if (cars == null || cars.playerCars.Length == 0) return 0;
        int id = Prefs.GetInt("SelectedCarID", cars.playerCars[0].saveID);
        for (int i = 0; i < cars.playerCars.Length; i++)
            if (cars.playerCars[i].saveID == id) return i;
        Log.Error("Couldn't find car index: " + id);
        return 0;
    }
}
