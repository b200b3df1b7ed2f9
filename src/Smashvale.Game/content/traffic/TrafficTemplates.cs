using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Meshes;
using Smashvale.Game.Police;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Traffic;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Content.Traffic;

/// <summary>
/// The vehicles of the free-drive traffic: three walker car models (a saloon, a van and a hatchback, each
/// drawn as one skinned mesh of body, cabin and wheels in a random paint), the train, and the physics
/// traffic cars made from cars of the database with the traffic driver at their wheel.
/// </summary>
public static class TrafficTemplates
{
    /// <summary>Size of a model: body length, width and height, cabin length and height, wheel radius, cruising speed (m/s).</summary>
    readonly record struct Model(string Name, float Length, float Width, float Height, float CabinLength, float CabinHeight, float CabinZ, float Wheel, float Speed);

    static readonly Model[] Models =
    [
        new("Saloon", 4.4f, 1.85f, 0.7f, 2.2f, 0.6f, -0.2f, 0.36f, 11f),
        new("Van", 4.8f, 2.0f, 1.3f, 3.4f, 0.55f, -0.55f, 0.38f, 9f),
        new("Hatchback", 3.7f, 1.75f, 0.75f, 2.0f, 0.62f, -0.45f, 0.34f, 10f),
    ];

    public static readonly ObjectTemplate[] WalkerCars = [.. Models.Select(m => new ObjectTemplate("Traffic" + m.Name, root => BuildWalkerCar(root, m)))];

    public static readonly ObjectTemplate Train = new("Train", BuildTrain);

    static readonly Mesh Cube = MeshShapes.Cube(1f, "TrafficCube");
    static readonly Material Paint = new("TrafficPaint", new Color(0.8f, 0.2f, 0.2f));

    /// <summary>Height of a walker's origin above the road: the middle of its body.</summary>
    public const float RideHeight = 0.75f;

