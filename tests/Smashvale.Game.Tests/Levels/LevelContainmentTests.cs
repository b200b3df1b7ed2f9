using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Core;
using Smashvale.Game.Levels;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Levels;

/// <summary>
/// Outside a match nothing puts a fallen car back, so a level itself must keep every car in: cars are
/// launched at top speed with nitro off every ramp, bump and bank of every level, and must stay on the
/// level's ground inside its bounds.
/// </summary>
public sealed class LevelContainmentTests
{
    /// <summary>Seconds a launched car is watched: long enough to fly, land and bounce off a wall.</summary>
    const float Watch = 7f;
    /// <summary>How far before a ramp's foot the car starts at most, already up to speed, and the least room it needs.</summary>
    const float RunUp = 18f, LeastRunUp = 3f;
    /// <summary>Launch speeds as shares of the car's top speed: flat out, and slower throws that fly flatter and shorter.</summary>
    static readonly float[] Speeds = [1f, 0.65f, 0.4f];
    /// <summary>
    /// How far past the bounds line a car's origin may be while it is still pressed into the wall or fence there:
    /// a hit at top speed sinks the nose into the fence for a step before the contact pushes it back.
    /// </summary>
    const float WallDepth = 1f;

    /// <summary>The levels and variants a car can drive in, each with the level that holds its bounds.</summary>
    public static TheoryData<string, string?> Levels() => new()
    {
        { "DrivingArena", null },
        { "TuningStrip", null },
        { "TracksDemolition", "Scrapyard" },
        { "TracksDemolition", "Stadium" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_car_leaves_a_level_off_any_ramp_at_top_speed_with_nitro(string levelName, string? variant)
    {
        using var host = new HeadlessHost();
        GameSettings.InitializeFromDefault();
        Cars.InitializeFromDefault();
        CarTemplates.Register();
        var built = LevelBuilder.Build(levelName)!;
        var level = built.Data;
        if (variant != null)
        {
            int index = Array.IndexOf(level.variants, variant);
            built.Loader!.LoadTrack(index);
            level = LevelBuilder.Load(variant)!;
        }
        var bounds = Bounds(level);
        Assert.True(bounds.X > 0f && bounds.Y > 0f, $"{level.name} names its bounds");
        AssertGroundUnder(level.name, bounds);

        var fastest = Cars.I!.playerCars.Where(c => c.bodyStyle != "Tank")
            .MaxBy(c => CarBodies.I!.Tuning(CarBodies.I.Style(c.bodyStyle), c.typeCar).MaxSpeed)!;
        var failures = new List<string>();
        int launches = 0;
        foreach (var (name, foot, heading) in Launches(Pieces(level)))
            foreach (var share in Speeds)
            {
                if (Launch(host, fastest, foot, heading, share) is not { } car) continue;
                launches++;
                var worst = Watched(host, car, bounds);
                if (worst != null) failures.Add($"{name} heading {heading:0}° at {share:P0} of top speed: {worst}");
                host.World.Destroy(car.Owner);
                host.Frame(0.02f);
            }
        Assert.True(launches > 0 || level.name == "TuningStrip", $"{level.name}: no car was launched");
        Assert.True(failures.Count == 0, $"{level.name}: cars left the level\n" + string.Join("\n", failures));
    }

    /// <summary>The pieces of a level and of what it includes.</summary>
    static IEnumerable<LevelPiece> Pieces(LevelData level)
    {
        foreach (var include in level.includes)
            foreach (var p in Pieces(LevelBuilder.Load(include)!)) yield return p;
        foreach (var p in level.pieces) yield return p;
    }

    /// <summary>The bounds of the level, else of the first level it includes that names them.</summary>
    static Vector2 Bounds(LevelData level)
    {
        if (level.bounds != Vector2.Zero) return level.bounds;
        foreach (var include in level.includes)
            if (Bounds(LevelBuilder.Load(include)!) is { X: > 0f } b) return b;
        return Vector2.Zero;
    }

    static void AssertGroundUnder(string level, Vector2 bounds)
    {
        // Straight down from every point of the bounds, and a little beyond them, there is ground.
        for (float x = -bounds.X - 2f; x <= bounds.X + 2f; x += 4f)
            for (float z = -bounds.Y - 2f; z <= bounds.Y + 2f; z += 4f)
                Assert.True(Physics.Raycast(new Vector3(x, 60f, z), -Vector3.UnitY, out _, 80f, PhysicsLayers.AllLayers), $"{level}: no ground under ({x}, {z})");
    }

    /// <summary>Where a car starts and which way it heads for every piece a car can be thrown off.</summary>
    static IEnumerable<(string name, Vector3 foot, float heading)> Launches(IEnumerable<LevelPiece> pieces)
    {
        foreach (var p in pieces)
        {
            switch (p.kind)
            {
                case "plank" or "wedge" or "jump":
                    yield return (p.name, p.at, p.yaw);
                    break;
                case "mound":
                    for (int d = 0; d < 8; d++)
                    {
                        float heading = d * 45f;
                        yield return (p.name, p.at - Ahead(heading) * p.baseHalf, heading);
                    }
                    break;
                case "block" when p.euler is { } e && (MathF.Abs(e.X) > 1f || MathF.Abs(e.Z) > 1f):
                    // A bank: driven at across its slope from either side, and along it.
                    var across = Vector3.Transform(Vector3.UnitX, Rotation.Euler(0f, p.yaw + e.Y, 0f));
                    float yawAcross = MathF.Atan2(across.X, across.Z) * 180f / MathF.PI;
                    float reach = MathF.Max(p.size.X, p.size.Z) / 2f;
                    yield return (p.name, p.at - across * (p.size.X / 2f), yawAcross);
                    yield return (p.name, p.at + across * (p.size.X / 2f), yawAcross + 180f);
                    yield return (p.name + " (diagonal)", p.at - across * (p.size.X / 2f) - Ahead(yawAcross - 90f) * reach * 0.5f, yawAcross - 35f);
                    yield return (p.name + " (diagonal)", p.at - across * (p.size.X / 2f) + Ahead(yawAcross - 90f) * reach * 0.5f, yawAcross + 35f);
                    break;
            }
        }
    }

    static Vector3 Ahead(float heading) => Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, heading, 0f));

