/*
 * Builds the static scene that benchmark cars crash about in. Build fills one pair of vertex and
 * index lists with a wavy grid, AddWalls appends the walls to the same lists, and only then does
 * the whole become a single mesh collider. Props are scattered afterwards with numbers from the
 * caller's rng, so the same seed and prop count give the same layout.
 */
using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Bench;

/// <summary>A walled demolition arena: a bumpy triangle-mesh floor, mesh walls and static props.</summary>
internal static class BenchArena
{
    public const float HalfSize = 80f;

    public static void Build(Random rng, int props)
    {
        const int cells = 64;
        float cell = HalfSize * 2f / cells;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // One more vertex than cells each way closes the far edges: 65 × 65 = 4225 vertices, 2.5
        // apart, from -80 to 80.
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float px = -HalfSize + x * cell, pz = -HalfSize + z * cell;
                float y = 0.15f * MathF.Sin(px * 0.21f) * MathF.Cos(pz * 0.17f);
                verts.Add(new Vector3(px, y, pz));
            }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Corners of one cell, as indices into rows of 65: x = 0, z = 1 gives a = 65, b =
                // 66, c = 130, d = 131.
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                tris.AddRange([a, c, b, b, c, d]);
            }
        AddWalls(verts, tris);
        var floor = new SceneObject("Arena") { Layer = PhysicsLayers.Ground };
        floor.AddComponent<MeshCollider>(m => m.SetMesh([.. verts], [.. tris]));

        for (int i = 0; i < props; i++)
        {
            var prop = new SceneObject("Prop" + i) { Layer = PhysicsLayers.Default };
            Vector3 at;
            // Draws again until the spot is at least 25 from the centre, which stays clear; a
            // retry uses up two more random numbers.
            do at = new Vector3(Next(rng, -HalfSize + 5, HalfSize - 5), 0, Next(rng, -HalfSize + 5, HalfSize - 5));
            while (at.Length() < 25f);
            var size = new Vector3(Next(rng, 0.6f, 2.5f), Next(rng, 0.6f, 3f), Next(rng, 0.6f, 2.5f));
            // Raised by half its height, so the prop's base lies at y = 0 whatever its size.
            prop.Transform.SetPositionAndRotation(at + new Vector3(0, size.Y * 0.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, Next(rng, 0, 3f)));
            if (i % 5 == 0)
                prop.AddComponent<ConvexHullCollider>(h => h.Points =
                [
                    new(-size.X / 2, -size.Y / 2, -size.Z / 2), new(size.X / 2, -size.Y / 2, -size.Z / 2),
                    new(-size.X / 2, -size.Y / 2, size.Z / 2), new(size.X / 2, -size.Y / 2, size.Z / 2),
                    new(0, size.Y / 2, 0),
                ]);
            else prop.AddComponent<BoxCollider>(b => b.Size = size);
        }
    }

    /// <summary>Four inward-facing wall quads around the floor.</summary>
    static void AddWalls(List<Vector3> verts, List<int> tris)
    {
        const float h = 4f, s = HalfSize;
        (Vector3 a, Vector3 b)[] edges = [(new(-s, 0, -s), new(s, 0, -s)), (new(s, 0, -s), new(s, 0, s)), (new(s, 0, s), new(-s, 0, s)), (new(-s, 0, s), new(-s, 0, -s))];
        foreach (var (a, b) in edges)
        {
            // Read before the corners are added, so the indices skip the floor's vertices: the
            // first wall starts at 4225.
            int i = verts.Count;
            // The wall starts at -1, below the floor's lowest possible dip of -0.15, which leaves
            // no gap under it.
            verts.AddRange([a with { Y = -1f }, b with { Y = -1f }, a with { Y = h }, b with { Y = h }]);
            // Front faces point into the arena (clockwise seen from inside).
            tris.AddRange([i, i + 2, i + 1, i + 1, i + 2, i + 3]);
        }
    }

    public static float Next(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
