/*
 * Checks the car list: lookups by id, the saved selection, locks, random draws, opponent presets
 * and template paths. A car's saveID is not its position in playerCars, and much here guards that
 * difference: preferences store ids, while GetSelectedCarIndex turns one into an index. Lookups
 * that miss log an error and give the first entry, or null when the list is empty. Tests use
 * either the shipped list or a small one built with Car, and start the log capture just before the
 * calls whose messages they check.
 */
using Smashvale.Engine.Assets;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Vehicles;

public class CarsTests
{
    /// <summary>
    /// Nothing is loaded here: the tests create their HeadlessHost first and then expect Cars.I to
    /// be filled.
    /// </summary>
    static Cars Shipped() => Cars.I ?? throw new InvalidOperationException("Cars did not load");

    static PlayerCar Car(int id) => new() { saveID = id, carName = "car" + id, prefab = "Cars/Test" };

    [Fact]
    public void The_shipped_database_has_the_cars_with_fixed_meanings()
    {
        using var host = new HeadlessHost();
        var cars = Shipped();
        Assert.True(cars.playerCars.Length >= 21);
        var ids = cars.playerCars.Select(c => c.saveID).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // Subset takes the larger set first, so this demands that the six listed ids exist and
        // allows others beside them.
        Assert.Subset(ids.ToHashSet(), new HashSet<int> { 0, 11, 32, 72, 80, 90 });
        // The random draw puts this entry in the tank's place, so the entry must not be the tank
        // itself.
        Assert.NotEqual(Cars.TankId, cars.playerCars[Cars.TankDrawFallbackIndex].saveID);
        Assert.All(cars.playerCars, c => Assert.StartsWith("Cars/", c.prefab));

        // Every grid slot of the largest field has a preset with a name and a race number.
        int most = GameSettingsMost();
        // One more preset than the largest number of opponents, so indices from 0 up to and
        // including that number are valid: 7 opponents would need 8 presets.
        Assert.True(cars.aiRacers.Length >= most + 1);
        Assert.All(cars.aiRacers, r =>
        {
            Assert.False(string.IsNullOrWhiteSpace(r.name));
            Assert.True(RaceNumber.IsDigit(r.carDigit1) && RaceNumber.IsDigit(r.carDigit2) && RaceNumber.IsDigit(r.carDigit3));
        });
        Assert.Equal(cars.aiRacers.Length, cars.aiRacers.Select(r => r.name).Distinct().Count());
    }

    /// <summary>
    /// Loads the game settings itself, so the size needed follows the difficulties instead of a
    /// number repeated here.
    /// </summary>
    static int GameSettingsMost()
    {
        GameSettings.InitializeFromDefault();
        return GameSettings.I!.difficulties.Max(d => d.opponents);
    }

    [Fact]
    public void Car_lookups_by_id_and_their_logged_fallbacks()
    {
        using var host = new HeadlessHost();
        var cars = Shipped();
        using var log = Log.Capture();
        // Id 90 resolves to car 72 through GetCar but to itself through GetPlayerCar. This swap is
        // intended behaviour and logs nothing, as the empty log below confirms.
        Assert.Equal(72, cars.GetCar(90)!.saveID);
        Assert.Equal(90, cars.GetPlayerCar(90)!.saveID);
        Assert.Equal(32, cars.GetCar(32)!.saveID);
        Assert.Empty(log.Entries);

        Assert.Same(cars.playerCars[0], cars.GetCar(4242));
        Assert.True(log.Contains("Couldn't find AI Car", LogLevel.Error));
        Assert.Same(cars.playerCars[0], cars.GetPlayerCar(4242));
        Assert.True(log.Contains("Couldn't find selected Playercar (4242)", LogLevel.Error));
    }

    [Fact]
    public void Lookups_in_empty_lists_log_and_answer_nothing_instead_of_throwing()
    {
        using var host = new HeadlessHost();
        var cars = new Cars { playerCars = [], aiRacers = [] };
        var paint = new CarCustomization { colors = [], decals = [], wheels = [], upgrades = [] };
        using var log = Log.Capture();
        Assert.Null(cars.GetCar(4));
        Assert.Null(cars.GetCar(Cars.TankId));
        Assert.Null(cars.GetPlayerCar(4));
        Assert.Null(cars.GetRandomCar(host.World.Randoms.Gameplay));
        Assert.Null(cars.GetAIRacer(0));
        Assert.Null(paint.ColorAt(0));
        Assert.Null(paint.DecalAt(2));
        Assert.Null(paint.WheelAt(0));
        Assert.Null(paint.UpgradeAt(0));
        // A colour and an index cannot be null, so these two answer with white and 0 where the
        // other lookups give null.
        Assert.Equal(Color.White, paint.GetRandomColor(host.World.Randoms.Cosmetic));
        Assert.Equal(0, paint.GetColorIndex(Color.White));
        Assert.True(log.Contains("no cars", LogLevel.Error), log.ToString());
        Assert.True(log.Contains("no opponent presets", LogLevel.Error), log.ToString());
        Assert.True(log.Contains("palette is empty", LogLevel.Error), log.ToString());
    }

