using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Menu;

namespace Smashvale.Game.Content.Menu;

/// <summary>
/// "Menu1": the garage showroom (floor, lights, the display spot with the selected car, the garage camera
/// circling it) and the main menu's screens over it.
/// </summary>
public static class MenuScene
{
    public static readonly Vector3 DisplaySpot = new(0f, 0.05f, 0f);
    /// <summary>The way the car on show faces: its nose towards the camera's usual side.</summary>
    public const float DisplayYaw = 215f;
    static readonly Color Floor = new(0.16f, 0.17f, 0.2f);
    static readonly Color Stage = new(0.3f, 0.31f, 0.35f);
    static readonly Color Wall = new(0.1f, 0.11f, 0.14f);

    public static void Register(World world)
    {
        if (world.Scenes.Definition(SceneNames.Menu) != null) return;
        world.Scenes.Register(SceneNames.Menu, SceneNames.BuildIndexOf(SceneNames.Menu), _ => Build());
    }

    public static void Build()
    {
        _ = Utility.I;
        new SceneObject(SceneNames.Menu);
        // Heard from the garage camera, and from the driving cameras on a test drive (whose wheels leave skid marks).
        PlainScenes.AddDrivingPieces();
        PlainScenes.AddMenuMusic(new SceneObject("BackgroundMusic"));
        var garageCam = Showroom();
        new SceneObject("CarsGarage").AddComponent<Garage.CarsGarage>(g =>
        {
            g.carSwitchOffsetPosition = DisplaySpot + new Vector3(0f, 0.3f, 0f);
            g.carSwitchOffsetRotation = new Vector3(0f, DisplayYaw, 0f);
            g.testDrive = TestDrive();
        });
        CameraRig.Build();
        var main = MenuScreens.Build();
        main.garageCam = garageCam;
        if (main.GetComponent<Garage.CarReveal>() is { } reveal) RevealShowScreen.BuildArea(reveal, garageCam.Owner);
        // Behind the car on show, which faces DisplayYaw: where the chase camera takes over.
        var behind = -Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, DisplayYaw, 0f)) * 7f;
        main.testDriveCameraStart = Marker("TestDriveCameraStart", new Vector3(behind.X, UIMain.TestDriveCameraHeight, behind.Z), DisplayYaw);
        main.freeDriveSceneTransitionSpawn = Marker("FreeDriveArrival", new Vector3(0f, 0.3f, -8f), 0f);
    }

    static Transform Marker(string name, Vector3 at, float yaw)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(at, Rotation.Euler(0f, yaw, 0f));
        return o.Transform;
    }

    static ShowroomOrbit Showroom()
    {
        GraphicsScene.Of(World.Current).AmbientLight = new Color(0.32f, 0.34f, 0.4f);
        var key = new SceneObject("KeyLight");
        key.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        key.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1.1f; l.Color = new Color(1f, 0.95f, 0.88f); });
        var rim = new SceneObject("RimLight");
        rim.Transform.EulerAngles = new Vector3(25f, 150f, 0f);
        rim.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 0.45f; l.Color = new Color(0.55f, 0.7f, 1f); });
        // Warm spots around the stage, as a showroom has.
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f + MathF.PI / 4f;
            var spot = new SceneObject("StageLight" + i);
            spot.Transform.Position = new Vector3(MathF.Cos(a) * 4.5f, 3.2f, MathF.Sin(a) * 4.5f);
            spot.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Range = 9f; l.Intensity = 0.9f; l.Color = new Color(1f, 0.72f, 0.4f); });
        }

        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), Floor, PhysicsLayers.Ground);
        Box("Stage", new Vector3(0f, -0.45f, 0f), new Vector3(7.5f, 1f, 7.5f), Stage, PhysicsLayers.Ground, Rotation.Euler(0f, 45f, 0f));
        Box("BackWall", new Vector3(0f, 4f, 14f), new Vector3(40f, 8f, 1f), Wall);
        Box("LeftWall", new Vector3(-14f, 4f, 0f), new Vector3(1f, 8f, 40f), Wall);
        Box("RightWall", new Vector3(14f, 4f, 0f), new Vector3(1f, 8f, 40f), Wall);
        // Orange stripes on the walls: the game's colour.
        Box("BackStripe", new Vector3(0f, 2.4f, 13.4f), new Vector3(40f, 0.25f, 0.1f), new Color(1f, 0.52f, 0.08f));
        Box("LeftStripe", new Vector3(-13.4f, 2.4f, 0f), new Vector3(0.1f, 0.25f, 40f), new Color(1f, 0.52f, 0.08f));
        Box("RightStripe", new Vector3(13.4f, 2.4f, 0f), new Vector3(0.1f, 0.25f, 40f), new Color(1f, 0.52f, 0.08f));
        for (int i = -2; i <= 2; i++)
            Box("Tyres" + i, new Vector3(i * 5f, 0.5f, 12.5f), new Vector3(1.2f, 1f, 1.2f), new Color(0.08f, 0.08f, 0.09f));

        var cam = new SceneObject("GarageCamera");
        cam.AddComponent<Camera>(c => { c.Background = new Color(0.05f, 0.06f, 0.08f); c.FieldOfView = 45f; c.FarClip = 200f; });
        return cam.AddComponent<ShowroomOrbit>(o => { o.target = DisplaySpot + new Vector3(0f, 0.7f, 0f); o.offset = new Vector3(-1.6f, 0f, 0f); });
    }

    static void Box(string name, Vector3 position, Vector3 size, Color color, int layer = PhysicsLayers.Default, Quaternion? rotation = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(r => { r.SharedMesh = Cube.Value; r.SharedMaterial = new Material(name, color); });
        o.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
    }

    static readonly Lazy<Mesh> Cube = new(() => MeshShapes.Cube(1f, "MenuCube"));

    /// <summary>The test drive: its car and the box thrower, on only while the garage's car is driven.</summary>
    static Garage.TestDrive TestDrive()
    {
        var drive = new SceneObject("TestDrive");
        drive.SetActive(false);
        var testDrive = drive.AddComponent<Garage.TestDrive>();
        CubeThrower().Transform.SetParent(drive.Transform, true);
        return testDrive;
    }

    /// <summary>Throws boxes at the car on a test drive.</summary>
    static SceneObject CubeThrower()
    {
        var thrower = new SceneObject("TestDriveSpawnCube");
        thrower.Transform.Position = new Vector3(0f, 6f, 11f);
        thrower.AddComponent<Garage.TestDriveSpawnCube>(c =>
        {
            c.cube = ThrownBox;
            c.cooldown = 2.5f;
            c.despawnAfter = 8f;
            c.startVelocity = new Vector3(0f, 2f, -9f);
        });
        return thrower;
    }

    static readonly ObjectTemplate ThrownBox = new("ThrownBox", o =>
    {
        o.Transform.LocalScale = new Vector3(0.8f);
        o.AddComponent<MeshRenderer>(r => { r.SharedMesh = MeshShapes.Cube(1f, "ThrownBox"); r.SharedMaterial = new Material("ThrownBox", new Color(0.85f, 0.55f, 0.2f)); });
        o.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        o.AddComponent<RigidBody>(b => b.Mass = 60f);
    });
}

/// <summary>The garage camera's slow circle round the display spot, on real time so it moves behind any screen.</summary>
public sealed class ShowroomOrbit : Component
{
    public Vector3 target;
    /// <summary>Shifts the view so the car sits left of the menu's buttons.</summary>
    public Vector3 offset;
    public float radius = 7.2f, height = 2.3f, degreesPerSecond = 6f;
    public bool update = true;
    float angle = 200f;

    protected override void OnLateFrame()
    {
        if (!update) return;
        angle = (angle + degreesPerSecond * World.Clock.UnscaledDelta) % 360f;
        float a = angle * MathF.PI / 180f;
        var pos = target + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, target - pos));
        Transform.Position = pos - right * offset.X;
        Transform.LookAt(target - right * offset.X);
    }
}
