/*
 * Exercises three garage features through the running menu that GarageFixture opens: the car
 * catalogue, the unlock reveal and the test drive. Each test builds its own fixture, acts by
 * button clicks or direct calls, and steps frames before reading the result wherever the menu
 * needs time to react. The screens are reached through static instances such as UICarCatalog.I and
 * UIMain.I, so they can be read only after the fixture has opened the menu. The reveal tests add
 * their own scene objects and need no catalogue.
 */
using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Garage;
using Smashvale.Game.Menu;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Tests.Garage;

public sealed class CatalogueAndShowTests
{
    /// <summary>
    /// Clicks the real menu button and then runs two frames, so the static instance is read only
    /// once the panel has had time to come up.
    /// </summary>
    static UICarCatalog OpenCatalogue(GarageFixture g)
    {
        g.Menu.Find<Engine.UI.Button>("OpenCatalogue").Click();
        g.Menu.Host.Frames(2);
        return UICarCatalog.I!;
    }

    [Fact]
    public void The_catalogue_counts_owned_cars_per_group_and_in_all_and_an_unlock_counts_at_once()
    {
        using var g = new GarageFixture();
        var cat = OpenCatalogue(g);
        var cars = g.Db.playerCars;
        for (int j = 0; j < cat.carGroupParents.Length; j++)
        {
            // A car's typeCar, cast to int, is the index of its group's parent and of its owned
            // label.
            int inGroup = cars.Count(c => (int)c.typeCar == j);
            int owned = cars.Count(c => (int)c.typeCar == j && !Cars.CarLocked(c.saveID));
            // Group 0's parent also holds the element template, which its count leaves out.
            Assert.Equal(inGroup + (j == 0 ? 1 : 0), cat.carGroupParents[j]!.ChildCount);
            Assert.Equal(owned + "/" + inGroup, cat.txtCarGroupOwned[j]!.Value);
        }
        Assert.Equal("2/" + cars.Length, cat.txtTotal!.Value);
        Assert.True(cat.elementsCar[1]!.txtPrice!.Owner.ActiveSelf);

        // The coins match the price exactly, and car 1 must be shown first because
        // UnlockCurrentCar takes no index and acts on the car on show.
        g.Coins = cars[1].carCost;
        g.Show(1);
        g.Cars.UnlockCurrentCar();
        // No frame runs between the unlock and these checks, so the open catalogue has to refresh
        // within the unlock call itself. The total goes from 2 owned cars to 3.
        Assert.False(cat.elementsCar[1]!.txtPrice!.Owner.ActiveSelf);
        Assert.Equal("3/" + cars.Length, cat.txtTotal.Value);
        Assert.Equal("2/4", cat.txtCarGroupOwned[0]!.Value);
    }

    [Fact]
    public void Picking_a_car_in_the_catalogue_shows_it_and_closes_the_catalogue_and_every_car_has_a_rendered_icon()
    {
        using var g = new GarageFixture();
        var cat = OpenCatalogue(g);
        // A centre pixel that is not fully transparent shows that something was drawn into the
        // icon.
        Assert.All(cat.elementsCar, e => Assert.True(e!.imgIcon!.Sprite!.Texture.GetPixel(CarIcons.Width / 2, CarIcons.Height / 2).A > 0));
        cat.elementsCar[5]!.GetComponent<Engine.UI.Button>()!.Click();
        Assert.Equal(5, g.Cars.currentCar);
        Assert.False(g.Menu.World.Find("CataloguePanel", includeInactive: true)!.ActiveSelf);
    }

    [Fact]
    public void The_reveal_picks_the_nearest_container_first_found_on_a_tie()
    {
        using var g = new GarageFixture();
        Transform At(float x) { var o = new SceneObject("C"); o.Transform.Position = new Vector3(x, 0f, 0f); return o.Transform; }
        var list = new List<Transform> { At(5f), At(-2f), At(2f), At(9f) };
        // From the origin the distances are 5, 2, 2 and 9. Indices 1 and 2 tie, and the earlier
        // one wins.
        Assert.Equal(1, CarUnlock.Nearest(list, Vector3.Zero));
        // From x = 1.5 the distances are 3.5, 3.5, 0.5 and 7.5, so index 2 wins outright. An empty
        // list gives -1, which callers must not use as an index.
        Assert.Equal(2, CarUnlock.Nearest(list, new Vector3(1.5f, 0f, 0f)));
        Assert.Equal(-1, CarUnlock.Nearest([], Vector3.Zero));
    }

