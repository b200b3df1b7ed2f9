using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Cameras;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Content.Scenes;

/// <summary>
/// The driving scenes: "DrivingArena", an open arena where the player's car is driven through the
/// on-screen panel, keyboard, mouse or gamepad and followed by the camera rig; and "CarTuning", where every
/// car runs side by side on its own lane under the tuning harness.
/// </summary>
public static class DrivingScenes
{
    public const string Arena = "DrivingArena", Tuning = "CarTuning";
    public const int ArenaIndex = 100, TuningIndex = 101;
    public const string PlayerCarName = "PlayerCar";

    public static void Register(World world)
    {
        if (world.Scenes.Definition(Arena) == null) world.Scenes.Register(Arena, ArenaIndex, _ => BuildArena());
        if (world.Scenes.Definition(Tuning) == null) world.Scenes.Register(Tuning, TuningIndex, _ => BuildTuning());
    }

    /// <summary>The arena with the player's car, the camera rig, the driving panel and the blob shadow.</summary>
    public static void BuildArena()
    {
        DrivingArena.Build();
        var rig = CameraRig.Build();
        var car = SpawnPlayerCar(DrivingArena.Spawn, Quaternion.Identity);
        Shadow();
        var canvas = UiBuild.Canvas("DrivingCanvas");
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var panel = DrivingPanel.Build(canvas);
        rig.SetPlayerCar(car.Transform);
        panel.Setup(car);
        car.canControl = true;
    }

    /// <summary>The player's car: the selected car's template once the cars are built, else the stand-in car.</summary>
    public static VCK_CarControllerV3 SpawnPlayerCar(Vector3 position, Quaternion rotation) =>
        StandInCar.Build(PlayerCarName, position, rotation);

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

    /// <summary>Every car body style on its own lane, driven together from the keyboard by the tuning harness.</summary>
    public static void BuildTuning()
    {
        DrivingArena.Build();
        var shapes = CarShape.All;
        VCK_CarControllerV3? first = null;
        for (int i = 0; i < shapes.Count; i++)
        {
            float x = (i - (shapes.Count - 1) / 2f) * 6f;
            var car = StandInCar.Build("TuningCar" + shapes[i].Style, new Vector3(x, 0.2f, -130f), Quaternion.Identity, shapes[i], CarPaint(i));
            car.canControl = true;
            first ??= car;
        }
        var canvas = UiBuild.Canvas("TuningCanvas");
        var box = UiBuild.Pinned("Speeds", canvas.Transform, UiBuild.TopLeft, new Vector2(20f, -20f), new Vector2(260f, 260f));
        UiBuild.Image(box, null, new Color(0f, 0f, 0f, 0.55f));
        var text = UiBuild.Text(UiBuild.Element("Text", box.Transform, Vector2.Zero, Vector2.One, UiBuild.Centre, Vector2.Zero, new Vector2(-16f, -16f)),
            CarTest.Heading, 20f, Color.White, TextAnchor.UpperLeft);
        new SceneObject("CarTest").AddComponent<CarTest>(t => t.speeds = text);

        var follow = new SceneObject("TuningCamera");
        follow.AddComponent<Camera>(c => { c.Background = CameraRig.Sky; c.FarClip = 1500f; });
        follow.AddComponent<SmoothFollow>(f =>
        {
            f.target = first!.Transform;
            f.distance = 26f;
            f.height = 9f;
            f.camOffset = -35f;
            f.moveToTargetAtStart = true;
        });
    }

    static Color CarPaint(int i)
    {
        Color[] paints = [new(0.85f, 0.12f, 0.1f), new(0.1f, 0.35f, 0.85f), new(0.95f, 0.8f, 0.1f), new(0.1f, 0.65f, 0.3f),
            new(0.9f, 0.9f, 0.92f), new(0.5f, 0.2f, 0.7f), new(0.95f, 0.5f, 0.1f), new(0.35f, 0.4f, 0.3f)];
        return paints[i % paints.Length];
    }
}
