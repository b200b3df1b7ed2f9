/*
 * Drives the garage through the real menu, by button clicks or scripted keys, and checks both the
 * game's state and the pictures it draws. The tests run through RunAt720, which restores the
 * window's size afterwards, and start with Boot, which has to finish before the menu's singletons
 * can be used. The paint test compares colour histograms of a car photographed before dressing,
 * after dressing and in a match. The others follow keyboard focus through the screens, run a
 * reveal show built by hand, and buy a car and watch it presented. Screenshots are saved along the
 * way.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game;
using Smashvale.Game.Cameras;
using Smashvale.Game.Garage;
using Smashvale.Game.Match;
using Smashvale.Game.Menu;
using Smashvale.Game.Vehicles;

namespace Smashvale.Window.Tests;

/// <summary>The garage played from the main menu: its screens photographed, and the car it dresses carried into a match.</summary>
[Collection(WindowCollection.Name)]
public sealed class GarageWindowTests(WindowFixture window)
{
    /// <summary>
    /// Brings the host to a ready main menu with the given coins. The preferences are written
    /// before the game is configured and its first scene loaded, so startup code already finds
    /// them. UIMain.I turning non-null marks the menu's arrival, waited for up to 400 frames; ten
    /// more let it settle before a test clicks anything.
    /// </summary>
    static void Boot(RaylibHost host, int coins)
    {
        host.Window.Resize(1280, 720);
        host.Frames(2);
        host.World.Prefs.SetInt("SCB", 1);
        host.World.Prefs.SetInt("Coins", coins);
        GameBoot.Configure(host.World);
        Assert.NotNull(host.World.Scenes.Load(GameBoot.FirstScene));
        for (int i = 0; i < 400 && UIMain.I == null; i++) host.Frames(1);
        Assert.NotNull(UIMain.I);
        host.Frames(10);
    }

    /// <summary>
    /// Presses a button by its object's name. The search takes in inactive objects but then keeps
    /// only those active in the hierarchy, so a same-named button on a hidden panel is passed over;
    /// with no match, First throws. The frames run afterwards let the click take effect before the
    /// caller looks at the result.
    /// </summary>
    static void Click(RaylibHost host, string name, int frames = 10)
    {
        var b = host.World.FindObjectsOfType<Button>(includeInactive: true).First(x => x.Owner.Name == name && x.Owner.ActiveInHierarchy);
        Assert.True(b.Click(), name + " clicks");
        host.Frames(frames);
    }

    /// <summary>Runs a garage test at 1280 x 720 and gives the window its usual size back after, as the other tests expect it.</summary>
    void RunAt720(Action<RaylibHost> test) => window.Run(host =>
    {
        // The finally block runs on a failed assertion too, so one failing garage test doesn't
        // leave the 1280 x 720 size to the tests after it.
        try { test(host); }
        finally
        {
            host.Window.Resize(WindowFixture.Width, WindowFixture.Height);
            host.Frames(2);
        }
    });

    static void Shot(string file) => ScreenCapture.Save(HostTestExtensions.ArtifactPath(file));

    /// <summary>
    /// The car seen from its left side by a camera of the test's own, under plain white light only, with no
    /// screen over it: the colours of its pixels (those that go when the car is hidden) by a coarse histogram.
    /// </summary>
    static double[] Portrait(RaylibHost host, Transform car, string file)
    {
        // Scene lighting would tint the same paint differently in the garage and in a match, so it
        // is replaced by white ambient light before the picture. The lights stay off after the
        // portrait; the canvases, by contrast, are enabled again at the end because later clicks
        // and screens need them.
        var w = host.World;
        GraphicsScene.Of(w).AmbientLight = Color.White;
        foreach (var l in w.FindObjectsOfType<Light>()) l.Enabled = false;
        foreach (var c in w.FindObjectsOfType<Canvas>()) c.Enabled = false;
        var booth = new SceneObject("PortraitCamera");
        booth.AddComponent<Camera>(c => { c.Depth = 1000f; c.FieldOfView = 40f; c.Background = new Color(0.2f, 0.2f, 0.2f); });
        // The camera is placed from the car's own transform: it aims 0.6 above the car's origin
        // and stands 6.5 to its left and 0.8 higher. Portraits are therefore framed alike wherever
        // the car stands and whichever way it faces, which makes their histograms comparable.
        var centre = car.TransformPoint(new Vector3(0f, 0.6f, 0f));
        booth.Transform.Position = centre - car.Right * 6.5f + Vector3.UnitY * 0.8f;
        booth.Transform.LookAt(centre);
        var with = host.Frames(3);
        Shot(file);
        // The second picture is taken from the same camera with only the car switched off, so the
        // booth must outlive both. The car is switched on again before returning, as the caller
        // goes on using it.
        car.Owner.SetActive(false);
        var without = host.Frames(2);
        car.Owner.SetActive(true);
        w.Destroy(booth);
        foreach (var c in w.FindObjectsOfType<Canvas>()) c.Enabled = true;
        host.Frames(1);
        return Histogram(with, without);
    }

    /// <summary>The share of the car's pixels in each of 4 × 4 × 4 colour bins.</summary>
    static double[] Histogram(ScreenPixels with, ScreenPixels without)
    {
        // Each channel is cut into four ranges of 64, and red, green and blue act as the digits of
        // a base-4 number. A pixel of (200, 100, 40) gives 3, 1 and 0, so it lands in bin 3 * 16 +
        // 1 * 4 + 0 = 52.
        var bins = new double[64];
        int n = 0;
        for (int y = 0; y < with.Height; y += 2)
            for (int x = 0; x < with.Width; x += 2)
            {
                var p = with.At(x, y);
                var q = without.At(x, y);
                // Pixels that hardly change when the car is hidden count as background. Channel
                // differences of 10, 8 and 5 add up to 23 and are skipped; a sum of 24 is counted.
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) < 24) continue;
                bins[p.R / 64 * 16 + p.G / 64 * 4 + p.B / 64]++;
                n++;
            }
        // Counts samples, not screen pixels: every second column and row is read, so a 1280 x 720
        // picture offers 640 * 360 = 230400. The check also keeps n above zero for the division
        // below, which turns the counts into shares adding up to 1 and so removes the effect of
        // the car's size in the picture.
        Assert.True(n > 2000, $"the car fills the portrait ({n} pixels)");
        for (int i = 0; i < bins.Length; i++) bins[i] /= n;
        return bins;
    }

    /// <summary>How far apart two portraits' colours are: 0 the same, 2 nothing in common.</summary>
    static double Difference(double[] a, double[] b) => a.Zip(b, (x, y) => Math.Abs(x - y)).Sum();

    /// <summary>
    /// Takes three portraits of the player's car and expects the dressed one to be far from the
    /// plain one and close to the one in the match. The indices and digits are checked first, so a
    /// failure there points to the garage's controls rather than to the drawing.
    /// </summary>
    [WindowFact]
    public void A_car_painted_with_new_wheels_decal_and_number_in_the_garage_looks_the_same_in_a_demolition_match()
    {
        RunAt720(host =>
        {
            Boot(host, coins: 50000);
            var w = host.World;
            Click(host, "Garage");
            Assert.True(w.Find("GaragePanel")!.ActiveInHierarchy);
            // Has to be taken before any customising, as it is the baseline that shows how much
            // the changes alter the car.
            var plain = Portrait(host, CarsGarage.currentCarInfo!.Transform, "garage-portrait-before.png");

            Click(host, "Customise");
            var colours = w.FindObjectOfType<UICustomizationColors>()!;
            Click(host, "PartBODY");
            colours.elements[9].Pick(); // a locked colour: the unlock popup asks
            Click(host, "Confirm");
            Click(host, "TabDECAL");
            var decals = w.FindObjectOfType<UICustomizationDecal>()!;
            decals.elements[4].Pick();
            Click(host, "Confirm");
            Click(host, "TabWHEELS");
            var wheels = w.FindObjectOfType<UICustomizationWheels>()!;
            wheels.elements[3].Pick();
            Click(host, "Confirm");
            Click(host, "TabNUMBER");
            Click(host, "Raise0");
            Click(host, "Lower2");
            var car = CarsGarage.currentCarInfo!;
            // The expected triple repeats the indices picked above: colour 9, decal 4, wheels 3.
            Assert.Equal((9, 4, 3), (car.GetBodyColorIndex(), car.GetDecalIndex(), car.GetWheelIndex()));
            Assert.Equal("2_0_9", w.Prefs.GetString("Player_Digits"));
            var dressed = Portrait(host, car.Transform, "garage-portrait-dressed.png");

            UIMain.I!.BackToMain();
            host.Frames(5);
            Click(host, "PlayDemolition");
            // One frame is enough after this click because the loops below do the waiting: first
            // for the match scene to become active, then for the player's car, which may appear
            // later than the scene.
            Click(host, "Start", 1);
            for (int i = 0; i < 600 && w.Scenes.ActiveScene.Name != "TracksDemolition"; i++) host.Frames(1);
            for (int i = 0; i < 200 && w.FindObjectOfType<CarPlayer>() == null; i++) host.Frames(1);
            host.Frames(20);
            var player = w.FindObjectOfType<CarPlayer>()!;
            Assert.NotNull(GameManager.I);
            var inMatch = Portrait(host, player.Transform, "garage-portrait-match.png");

            double same = Difference(dressed, inMatch), changed = Difference(dressed, plain);
            // Differences run from 0 to 2, so the changes must reach more than a quarter of the
            // range. The match is then judged against that: with a change of 0.8, the match's car
            // must differ from the dressed one by less than 0.2.
            Assert.True(changed > 0.5, $"the garage's changes show on the car (difference {changed:F2})");
            Assert.True(same < changed / 4.0, $"the match's car looks as the garage showed it (difference {same:F2} against {changed:F2})");
        });
    }

    [WindowFact]
    public void The_garage_screens_by_keyboard_from_the_main_menu()
    {
        RunAt720(host =>
        {
            Boot(host, coins: 12500);
            var w = host.World;
            var d = host.World.AddModule(new ScriptedDevices());
            // Holds a key for 3 frames, then runs 23 with it released. The release lets the next
            // call count as a new press even for the same key, as with the two Enter presses in a
            // row, and gives focus and panels time to move.
            void Key(Smashvale.Engine.Input.Key k)
            {
                d.Keys.Add(k);
                host.Frames(3);
                d.Keys.Remove(k);
                host.Frames(23);
            }
            // Gives the name of the first selected navigation element, or null when none is
            // selected. It is only a reliable answer while a single element is selected.
            string? Focused() => w.FindObjectsOfType<Game.Navigation.UINavigationElement>().FirstOrDefault(e => e.selected)?.Owner.Name;

            Assert.Equal("PlayDemolition", Focused());
            Key(Smashvale.Engine.Input.Key.Left);
            Assert.Equal("TestDrive", Focused());
            Key(Smashvale.Engine.Input.Key.Up);
            Assert.Equal("Garage", Focused());
            Key(Smashvale.Engine.Input.Key.Enter);
            Assert.True(w.Find("GaragePanel")!.ActiveInHierarchy);
            Assert.Equal("NextCar", Focused());
            Key(Smashvale.Engine.Input.Key.Enter);
            Assert.Equal(1, UICars.I!.currentCar);
            // Lets the change of car play out before the picture; the state itself has already
            // been asserted.
            host.Frames(60);
            Shot("garage-car-screen-locked.png");
            Key(Smashvale.Engine.Input.Key.Left);
            Key(Smashvale.Engine.Input.Key.Enter);
            Assert.Equal(0, UICars.I.currentCar);
            host.Frames(60);
            Shot("garage-car-screen.png");

            Click(host, "Customise");
            Assert.True(w.Find("CustomisePanel")!.ActiveInHierarchy);
            foreach (var tab in new[] { "PAINT", "DECAL", "WHEELS", "NUMBER", "UPGRADE" })
            {
                Click(host, "Tab" + tab, 30);
                Shot($"garage-{tab.ToLowerInvariant()}.png");
            }
            // The paint grid by keyboard: down from the part buttons into the grid, left to the next option, Enter to wear it.
            Click(host, "TabPAINT", 5);
            // The mouse clicked the tab; the keyboard takes over from the part buttons.
            foreach (var e in w.FindObjectsOfType<Game.Navigation.UINavigationElement>()) e.selected = false;
            // The selection has been cleared from the elements found above, because Focused
            // reports the first selected one and a leftover would hide this one. Choosing PartBODY
            // directly gives the arrow keys a known starting point.
            w.FindObjectsOfType<Game.Navigation.UINavigationElement>().First(e => e.Owner.Name == "PartBODY").Select(Game.Navigation.UINavigationElement.Direction.None);
            host.Frames(25);
            Assert.Equal("PartBODY", Focused());
            Key(Smashvale.Engine.Input.Key.Down);
            var grid = w.FindObjectOfType<Game.Navigation.UINavigationColorSelection>()!;
            Assert.True(grid.selected, "focus: " + Focused());
            Key(Smashvale.Engine.Input.Key.Left);
            Assert.Equal(1, grid.currentOption);
            // The key ends in the option's index, 1. With this written beforehand, Enter puts the
            // colour on straight away, with no Confirm click as the locked colour needs in the
            // painting test.
            w.Prefs.SetInt("ColorLocked1", 1);
            Key(Smashvale.Engine.Input.Key.Enter);
            Assert.Equal(1, CarsGarage.currentCarInfo!.GetBodyColorIndex());

            // The panel is looked up with inactive objects included, since the customise screen
            // has taken its place.
            UIMain.I!.OpenPanel(w.Find("GaragePanel", includeInactive: true)!);
            host.Frames(5);
            Click(host, "OpenCatalogue", 40);
            Shot("garage-catalogue.png");
            Click(host, "Close");

            Click(host, "GarageTestDrive", 240);
            Assert.True(UIMain.I.testDriveActive);
            Shot("garage-test-drive.png");
            UIMain.I.TestDrive(false);
            host.Frames(5);
        });
    }

    /// <summary>
    /// Builds its own ring, containers, mark and camera instead of using the garage's, so the show
    /// is tested by itself. Of the containers the show makes, exactly one must be gone from its
    /// list at the end, with a car presented in its place.
    /// </summary>
    [WindowFact]
    public void The_reveal_show_opens_the_container_nearest_its_mark_and_presents_a_car()
    {
        RunAt720(host =>
        {
            Boot(host, coins: 0);
            var w = host.World;
            foreach (var c in w.FindObjectsOfType<Canvas>()) c.Enabled = false;
            var box = new ObjectTemplate("Container", o =>
            {
                o.AddComponent<MeshRenderer>(r => { r.SharedMesh = MeshShapes.Cube(1f, "ContainerFloor"); r.SharedMaterial = new Material("Container", new Color(0.9f, 0.5f, 0.1f)); });
                o.Transform.LocalScale = new Vector3(1f);
                var walls = new List<SceneObject>();
                // Position and size of four walls around a 5 x 5 floor plan: two across z at 2.5
                // either way, two across x. Their centre height of 1.2 is half of the 2.4 height,
                // so they stand on the container's origin level.
                foreach (var (at, size) in new[] { (new Vector3(0f, 1.2f, 2.5f), new Vector3(5f, 2.4f, 0.2f)), (new Vector3(0f, 1.2f, -2.5f), new Vector3(5f, 2.4f, 0.2f)), (new Vector3(2.5f, 1.2f, 0f), new Vector3(0.2f, 2.4f, 5f)), (new Vector3(-2.5f, 1.2f, 0f), new Vector3(0.2f, 2.4f, 5f)) })
                {
                    var wall = new SceneObject("Wall");
                    wall.Transform.SetParent(o.Transform, false);
                    wall.Transform.LocalPosition = at;
                    wall.Transform.LocalScale = size;
                    wall.AddComponent<MeshRenderer>(r => { r.SharedMesh = MeshShapes.Cube(1f, "ContainerWall"); r.SharedMaterial = new Material("ContainerWall", new Color(0.25f, 0.45f, 0.8f)); });
                    walls.Add(wall);
                }
                o.AddComponent<UnlockContainer>(c => { c.walls = [.. walls]; c.carOffset = new Vector3(0f, 0.6f, 0f); c.carRotation = new Vector3(0f, 30f, 0f); });
            });
            var centre = new Vector3(0f, 0f, -80f);
            var mark = new SceneObject("UnlockClosest");
            // The mark lies 12 in front of the ring's centre, at z = -92, on the same side as the
            // camera at z = -114, so the container that opens is one facing the viewer.
            mark.Transform.Position = centre + new Vector3(0f, 0f, -12f);
            var ring = new SceneObject("RevealShow");
            ring.Transform.Position = centre;
            ring.AddComponent<RotateAround>(r => { r.rotateAround = Vector3.UnitY; r.rotationCenter = ring.Transform; });
            var show = ring.AddComponent<CarUnlock>(s =>
            {
                s.containerTemplate = box;
                s.timeUntilUnlock = 1.5f;
                s.maxRotationSpeed = 120f;
                s.rotationSpeedCurve = Engine.MathX.AnimationCurve.EaseInOut(0f, 0f, 1f, 0f);
                s.unlockClosest = mark.Transform;
                s.cars = [.. Cars.I!.playerCars.Take(3).Select(c => c.Template)];
            });
            var camObj = new SceneObject("RevealCamera");
            camObj.AddComponent<Camera>(c => { c.Depth = 500f; c.FieldOfView = 50f; });
            camObj.Transform.SetPositionAndRotation(centre + new Vector3(0f, 9f, -34f), Engine.MathX.Rotation.Euler(12f, 0f, 0f));
            camObj.AddComponent<SmoothFollow>(f => { f.distance = 12f; f.height = 5f; });
            host.Frames(10);
            Assert.Equal(12, show.containers.Count);
            show.InitUnlock();
            // These frames must outlast the show's timeUntilUnlock of 1.5; a longer time set above
            // needs more frames here.
            host.Frames(140);
            Assert.False(show.inProgress);
            Assert.NotNull(show.presented);
            Assert.Equal(11, show.containers.Count);
            host.Frames(30);
            Shot("garage-reveal-show.png");
        });
    }

    [WindowFact]
    public void A_car_bought_on_the_car_screen_is_presented_by_the_reveal_show_and_the_garage_comes_back()
    {
        RunAt720(host =>
        {
            Boot(host, coins: 50000);
            var w = host.World;
            var d = w.AddModule(new ScriptedDevices());
            void Key(Smashvale.Engine.Input.Key k)
            {
                d.Keys.Add(k);
                host.Frames(3);
                d.Keys.Remove(k);
                host.Frames(23);
            }
            string? Focused() => w.FindObjectsOfType<Game.Navigation.UINavigationElement>().FirstOrDefault(e => e.selected)?.Owner.Name;

            // By keyboard: to the garage, on to the next (locked) car, across the unlock row to the coins button and buy it.
            Key(Smashvale.Engine.Input.Key.Left);
            // Same route as in the keyboard test: Left to TestDrive, Up to Garage, Enter to open
            // it with NextCar focused, Enter again to reach car 1.
            Key(Smashvale.Engine.Input.Key.Up);
            Key(Smashvale.Engine.Input.Key.Enter);
            Key(Smashvale.Engine.Input.Key.Enter);
            var cars = UICars.I!;
            Assert.Equal(1, cars.currentCar);
            var car = CarsGarage.currentCarInfo!;
            // Guards the starting state; without it the later check that the car is unlocked would
            // prove nothing about the purchase.
            Assert.True(Cars.CarLocked(car.saveID));
            Key(Smashvale.Engine.Input.Key.Right);
            Assert.Equal("UnlockByAds", Focused());
            Key(Smashvale.Engine.Input.Key.Left);
            Assert.Equal("BuyCar", Focused());
            Key(Smashvale.Engine.Input.Key.Enter);
            Assert.False(Cars.CarLocked(car.saveID));
            Assert.True(w.Find("RevealPanel")!.ActiveInHierarchy, "the show opens after the unlock");
            Assert.Equal(car.carName, w.Find("RevealPanel")!.Transform.FindDeep("CarName")!.Owner.GetComponent<Text>()!.Value);
            Assert.Equal("OpenContainers", Focused());
            host.Frames(20);
            Shot("garage-reveal-ring.png");

            // The show: the ring spins and opens; it writes nothing.
            var saved = w.Prefs.Keys.ToDictionary(k => k, k => w.Prefs.GetString(k, w.Prefs.GetInt(k, 0).ToString()));
            Key(Smashvale.Engine.Input.Key.Enter);
            var show = CarUnlock.I!;
            Assert.True(show.inProgress);
            for (int i = 0; i < 400 && show.presented == null; i++) host.Frames(1);
            Assert.NotNull(show.presented);
            Assert.Equal(car.carName, show.presented!.GetComponent<CarInfo>()!.carName);
            // The presented car carries its CarInfo but no CarPlayer: it is there to be looked at,
            // not driven.
            Assert.Null(show.presented.GetComponent<CarPlayer>());
            host.Frames(60);
            Shot("garage-reveal-show.png");
            Assert.Equal("ContinueToGarage", Focused());
            Assert.Equal(saved, w.Prefs.Keys.ToDictionary(k => k, k => w.Prefs.GetString(k, w.Prefs.GetInt(k, 0).ToString())));

            Key(Smashvale.Engine.Input.Key.Enter);
            Assert.True(w.Find("GaragePanel")!.ActiveInHierarchy);
            // Leaving the show must destroy it and not merely hide it; the garage camera is active
            // again and the bought car has become the selected one.
            Assert.False(show.IsAlive);
            Assert.True(UIMain.I!.garageCam!.Owner.ActiveSelf);
            Assert.Equal(car.saveID, Cars.GetSelectedCarID());
        });
    }
}
