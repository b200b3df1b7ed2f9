/*
 * Checks that the car simulation repeats bit for bit. ScriptedDrive builds its own rig, drives
 * three different cars from inputs computed only from the frame count and the car's index, and
 * folds their poses and engine speeds into one hash. The test runs it to the end on its own
 * thread, then again on a new thread, and compares the two hashes.
 */
using System.Numerics;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Vehicles.Car;

public class DeterminismTests
{
    /// <summary>Three cars, 30 s of scripted gas, brake, steering, handbrake and nitro; the hash of every pose once a second.</summary>
    static ulong ScriptedDrive()
    {
        using var rig = new CarRig(skidmarks: true);
        string[] paths = [CarRig.MidRange, "Cars/Hatchback/Rookie", "Cars/Pickup/Farmhand"];
        var cars = paths.Select((p, i) => rig.Spawn(p, new Vector3(i * 6f, 0f, 0f), yaw: i * 10f)).ToArray();
        ulong hash = 14695981039346656037UL;
        int frame = 0;
        var travelled = new float[cars.Length];
        var last = cars.Select(c => c.Transform.Position).ToArray();
        rig.Run(30f, () =>
        {
            float t = frame++ * 0.02f;
            for (int i = 0; i < cars.Length; i++)
            {
                var c = cars[i];
                travelled[i] += Vector3.Distance(last[i], c.Transform.Position);
                last[i] = c.Transform.Position;
                c.gasInput = t % 7f < 5f ? 1f : 0f;
                c.brakeInput = t % 7f > 6f ? 1f : 0f;
                c.steerInput = MathF.Sin(t * (0.5f + 0.3f * i));
                c.handbrakeInput = t % 11f > 10.5f ? 1f : 0f;
                c.boostInput = t > 15f && i == 1 ? 2.5f : 1f;
            }
            // The count is already incremented here, so the first sample falls on the 50th step,
            // at 50 × 0.02 = 1 s.
            if (frame % 50 != 0) return;
            foreach (var c in cars)
            {
                var p = c.Transform.Position;
                var q = c.Transform.Rotation;
                // Raw bits go in without rounding, so even a last-bit drift in one float shows;
                // the order of cars and values is part of the hash.
                foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, c.engineRPM })
                    hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
        });
        // Cars that stood still would hash alike in both runs and prove nothing.
        Assert.All(travelled, d => Assert.True(d > 100f, $"every car drives ({d} m)"));
        return hash;
    }

    [Fact]
    public void A_scripted_30_second_drive_of_three_cars_ends_in_the_same_poses_in_two_independent_runs()
    {
        ulong first = ScriptedDrive();
        ulong second = 0;
        var thread = new Thread(() => second = ScriptedDrive());
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromMinutes(2)), "the second drive finishes");
        Assert.Equal(first, second);
    }
}
