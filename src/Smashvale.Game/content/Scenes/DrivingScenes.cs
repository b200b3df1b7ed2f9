using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Cameras;
using Smashvale.Engine.Diagnostics;
using Smashvale.Game.Levels;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Content.Scenes;

/// <summary>
/// The driving scenes, built from their level files: "DrivingArena", an open arena where the player's car is driven through the
/// on-screen panel, keyboard, mouse or gamepad and followed by the camera rig; and "CarTuning", where every
/// car runs side by side on its own lane under the tuning harness.
/// </summary>
public static class DrivingScenes
{
    public const string Arena = "DrivingArena", Tuning = "CarTuning";
    public const int ArenaIndex = 100, TuningIndex = 101;
    public const string PlayerCarName = "PlayerCar";
    /// <summary>Metres between the tuning lanes.</summary>
    public const float TuningLane = 7f;

    public static void Register(World world)
    {
        if (world.Scenes.Definition(Arena) == null) world.Scenes.Register(Arena, ArenaIndex, _ => BuildArena());
        if (world.Scenes.Definition(Tuning) == null) world.Scenes.Register(Tuning, TuningIndex, _ => BuildTuning());
    }

    /// <summary>The level files of the two scenes.</summary>
    public const string ArenaLevel = "DrivingArena", TuningLevel = "TuningStrip";

    /// <summary>The arena level with its parked cars, the player's car, the camera rig, the driving panel and the blob shadow.</summary>
    public static void BuildArena()
    {
        var level = LevelBuilder.Build(ArenaLevel)?.Data;
        ParkedCars(level?.parkedCars ?? []);
        var rig = CameraRig.Build();
        PlainScenes.AddDrivingPieces();
        Shadow();
        var canvas = UiBuild.Canvas("DrivingCanvas");
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var panel = DrivingPanel.Build(canvas);
        var (spawn, facing) = StartPose(level);
        var car = StartPlayerCar(spawn, facing, rig, panel);
        new SceneObject("ArenaRespawn").AddComponent<ArenaRespawn>(r =>
        {
            r.car = car;
            r.rig = rig;
            r.panel = panel;
            r.spawn = spawn;
        });
    }