    /// <summary>
    /// The car on the ground up to <see cref="RunUp"/> before the foot (short of anything in the way), heading for
    /// it at a share of its top speed, gas down and nitro full on; null when there is no room for a run-up.
    /// </summary>
    static VCK_CarControllerV3? Launch(HeadlessHost host, PlayerCar entry, Vector3 foot, float heading, float share)
    {
        var back = -Ahead(heading);
        float room = RunUp;
        if (Physics.Raycast(foot + new Vector3(0f, 0.8f, 0f) + back * 0.5f, back, out var hit, RunUp + 4f, PhysicsLayers.AllLayers))
            room = MathF.Min(RunUp, hit.Distance - 4f);
        if (room < LeastRunUp) return null;
        var start = foot + back * room;
        start.Y = 0.4f;
        var car = entry.Template!.Instantiate<VCK_CarControllerV3>(host.World, start, Rotation.Euler(0f, heading, 0f));
        car.canControl = true;
        host.Frame(0.02f);
        car.rigid.Velocity = Ahead(heading) * (share * car.maxspeed / 3.6f);
        car.boostMax = car.boostCur = 1e6f;
        return car;
    }

    /// <summary>Drives the car flat out for <see cref="Watch"/> seconds; the first way it left the level, or null.</summary>
    static string? Watched(HeadlessHost host, VCK_CarControllerV3 car, Vector2 bounds)
    {
        for (int i = 0; i < Watch / 0.02f; i++)
        {
            car.gasInput = 1f;
            car.boostInput = DrivingInput.BoostMultiplier;
            car.steerInput = 0f;
            host.Frame(0.02f);
            var p = car.Transform.Position;
            if (MathF.Abs(p.X) > bounds.X + WallDepth || MathF.Abs(p.Z) > bounds.Y + WallDepth) return $"out over the walls at {p} ({car.speed:0} km/h)";
            if (p.Y < -1f) return $"through the ground at {p}";
        }
        return null;
    }
}