    [Fact]
    public void Selected_car_index_falls_back_to_the_first_car()
    {
        using var host = new HeadlessHost();
        var cars = Shipped();
        Assert.Equal(0, Cars.GetSelectedCarID());
        Assert.Equal(0, Cars.GetSelectedCarIndex());
        Cars.SetSelectedCarID(32);
        Assert.Equal(32, World.Current.Prefs.GetInt("SelectedCarID"));
        Assert.Equal(32, cars.playerCars[Cars.GetSelectedCarIndex()].saveID);

        // Saving accepts an unknown id as it is; the fallback to index 0 and the error come only
        // when the index is looked up.
        Cars.SetSelectedCarID(777);
        using var log = Log.Capture();
        Assert.Equal(0, Cars.GetSelectedCarIndex());
        Assert.True(log.Contains("Couldn't find car index: 777", LogLevel.Error));
    }

    [Fact]
    public void Cars_zero_and_eleven_are_never_locked()
    {
        using var host = new HeadlessHost();
        Assert.False(Cars.CarLocked(0));
        Assert.False(Cars.CarLocked(11));
        Assert.True(Cars.CarLocked(5));
        // The stored value runs against its key's name: 1 means unlocked, and 0 leaves the car
        // locked just as a missing entry does. Reading it the other way round would swap the locks
        // in existing saves.
        World.Current.Prefs.SetInt("CarLocked5", 0);
        Assert.True(Cars.CarLocked(5));
        Cars.CarUnlock(5);
        Assert.False(Cars.CarLocked(5));
        Assert.Equal(1, World.Current.Prefs.GetInt("CarLocked5"));
    }

    [Theory]
    [InlineData(22)] // the shipped shape: entry 19 stands in for the tank
    [InlineData(5)]  // too short for entry 19: the next car that is not the tank
    [InlineData(1)]  // nothing but the tank
    public void A_random_car_is_never_the_tank_while_another_exists(int count)
    {
        using var host = new HeadlessHost();
        // Puts the tank last and gives the others ids from 100 up: a count of 5 yields 100, 101,
        // 102, 103 and the tank.
        var list = Enumerable.Range(0, count).Select(i => Car(i == count - 1 ? Cars.TankId : 100 + i)).ToArray();
        var cars = new Cars { playerCars = list };
        using var log = Log.Capture();
        var seen = new HashSet<int>();
        // With even draws from 22 cars, the chance that a given car is missed 500 times is
        // (21/22)^500, below one in a billion, so expecting to see every other car is not a matter
        // of luck.
        for (int i = 0; i < 500; i++) seen.Add(cars.GetRandomCar(host.World.Randoms.Gameplay)!.saveID);
        // With only the tank in the list the draw still returns it, and logs that, rather than
        // giving null.
        if (count == 1) { Assert.Equal([Cars.TankId], seen); Assert.True(log.Contains("tank")); return; }
        Assert.DoesNotContain(Cars.TankId, seen);
        Assert.Equal(count - 1, seen.Count);
    }

    [Fact]
    public void Opponent_presets_are_copies_that_share_one_painted_number()
    {
        using var host = new HeadlessHost();
        CarCustomization.InitializeFromDefault();
        var cars = Shipped();
        var a = cars.GetAIRacer(1)!;
        var b = cars.GetAIRacer(1)!;
        // Renaming the returned preset must not reach the stored list. The texture, by contrast,
        // is one object held by both copies and the list entry, so it must be treated as shared.
        a.name = "Changed";
        Assert.NotEqual("Changed", cars.aiRacers[1].name);
        Assert.NotNull(a.aiTex);
        Assert.Same(a.aiTex, b.aiTex);
        Assert.Same(a.aiTex, cars.aiRacers[1].aiTex);

        using var log = Log.Capture();
        Assert.Equal(cars.aiRacers[0].name, cars.GetAIRacer(99)!.name);
        Assert.True(log.Contains("preset 99"));
    }

    [Fact]
    public void A_car_template_is_found_by_its_path()
    {
        using var host = new HeadlessHost();
        var template = new ObjectTemplate("Test", _ => { });
        // Registered under the path that Car writes into prefab, and before Template is read,
        // since the lookup goes by that path.
        Resources.RegisterTemplate("Cars/Test", template);
        Assert.Same(template, Car(3).Template);
        using var log = Log.Capture();
        Assert.Null(new PlayerCar { prefab = "Cars/Missing" }.Template);
        Assert.True(log.Contains("Cars/Missing"));
    }
}