    [Fact]
    public void The_reveal_show_rings_its_containers_opens_one_presents_a_car_and_writes_nothing()
    {
        using var g = new GarageFixture();
        var box = new ObjectTemplate("Box", o => o.AddComponent<UnlockContainer>(c => c.walls = [new SceneObject("Wall")]));
        var car = new ObjectTemplate("ShowCar", o => { });
        var show = new SceneObject("Show").AddComponent<CarUnlock>(s =>
        {
            s.numObjects = 6;
            s.containerTemplate = box;
            s.timeUntilUnlock = 0.2f;
            s.cars = [car];
            s.rotationSpeedCurve = Engine.MathX.AnimationCurve.Linear(0f, 0f, 1f, 1f);
        });
        g.Menu.Host.Frames(2);
        // Six containers make half a ring: 0 to 150 degrees.
        Assert.Equal(6, show.containers.Count);
        // Angles from 0 to 150 degrees put every X at zero or above; the small negative margin
        // absorbs rounding.
        Assert.All(show.containers, c => Assert.True(c.Position.X >= -1e-3f));
        // ToList takes a snapshot, so a key added during the show would make the comparison at the
        // end fail.
        var before = g.World.Prefs.Keys.ToList();
        show.InitUnlock();
        g.Menu.Host.Frames(30);
        Assert.False(show.inProgress);
        // The opened container leaves the list, so six become five.
        Assert.Equal(5, show.containers.Count);
        Assert.NotNull(show.presented);
        Assert.Equal(before.Order(), g.World.Prefs.Keys.Order());
    }

    [Fact]
    public void A_test_drive_drives_the_shown_car_invincible_with_its_dents_and_ends_back_on_show()
    {
        using var g = new GarageFixture();
        g.Show(4);
        var shown = g.Shown;
        var dents = shown.GetComponent<MeshDeform>()!;
        Assert.NotEmpty(dents.meshes);
        var vertex = dents.meshes[0].verts[0];
        // Pushes one vertex of the shown car down by 0.2 and keeps the undented position in a
        // local, so the same dent can be looked for on the test-drive car.
        dents.meshes[0].verts[0] = vertex + new Vector3(0f, -0.2f, 0f);

        g.Menu.Find<Engine.UI.Button>("GarageTestDrive").Click();
        g.Menu.Host.Frames(3);
        var main = UIMain.I!;
        var car = g.Garage.testDriveCar!;
        Assert.Same(car, main.testdriveCar);
        Assert.True(main.testDriveActive);
        Assert.True(car.canControl);
        Assert.True(car.GetComponent<Health>()!.invincible);
        Assert.Equal(shown.saveID, Game.Core.UtilityData.freeDriveCar);
        // The driven car is a separate object, so this holds only if the dented vertices were
        // carried over from the car on show.
        Assert.Equal(vertex + new Vector3(0f, -0.2f, 0f), car.GetComponent<MeshDeform>()!.meshes[0].verts[0]);
        Assert.All(g.Garage.garageCars, c => Assert.False(c!.Owner.ActiveSelf));
        Assert.True(g.World.Find("TestDriveSpawnCube", includeInactive: true)!.ActiveInHierarchy);

        main.TestDrive(false);
        g.Menu.Host.Frames(2);
        // Ending the drive destroys the driven car rather than hiding it, while the shown car is
        // switched back on.
        Assert.False(car.IsAlive);
        Assert.True(shown.Owner.ActiveSelf);
        Assert.False(main.testDriveActive);
        Assert.False(g.World.Find("TestDriveSpawnCube", includeInactive: true)!.ActiveInHierarchy);

        // A second drive makes a new car through the same test drive.
        main.TestDrive(true);
        g.Menu.Host.Frames(3);
        var again = g.Garage.testDriveCar!;
        // The first car is gone by now, so the second drive must build another one, and the
        // TestDrive component in the scene must point at that new car.
        Assert.True(again.IsAlive && again != car);
        Assert.Same(again, g.World.FindObjectOfType<TestDrive>()!.car);
        main.TestDrive(false);
        g.Menu.Host.Frames(2);
        Assert.False(again.IsAlive);
    }
}
