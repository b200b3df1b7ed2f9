using System.Collections;
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Match;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;
using Smashvale.Game.Vehicles.Weapons;

namespace Smashvale.Game.Garage;

/// <summary>
/// The showroom: one parked preview copy of every player car, in catalogue order, of which one stands on
/// the display spot; and the drivable copy of a test drive.
/// </summary>
public sealed class CarsGarage : Component, Menu.IGarageTestDrive, IGarage
{
    public const string ArmedAttachmentKey = "currentUpgrade";

    static CarsGarage? instance;

    /// <summary>The menu's showroom, its copies made on this first find.</summary>
    public static CarsGarage? I
    {
        get
        {
            var g = SceneLookup.Find(ref instance, includeInactive: true);
            if (g != null && !g.spawned) g.SpawnGarageCars();
            return g;
        }
    }

    /// <summary>The car on show (also while hidden), which the customisation panels and stat bars read; none outside the menu.</summary>
    public static CarInfo? currentCarInfo
    {
        get => SceneLookup.Find(ref instance, includeInactive: true)?.shown;
        set { if (SceneLookup.Find(ref instance, includeInactive: true) is { } g) g.shown = value; }
    }

    public Vector3 carSwitchOffsetPosition;
    public Vector3 carSwitchOffsetRotation;
    /// <summary>
    /// One preview copy per car of the database, in its order. The menu opens with the selected car's copy
    /// alone and makes the others one a frame behind it; whoever reads the list gets it whole.
    /// </summary>
    public CarInfo?[] garageCars
    {
        get { MakeRemainingCopies(int.MaxValue); return copies; }
        set { copies = value; made = value.Length; }
    }
    CarInfo?[] copies = [];
    PlayerCar[] entries = [];
    /// <summary>How many entries of the list have been tried, from the first.</summary>
    int made;
    public bool spawned;
    public bool rotateWheels;
    public VCK_CarControllerV3? testDriveCar;
    /// <summary>The scene's test drive, which makes the drivable car; its object (with the box thrower) is on only during a drive.</summary>
    public TestDrive? testDrive;
    CarInfo? shown;

    public Vector3 DisplayPosition => Transform.Position + carSwitchOffsetPosition;
    public Quaternion DisplayRotation => Rotation.Euler(carSwitchOffsetRotation.X, carSwitchOffsetRotation.Y, carSwitchOffsetRotation.Z);

    protected override void OnEnable()
    {
        World.Services.Add<Menu.IGarageTestDrive>(this);
        World.Services.Add<IGarage>(this);
    }

    protected override void OnDisable()
    {
        World.Services.Remove<Menu.IGarageTestDrive>(this);
        World.Services.Remove<IGarage>(this);
    }

    /// <summary>The car on show, which the attachment list fits.</summary>
    public SceneObject? ShownCar => shown?.Owner;

    /// <summary>The menu's message popup.</summary>
    public void ShowMessage(string message)
    {
        if (Menu.UIMain.I is { } menu) menu.ShowMessage(message);
        else Log.Info("[Message] " + message);
    }

    protected override void OnStart()
    {
        if (!spawned) SpawnGarageCars();
    }

    /// <summary>How long the last build of the copies took, for the log and the menu's benchmark.</summary>
    public double buildMilliseconds;