    /// <summary>The level's first spawn point; the origin facing +z (logged) when it has none.</summary>
    static (Vector3 at, Quaternion facing) StartPose(LevelData? level)
    {
        if (level is { spawnPoints.Length: > 0 })
            return (level.spawnPoints[0].at, Engine.MathX.Rotation.Euler(0f, level.spawnPoints[0].yaw, 0f));
        Log.Error($"[DrivingScenes] The level '{level?.name}' has no spawn point; cars start at the origin.");
        return (new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
    }

    /// <summary>The player's car at a pose, in control, followed by the rig and driven through the panel.</summary>
    public static VCK_CarControllerV3? StartPlayerCar(Vector3 position, Quaternion rotation, PlayerCameraManager? rig, MobileControls? panel)
    {
        var car = SpawnPlayerCar(position, rotation);
        if (car == null) return null;
        rig?.SetPlayerCar(car.Transform);
        panel?.Setup(car);
        car.canControl = true;
        return car;
    }

    /// <summary>Cars standing about the arena to crash into; they are nobody's, so they lose the player's controls.</summary>
    static void ParkedCars(ParkedCar[] spots)
    {
        var cars = Vehicles.Cars.I?.playerCars ?? [];
        foreach (var spot in spots)
        {
            int index = spot.car;
            if (index < 0 || index >= cars.Length) { Log.Warning($"[DrivingScenes] No car {index} in the database to park."); continue; }
            var car = Spawn(cars[index], spot.at, Engine.MathX.Rotation.Euler(0f, spot.yaw, 0f));
            if (car == null) continue;
            car.Name = "Parked" + cars[index].carName;
            if (car.GetComponent<CarPlayer>() is { } player) World.Current.Destroy(player);
        }
    }

    /// <summary>The selected car from its template, dressed in the player's saved customisation; none (logged) when it has no template.</summary>
    public static VCK_CarControllerV3? SpawnPlayerCar(Vector3 position, Quaternion rotation)
    {
        var cars = Vehicles.Cars.I;
        if (cars == null || cars.playerCars.Length == 0)
        {
            Log.Error("[DrivingScenes] The car database has no cars; the arena has no player car.");
            return null;
        }
        var car = Spawn(cars.playerCars[Vehicles.Cars.GetSelectedCarIndex()], position, rotation);
        if (car == null) return null;
        car.Name = PlayerCarName;
        car.GetComponent<CarInfo>()?.ApplyCustomization();
        return car;
    }

    static VCK_CarControllerV3? Spawn(PlayerCar entry, Vector3 position, Quaternion rotation)
    {
        var template = entry.Template;
        if (template == null) return null;
        var obj = template.Instantiate(World.Current, position, rotation);
        var car = obj.GetComponent<VCK_CarControllerV3>();
        if (car == null) Log.Error($"[DrivingScenes] The template of {entry} has no car controller.");
        return car;
    }

    static void Shadow()
    {
        var anchor = new SceneObject("ShadowAnchor");
        var blob = new SceneObject("BlobShadow");
        var disc = MeshShapes.Grid(1f, 1f, 1, "BlobShadowQuad");
        blob.Transform.LocalScale = new Vector3(3.4f, 1f, 3.4f);
        blob.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMesh = disc;
            r.SharedMaterial = new Material("BlobShadow", new Color(0f, 0f, 0f, 0.35f), Shading.Unlit)
            {
                Blend = BlendMode.Transparent,
                MainTexture = HudArt.Disc.Texture,
            };
        });
        new SceneObject("BlobShadowManager").AddComponent<BlobShadowManager>(m =>
        {
            m.anchor = anchor.Transform;
            m.blob = blob.Transform;
        });
    }

    /// <summary>Every car of the database on its own lane, driven together from the keyboard by the tuning harness.</summary>
    public static void BuildTuning()
    {
        var (start, facing) = StartPose(LevelBuilder.Build(TuningLevel)?.Data);
        var cars = Vehicles.Cars.I?.playerCars ?? [];
        VCK_CarControllerV3? middle = null;
        var across = Vector3.Transform(Vector3.UnitX, facing);
        for (int i = 0; i < cars.Length; i++)
        {
            var car = Spawn(cars[i], start + across * ((i - (cars.Length - 1) / 2f) * TuningLane), facing);
            if (car == null) continue;
            car.canControl = true;
            if (i == cars.Length / 2) middle = car;
        }
        var canvas = UiBuild.Canvas("TuningCanvas");
        var box = UiBuild.Pinned("Speeds", canvas.Transform, UiBuild.TopLeft, new Vector2(20f, -20f), new Vector2(200f, 560f));
        UiBuild.Image(box, null, new Color(0f, 0f, 0f, 0.55f));
        var text = UiBuild.Text(UiBuild.Element("Text", box.Transform, Vector2.Zero, Vector2.One, UiBuild.Centre, Vector2.Zero, new Vector2(-16f, -16f)),
            CarTest.Heading, 20f, Color.White, TextAnchor.UpperLeft);
        new SceneObject("CarTest").AddComponent<CarTest>(t => t.speeds = text);

        // Up and behind the middle lane, far enough back to see the whole field.
        var follow = new SceneObject("TuningCamera");
        follow.AddComponent<Camera>(c => { c.Background = CameraRig.Sky; c.FarClip = 1500f; });
        follow.AddComponent<SmoothFollow>(f =>
        {
            f.target = middle?.Transform;
            f.distance = 36f;
            f.height = 18f;
            f.moveToTargetAtStart = true;
        });
        PlainScenes.AddDrivingPieces();
    }
}
