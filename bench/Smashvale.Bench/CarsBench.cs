/*
 * Measures what a frame costs with 8 and then 32 of the game's own cars under scripted control.
 * Each Measure call boots a fresh host, registers the car data before loading templates, builds a
 * walled arena and sets the cars out in a grid. Its local function Drive writes the inputs and
 * runs one frame; it serves first as warm-up and then as the timed work. The environment variables
 * APART, OFF and STILL change the set-up.
 */
using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Vehicles;

namespace Smashvale.Bench;

/// <summary>Driven cars on a walled arena floor: the median time and allocation of a frame that runs one physics step.</summary>
public sealed class CarsBench : IBenchMode
{
    public string Name => "cars";

    /// <summary>
    /// Used in rotation: 8 cars take each model once, 32 take each four times.
    /// </summary>
    static readonly string[] Templates =
        ["Cars/Sedan/Boulevard", "Cars/Hatchback/Rookie", "Cars/Coupe/Streak", "Cars/Muscle/Bullhorn", "Cars/Pickup/Farmhand", "Cars/Van/Brick", "Cars/Truck/Juggernaut", "Cars/Police/Patrol"];

    public void Run(string[] args)
    {
        Measure(8, quiet: true); // the first field in a process runs code not yet compiled: measured, it read 2–4× slow
        foreach (int n in new[] { 8, 32 }) Measure(n);
    }

    /// <summary>
    /// With quiet set, the same work is done in full and only the printed line is left out.
    /// </summary>
    static void Measure(int count, bool quiet = false)
    {
        const int warmupFrames = 200, frames = 600;
        using var host = new HeadlessHost();
        Cars.InitializeFromDefault();
        CarTemplates.Register();
        BuildArena(80f);
        new SceneObject("Skidmarks").AddComponent<VCK_Skidmarks>();
        var cars = new VCK_CarControllerV3[count];
        // Smallest square grid that holds the field: 3 a side for 8 cars, 6 for 32.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            float spread = Environment.GetEnvironmentVariable("APART") != null ? 60f : 9f;
            // For 8 cars at a spacing of 9, car 0 stands at x = z = -13.5 and car 2 at x = 4.5.
            var at = new Vector3((i % side - side * 0.5f) * spread, 0.2f, (i / side - side * 0.5f) * spread);
            var template = host.World.Resources.LoadTemplate(Templates[i % Templates.Length])!;
            cars[i] = template.Instantiate<VCK_CarControllerV3>(host.World, at, Rotation.Euler(0f, i * 37f, 0f));
            cars[i].canControl = true;
            // Codes are looked for anywhere in the text, so they combine: "sh,ar" turns off the
            // steering helper and zeroes both anti-roll values.
            var off = Environment.GetEnvironmentVariable("OFF") ?? "";
            if (off.Contains("sh")) cars[i].steeringHelper = false;
            if (off.Contains("th")) cars[i].tractionHelper = false;
            if (off.Contains("esp")) cars[i].ESP = false;
            if (off.Contains("ar")) { cars[i].antiRollFrontHorizontal = 0; cars[i].antiRollRearHorizontal = 0; }
        }
        // Shared by warm-up and timed frames, so the wandering targets carry on without a jump:
        // timing begins at t = 4.
        int frame = 0;
        // Inputs are written before the frame that uses them, and working them out is part of the
        // measured time.
        void Drive()
        {
            float t = frame++ * 0.02f;
            for (int i = 0; i < cars.Length; i++)
            {
                var c = cars[i];
                // Steer toward a point that wanders round the arena, so the field turns, brakes and meets.
                var target = new Vector3(MathF.Sin(t * 0.21f + i) * 50f, 0f, MathF.Cos(t * 0.17f + 2f * i) * 50f);
                var local = c.Transform.InverseTransformPoint(target);
                // Full lock is reached once the target is about 38 degrees off the nose (0.67 rad
                // × 1.5 = 1).
                c.steerInput = Math.Clamp(MathF.Atan2(local.X, local.Z) * 1.5f, -1f, 1f);
                c.gasInput = Environment.GetEnvironmentVariable("STILL") != null ? 0f : c.speed < 70f ? 1f : 0.2f;
                // Brakes when a fast car's target lies more to the side than ahead or behind:
                // local (30, 0, 10) at speed 50 gives 0.6.
                c.brakeInput = MathF.Abs(local.X) > MathF.Abs(local.Z) && c.speed > 40f ? 0.6f : 0f;
            }
            host.Frame(0.02f);
        }
        for (int i = 0; i < warmupFrames; i++) Drive();
        var (times, allocated) = BenchStats.TimeFrames(frames, Drive);
        if (quiet) return;
        Console.WriteLine($"bench cars cars={count} median_step_ms={BenchStats.Median(times):F3} alloc_bytes_per_step={allocated}");
    }

    /// <summary>A square floor with a wall round it.</summary>
    static void BuildArena(float half)
    {
        // One unit thick and centred at -0.5, so its top is at y = 0. The extra 20 in width
        // carries it under and past the walls.
        var floor = new SceneObject("ArenaFloor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => { b.Size = new Vector3(half * 2f + 20f, 1f, half * 2f + 20f); b.Material = new PhysicsMaterial("Asphalt"); });
        for (int i = 0; i < 4; i++)
        {
            var wall = new SceneObject("Wall" + i);
            float a = i * 90f;
            // One wall pose, turned about the centre by 0, 90, 180 and 270 degrees; position and
            // rotation share the angle, so each wall lies along its edge.
            wall.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, 1f, half), Rotation.Euler(0f, a, 0f)), Rotation.Euler(0f, a, 0f));
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(half * 2f, 2f, 1f));
        }
    }
}
