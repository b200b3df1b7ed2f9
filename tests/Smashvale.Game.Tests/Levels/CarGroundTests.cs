using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Core;
using Smashvale.Game.Levels;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Levels;

/// <summary>
/// The wheels' ground probe against the real levels: on every demolition arena and race track a car dropped at a
/// few of its points settles on its four wheels at its ride height and drives off on them, never through the ground.
/// </summary>
public sealed class CarGroundTests
{
    public static TheoryData<string, string> Levels() => new()
    {
        { "TracksDemolition", "Scrapyard" },
        { "TracksDemolition", "Stadium" },
        { "TracksRacing", "HarbourRing" },
        { "TracksRacing", "CanyonTwist" },
        { "TracksRacing", "QuarryRun" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_car_settles_on_its_wheels_and_drives_on_them(string container, string variant)
    {
        using var host = new HeadlessHost();
        GameSettings.InitializeFromDefault();
        Cars.InitializeFromDefault();
        CarTemplates.Register();
        var built = LevelBuilder.Build(container)!;
        built.Loader!.LoadTrack(Array.IndexOf(built.Data.variants, variant));
        var level = LevelBuilder.Load(variant)!;
        host.Frame(0.02f);

        var entry = Cars.I!.playerCars.First(c => c.bodyStyle != "Tank");
        var failures = new List<string>();
        foreach (var (at, heading) in Starts(level))
        {
            Assert.True(Physics.Raycast(at + new Vector3(0f, 30f, 0f), -Vector3.UnitY, out var ground, 60f, PhysicsLayers.AllLayers), $"{variant}: no ground at {at}");
            var car = entry.Template!.Instantiate<VCK_CarControllerV3>(host.World, ground.Point + new Vector3(0f, 0.6f, 0f), Rotation.Euler(0f, heading, 0f));
            car.canControl = true;
            for (int i = 0; i < 100; i++) host.Frame(0.02f);
            // The car's origin is at the base of its wheels: at rest it sits on the ground, not in it.
            float rest = car.Transform.Position.Y - ground.Point.Y;
            int grounded = car.allWheelColliders.Count(w => w.isGrounded);
            if (grounded != 4 || rest < -0.1f || rest > 0.3f || car.rigid.Velocity.Length() > 0.3f)
                failures.Add($"at {at}: settled with {grounded} wheels down, {rest:0.00} m above the ground, moving {car.rigid.Velocity.Length():0.00} m/s");

            var start = car.Transform.Position;
            int airborneSteps = 0;
            for (int i = 0; i < 150; i++)
            {
                car.gasInput = 0.6f;
                car.steerInput = 0f;
                host.Frame(0.02f);
                if (car.allWheelColliders.Count(w => w.isGrounded) < 2) airborneSteps++;
                if (car.Transform.Position.Y < ground.Point.Y - 0.5f) { failures.Add($"from {at}: fell through the ground at {car.Transform.Position}"); break; }
            }
            float driven = Vector3.Distance(start, car.Transform.Position);
            if (driven < 10f || airborneSteps > 30)
                failures.Add($"from {at}: drove {driven:0.0} m with fewer than two wheels down for {airborneSteps} steps");
            host.World.Destroy(car.Owner);
            host.Frame(0.02f);
        }
        Assert.True(failures.Count == 0, $"{variant}:\n" + string.Join("\n", failures));
    }

    /// <summary>A few roaming points of an arena, or the first waypoints of a track heading along its route.</summary>
    static IEnumerable<(Vector3 at, float heading)> Starts(LevelData level)
    {
        if (level.routes.Length > 0)
        {
            var w = level.routes[0].waypoints;
            for (int i = 0; i < Math.Min(4, w.Length - 1); i++)
            {
                var along = w[i + 1].at - w[i].at;
                yield return (w[i].at, MathF.Atan2(along.X, along.Z) * 180f / MathF.PI);
            }
            yield break;
        }
        var points = level.roamingPoints;
        Assert.NotEmpty(points);
        for (int i = 0; i < Math.Min(4, points.Length); i++)
        {
            // Head for the arena's middle, so the run stays on open ground.
            var toCentre = -points[i];
            yield return (points[i], MathF.Atan2(toCentre.X, toCentre.Z) * 180f / MathF.PI);
        }
    }
}