    static void BuildWalkerCar(SceneObject root, Model m)
    {
        float wheelY = -RideHeight + m.Wheel;
        root.AddComponent<RigidBody>(b => b.Mass = 1200f);
        // The body's collider stands clear of the road, so a walker touches nothing until something touches it.
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(m.Width, m.Height + m.CabinHeight, m.Length); c.Center = new Vector3(0f, (m.CabinHeight) * 0.5f, 0f); });
        var body = Part(root, "Body", new Vector3(0f, 0f, 0f), new Vector3(m.Width, m.Height, m.Length), Cube);
        Part(root, "Cabin", new Vector3(0f, (m.Height + m.CabinHeight) * 0.5f, m.CabinZ), new Vector3(m.Width * 0.88f, m.CabinHeight, m.CabinLength), Cube);
        float wx = m.Width * 0.5f - 0.12f, wz = m.Length * 0.5f - 0.75f;
        var size = new Vector3(m.Wheel * 2f, 0.3f, m.Wheel * 2f);
        var fl = Wheel(root, "WheelFL", new Vector3(-wx, wheelY, wz), size);
        var fr = Wheel(root, "WheelFR", new Vector3(wx, wheelY, wz), size);
        var rl = Wheel(root, "WheelRL", new Vector3(-wx, wheelY, -wz), size);
        var rr = Wheel(root, "WheelRR", new Vector3(wx, wheelY, -wz), size);
        root.AddComponent<PathWalkerCar>(w =>
        {
            w.pathOffset = new Vector3(0f, RideHeight, 0f);
            w.speedMax = m.Speed;
            w.speedAcceleration = 3f;
            w.body = body.Transform;
            w.wheelsFL = fl;
            w.wheelsFR = fr;
            w.wheelsR = rl;
            w.wheelsRearAddictional = [rr];
            w.wheelRotationFactor = 1f / m.Wheel;
        });
        root.AddComponent<MeshMerger>(mm => mm.material = Paint);
        root.AddComponent<MeshesToSkinnedMesh>(s => s.randomColor = true);
    }

    /// <summary>A wheel: a spinning pivot holding the tyre turned on its side.</summary>
    static Transform Wheel(SceneObject root, string name, Vector3 at, Vector3 size)
    {
        var pivot = new SceneObject(name);
        pivot.Transform.SetParent(root.Transform, false);
        pivot.Transform.LocalPosition = at;
        var tyre = Part(pivot, "Tyre", Vector3.Zero, size, Cube);
        tyre.Transform.LocalRotation = Rotation.Euler(0f, 0f, 0f);
        return pivot.Transform;
    }

    static SceneObject Part(SceneObject parent, string name, Vector3 at, Vector3 scale, Mesh mesh)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r => { r.SharedMesh = mesh; r.SharedMaterial = Paint; });
        return o;
    }

    static readonly Material TrainRed = new("TrainRed", new Color(0.75f, 0.12f, 0.1f));
    static readonly Material TrainDark = new("TrainDark", new Color(0.16f, 0.16f, 0.18f));
    static readonly Material TrainGlass = new("TrainGlass", new Color(0.55f, 0.75f, 0.9f));

    static void BuildTrain(SceneObject root)
    {
        root.AddComponent<RigidBody>(b => b.Mass = 40000f);
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(3.2f, 3.6f, 18f); c.Center = new Vector3(0f, 0.6f, 0f); });
        Coloured(root, "Body", new Vector3(0f, 0.6f, 0f), new Vector3(3.2f, 3.2f, 18f), TrainRed);
        Coloured(root, "Roof", new Vector3(0f, 2.35f, 0f), new Vector3(2.8f, 0.3f, 17.4f), TrainDark);
        Coloured(root, "Windows", new Vector3(0f, 1.3f, 0f), new Vector3(3.3f, 0.9f, 15f), TrainGlass);
        Coloured(root, "Front", new Vector3(0f, 1.3f, 9.02f), new Vector3(2.6f, 1f, 0.1f), TrainGlass);
        Coloured(root, "Bogies", new Vector3(0f, -1.3f, 0f), new Vector3(2.4f, 0.8f, 14f), TrainDark);
        root.AddComponent<PathWalkerTrain>(w =>
        {
            w.pathOffset = new Vector3(0f, 1.8f, 0f);
            w.speedMax = 16f;
            w.speedAcceleration = 2f;
            w.minVehicleDistance = 14f;
            w.stopForce = 25f;
        });
    }

    static void Coloured(SceneObject root, string name, Vector3 at, Vector3 scale, Material material) =>
        Part(root, name, at, scale, Cube).GetComponent<MeshRenderer>()!.SharedMaterial = material;

    /// <summary>The cars of the database that drive in traffic (by list index): everyday cars, not the tank or the police.</summary>
    public static readonly int[] PhysicsCarIndices = [1, 2, 3, 5, 6, 9];

    /// <summary>A database car driven by the traffic driver instead of the player; null when the database has no such car.</summary>
    public static ObjectTemplate? PhysicsCar(int index)
    {
        var cars = Vehicles.Cars.I?.playerCars ?? [];
        if (index < 0 || index >= cars.Length || cars[index].Template is not { } template) return null;
        return template.With("PhysicsTraffic" + cars[index].carName, root => root.AddComponent<PathWalkerCarDynamic>(d =>
        {
            d.maxSpeed = 45f;
            d.nodepassDistance = 9f;
            d.maxWanderDistance = 1.2f;
            d.takeOverFromPlayer = true;
        }));
    }

    /// <summary>Id of the police car in the car database.</summary>
    public const int PoliceCarId = 32;

    /// <summary>
    /// The police car of the traffic: the database's police car on the simple controller and wheels, walking the
    /// roads like any traffic car until the player's car touches it, then chasing under its own driver with its
    /// roof lamps flashing. Null when the database or the body styles lack it.
    /// </summary>
    public static ObjectTemplate? PoliceCar()
    {
        var car = Vehicles.Cars.I?.GetPlayerCar(PoliceCarId);
        var bodies = CarBodies.I;
        if (car == null || car.saveID != PoliceCarId || bodies == null) return null;
        var style = bodies.Style(car.bodyStyle);
        var tuning = bodies.Tuning(style, car.typeCar);
        var paint = style.paint ?? new Color(0.92f, 0.92f, 0.95f);
        return new ObjectTemplate("TrafficPolice", root =>
        {
            CarTemplateBuilder.Build(root, style.shape!, tuning, car, paint, lightBar: true, chaser: true);
            root.AddComponent<DrivingAI>(d => d.Enabled = false);
            // Walks with its wheels on the road: the car's origin is at the bottom of its tyres.
            root.AddComponent<PathWalkerCar>(w => { w.pathOffset = new Vector3(0f, 0.05f, 0f); w.speedMax = 10f; w.speedAcceleration = 3f; });
            var siren = Siren(root);
            root.AddComponent<PathWalkerCarDynamicPolice>(p => p.activeOnDynamic = siren);
        });
    }

    /// <summary>The flashing of the roof lamps and a coloured glow over the car, off until the chase.</summary>
    static SceneObject Siren(SceneObject root)
    {
        var bar = root.Transform.Find("Chassis/BodyModel/LightBar");
        var siren = new SceneObject("Siren");
        siren.Transform.SetParent(root.Transform, false);
        siren.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        var glow = siren.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Range = 14f; l.Intensity = 2.5f; });
        siren.AddComponent<SirenLights>(s => { s.red = bar?.Find("Red")?.Owner; s.blue = bar?.Find("Blue")?.Owner; s.glow = glow; });
        siren.SetActive(false);
        return siren;
    }
}
