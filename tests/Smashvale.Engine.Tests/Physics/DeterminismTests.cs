/*
 * Checks that the simulation repeats itself bit for bit. One run builds an arena, six cars and a
 * crate, lets scripted drivers steer the cars into each other for 1500 steps, and folds every pose
 * after each step into one hash. The test does this twice in fresh worlds and compares the hashes,
 * so a difference in any step shows. Nothing in the script may depend on time or unseeded chance.
 */
using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>Drives its car by a fixed script: full throttle at the arena's centre, steering by the step count.</summary>
    sealed class ScriptedDriver : Component
    {
        public TestCar Car = null!;
        public int Index;
        int step;

        protected internal override void OnPhysicsStep()
        {
            step++;
            var local = Car.Root.Transform.InverseTransformPoint(Vector3.Zero);
            // Bearing of the arena's centre in the car's own frame, in degrees: 0 is dead ahead,
            // positive towards its +X side.
            float aim = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
            // Up to 15 degrees of sway, shifted by the index so that the cars do not steer alike.
            float weave = 15f * MathF.Sin(step * 0.03f + Index);
            Car.Steer(Math.Clamp(aim + weave, -35f, 35f));
            // A cycle of 400 steps: forward for 300, then back for 100, which pulls crashed cars
            // apart for another run.
            Car.Drive(step % 400 < 300 ? 500f : -300f);
            // A car on its side or roof is rolled about its length, so it can go on driving.
            if (Car.Upright < 0.2f) Car.Body.AddTorque(Car.Root.Transform.Forward * 8000f);
        }
    }

    static ulong Run()
    {
        using var f = new PhysicsFixture();
        var floor = new SceneObject("Arena");
        const int n = 24;
        const float cell = 5f;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                verts.Add(new Vector3(x * cell - 60, 0.2f * MathF.Sin(x * 0.9f) * MathF.Cos(z * 0.7f), z * cell - 60));
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // Two triangles per cell, 25 vertices to a row: the first cell gives 0, 25, 1 and
                // 1, 25, 26.
                int a = z * (n + 1) + x;
                tris.AddRange([a, a + n + 1, a + 1, a + 1, a + n + 1, a + n + 2]);
            }
        floor.AddComponent<MeshCollider>(m => m.SetMesh([.. verts], [.. tris]));
        var cars = new List<TestCar>();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            // The cars stand on a ring of radius 20, each facing the centre: car 0 at x = 20 is
            // turned −90 degrees and looks along −X.
            var car = new TestCar(new Vector3(MathF.Cos(a) * 20f, 0.8f, MathF.Sin(a) * 20f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a - MathF.PI / 2f));
            car.Root.AddComponent<ScriptedDriver>(d => { d.Car = car; d.Index = i; });
            cars.Add(car);
        }
        var crate = f.Box("Crate", new Vector3(0, 0.5f, 0), mass: 50f);
        ulong hash = 14695981039346656037UL;
        int contacts = 0;
        for (int s = 0; s < 1500; s++)
        {
            f.Steps(1);
            contacts += f.Physics.ContactPairCount;
            foreach (var c in cars) hash = Mix(hash, c.Root.Transform.Position, c.Root.Transform.Rotation);
            hash = Mix(hash, crate.Transform.Position, crate.Transform.Rotation);
        }
        Assert.True(contacts > 100, "the cars must actually crash");
        return hash;
    }

    static ulong Mix(ulong h, Vector3 p, Quaternion q)
    {
        // Hashes the raw bits, not rounded values, so a difference in the last bit counts. The
        // order of values and calls matters too.
        foreach (float v in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
        {
            h ^= BitConverter.SingleToUInt32Bits(v);
            h *= 1099511628211UL;
        }
        return h;
    }

    [Fact]
    public void Two_runs_of_a_scripted_crash_give_the_same_poses_every_step()
    {
        ulong first = Run();
        ulong second = Run();
        Assert.Equal(first, second);
    }
}