    void SpawnGarageCars()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        spawned = true;
        entries = Cars.I?.playerCars ?? [];
        if (entries.Length == 0) Log.Error("[CarsGarage] The car database has no cars; the showroom stays empty.");
        copies = new CarInfo?[entries.Length];
        made = 0;
        GarageSetCar(Cars.GetSelectedCarIndex(), true);
        ArmSavedAttachment(shown);
        buildMilliseconds = clock.Elapsed.TotalMilliseconds;
        // The rest while the menu already takes input.
        StartRoutine(MakeCopiesBehind());
    }

    IEnumerator MakeCopiesBehind()
    {
        while (made < copies.Length)
        {
            yield return null;
            MakeRemainingCopies(1);
        }
    }

    /// <summary>Makes up to <paramref name="count"/> of the copies not made yet, in the list's order.</summary>
    void MakeRemainingCopies(int count)
    {
        if (made >= copies.Length) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (; made < copies.Length && count > 0; made++)
        {
            if (copies[made] != null) continue;
            copies[made] = MakePreview(entries[made]);
            count--;
        }
        buildMilliseconds += clock.Elapsed.TotalMilliseconds;
        if (made >= copies.Length) Log.Info($"[CarsGarage] {copies.Length} cars parked in {buildMilliseconds:F0} ms.");
    }

    /// <summary>Copy <paramref name="i"/>, made now if it has not been yet.</summary>
    CarInfo? CopyAt(int i)
    {
        if (copies[i] == null && i >= made) copies[i] = MakePreview(entries[i]);
        return copies[i];
    }

    CarInfo? MakePreview(PlayerCar entry)
    {
        var template = entry.Template;
        if (template == null) return null;
        var obj = template.Instantiate(World, Transform.Position, Quaternion.Identity);
        obj.SetActive(false);
        var info = Park(obj);
        if (info == null) Log.Error($"[CarsGarage] The template of {entry} has no car info.");
        return info;
    }

    /// <summary>
    /// Puts a car on show: nobody's (no controls, no race parts, engine off), wheels kept as separate models
    /// to turn, held in place on the ground, in its saved paint and quiet. Answers its car info.
    /// </summary>
    public static CarInfo? Park(SceneObject obj)
    {
        var world = obj.World!;
        RemoveDrivenParts(obj, alsoPlayer: true);
        if (obj.GetComponent<WheelMeshMerger>() is { } merger) world.Destroy(merger);
        if (obj.GetComponent<VCK_CarControllerV3>() is { } cc)
        {
            cc.runEngineAtAwake = false;
            cc.canControl = false;
        }
        foreach (var cam in obj.GetComponentsInChildren<Engine.Graphics.Camera>(includeInactive: true)) world.Destroy(cam.Owner);
        if (obj.GetComponent<RigidBody>() is { } body) body.Freeze = BodyFreeze.PositionX | BodyFreeze.PositionZ;
        var info = obj.GetComponent<CarInfo>();
        info?.ApplyCustomization();
        if (obj.GetComponent<ShowroomQuiet>() == null) obj.AddComponent<ShowroomQuiet>();
        return info;
    }

    /// <summary>Removes the race parts (and the player's controls when asked), which a car outside a race has no use for.</summary>
    internal static void RemoveDrivenParts(SceneObject car, bool alsoPlayer)
    {
        var world = car.World!;
        if (alsoPlayer && car.GetComponent<CarPlayer>() is { } p) world.Destroy(p);
        if (car.GetComponent<WaypointArrow>() is { } w) world.Destroy(w);
        if (car.GetComponent<ProgressTracker>() is { } t) world.Destroy(t);
        if (car.GetComponent<Statistics>() is { } s) world.Destroy(s);
    }

    /// <summary>Shows or hides copy <paramref name="i"/> on the display spot; it becomes the car on show either way.</summary>
    public void GarageSetCar(int i, bool b)
    {
        if (!spawned) SpawnGarageCars();
        if ((uint)i >= (uint)copies.Length) { shown = null; return; }
        var car = CopyAt(i);
        shown = car;
        if (car == null) return;
        car.Owner.SetActive(b);
        car.Transform.SetPositionAndRotation(DisplayPosition, DisplayRotation);
        if (car.cc?.rigid is { } body) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
    }

    /// <summary>The attachment armed in the weapon screen, shown on <paramref name="car"/>.</summary>
    public static void ArmSavedAttachment(CarInfo? car)
    {
        if (car == null) return;
        int armed = car.World.Prefs.GetInt(ArmedAttachmentKey, 0);
        if (armed != -1) car.GetComponent<Weapon>()?.ArmWeapon(armed);
    }

    public void ToggleSkidPreview(bool b)
    {
        var car = shown;
        if (car?.cc == null) return;
        rotateWheels = b;
        foreach (var wheel in new[] { car.cc.RearLeftWheelCollider, car.cc.RearRightWheelCollider })
        {
            if (wheel == null) continue;
            wheel.Enabled = !b;
            if (wheel.psS != null) wheel.psS.enabled = b;
        }
    }

    protected override void OnFrame()
    {
        if (!rotateWheels || shown == null) return;
        float degrees = World.Clock.FrameDelta * 1000f;
        foreach (var wheel in new[] { shown.wheelRL, shown.wheelRR })
            if (wheel != null) wheel.Transform.RotateAround(wheel.Transform.Position, wheel.Transform.Right, degrees);
    }

    /// <summary>Starts (true) or ends a test drive of the car on show; answers the drivable car, none when ending.</summary>
    public VCK_CarControllerV3? TestDrive(bool b)
    {
        if (!b)
        {
            // The test drive's object going off takes its car with it.
            testDrive?.Owner.SetActive(false);
            testDriveCar = null;
            HideAll();
            shown?.Owner.SetActive(true);
            return null;
        }
        var source = shown;
        if (source == null) { Log.Warning("[CarsGarage] No car is on show to test-drive."); return null; }
        if (testDrive == null) { Log.Error("[CarsGarage] The scene has no test drive."); return null; }
        UtilityData.freeDriveCar = source.saveID;
        testDrive.carID = source.saveID;
        testDrive.spawnPoint = source.Transform;
        testDrive.Owner.SetActive(true);
        var car = testDrive.car;
        if (car == null) { testDrive.Owner.SetActive(false); return null; }
        if (car.GetComponent<MeshDeform>() is { } deform && source.GetComponent<MeshDeform>() is { } dents) deform.CopyMesh(dents);
        testDriveCar = car;
        car.Owner.Name = "TestDriveCar";
        HideAll();
        return car;
    }

    void HideAll()
    {
        foreach (var c in garageCars) c?.Owner.SetActive(false);
    }
}

/// <summary>A car on show: its sound sources stay quiet, so the menu's music plays alone.</summary>
public sealed class ShowroomQuiet : Component
{
    bool muted;

    protected override void OnLateFrame()
    {
        if (muted) return;
        muted = true;
        foreach (var s in GetComponentsInChildren<Engine.Audio.AudioSource>(includeInactive: true)) s.Enabled = false;
    }
}
