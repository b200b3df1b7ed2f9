using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Game.Match;

namespace Smashvale.Game.Content.Arenas;

/// <summary>
/// The demolition arenas, the track variants of the demolition scene: a walled dirt scrapyard with a
/// table-top in the middle and container stacks in the corners, and a tarmac stadium ringed by
/// grandstands with a jump across it and barrier chicanes. Both share the scene's ring of spawn points
/// round the middle and keep it clear.
/// </summary>
public static class DemolitionArenas
{
    public const float SpawnRadius = 24f;
    public const int SpawnPointCount = 12;
    /// <summary>Below this height a fallen car is put back on the first spawn point.</summary>
    public const float ResetHeight = -10f;

    /// <summary>The arenas' names, in variant order.</summary>
    public static readonly string[] Names = ["Scrapyard", "Stadium"];

    static readonly Color Concrete = new(0.85f, 0.85f, 0.83f);
    static readonly Color Rubber = new(0.13f, 0.13f, 0.14f);
    static readonly Color Ramp = new(0.95f, 0.95f, 0.95f);
    static readonly Color Pole = new(0.35f, 0.36f, 0.4f);
    static readonly Color[] ContainerPaints =
        [new(0.75f, 0.2f, 0.15f), new(0.15f, 0.4f, 0.7f), new(0.2f, 0.55f, 0.3f), new(0.85f, 0.55f, 0.15f), new(0.5f, 0.5f, 0.55f)];
    static readonly Color[] ScrapPaints =
        [new(0.55f, 0.2f, 0.18f), new(0.25f, 0.3f, 0.45f), new(0.5f, 0.45f, 0.2f), new(0.3f, 0.35f, 0.3f), new(0.45f, 0.42f, 0.4f)];

    /// <summary>Builds every variant under the loader (the first one shown) and the shared spawn points.</summary>
    public static TrackLoader Build(SceneObject loaderObject)
    {
        var loader = loaderObject.AddComponent<TrackLoader>();
        loader.tracks = [Scrapyard(loaderObject.Transform), Stadium(loaderObject.Transform)];
        loader.LoadTrack(0);
        SpawnRing();
        return loader;
    }

    /// <summary>Twelve points on a ring round the middle, each facing it.</summary>
    static Spawnpoints SpawnRing()
    {
        var obj = new SceneObject("Spawnpoints");
        var points = obj.AddComponent<Spawnpoints>();
        for (int i = 0; i < SpawnPointCount; i++)
        {
            float yaw = i * 360f / SpawnPointCount;
            var p = new SceneObject("Spawnpoint" + i);
            p.Transform.SetParent(obj.Transform, false);
            var outward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f));
            p.Transform.LocalPosition = outward * SpawnRadius + new Vector3(0f, 0.5f, 0f);
            p.Transform.LocalRotation = Rotation.Euler(0f, yaw + 180f, 0f);
        }
        return points;
    }

    static TrackLoader.Track Variant(Transform parent, string name, out ArenaKit kit, Vector3[] roaming)
    {
        var root = new SceneObject("Arena" + name);
        root.Transform.SetParent(parent, false);
        kit = new ArenaKit(root.Transform);
        var path = kit.Child("Waypoints", Vector3.Zero);
        path.AddComponent<WaypointGroup>();
        for (int i = 0; i < roaming.Length; i++)
        {
            var wp = new SceneObject("Waypoint" + i);
            wp.Transform.SetParent(path.Transform, false);
            wp.Transform.LocalPosition = roaming[i];
        }
        return new TrackLoader.Track { parts = [root], pathContainer = path.Transform };
    }

    static Vector3[] Rings(float inner, float outer, int each)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < each; i++)
        {
            float a = i * MathF.Tau / each;
            list.Add(new Vector3(MathF.Cos(a) * inner, 0f, MathF.Sin(a) * inner));
            float b = a + MathF.PI / each;
            list.Add(new Vector3(MathF.Cos(b) * outer, 0f, MathF.Sin(b) * outer));
        }
        return [.. list];
    }

    // ---------- the scrapyard ----------

    static TrackLoader.Track Scrapyard(Transform parent)
    {
        const float half = 46f, wallHeight = 3.5f;
        var track = Variant(parent, Names[0], out var kit, Rings(15f, 36f, 8));
        kit.Ground("Ground", new Vector2(half * 2f + 60f, half * 2f + 60f), ArenaTextures.Dirt, 8f, "Dirt");
        kit.SquareWalls("Wall", half, wallHeight, 1.5f, Concrete, ArenaTextures.Concrete);

        // The table-top in the middle: a low mound sloping up on every side.
        kit.Mound("DeckRamp", Vector3.Zero, 10f, 4f, 1.3f, Ramp, ArenaTextures.Chevrons);

        // Bumps on the outer ring that throw a car that hits them fast.
        for (int b = 0; b < 4; b++)
            kit.Mound("Kicker" + b, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, b * 90f, 0f)) * 33f, 5f, 1.2f, 1.4f, Ramp, ArenaTextures.Chevrons);

        // Rows of containers across the corners close them off, so no car is caught in one.
        int paint = 0;
        for (int c = 0; c < 4; c++)
        {
            float sx = c % 2 == 0 ? 1f : -1f, sz = c < 2 ? 1f : -1f;
            var corner = new Vector3(sx * 38f, 0f, sz * 38f);
            float yaw = sx * sz > 0 ? 45f : -45f;
            var inward = Vector3.Normalize(new Vector3(-sx, 0f, -sz));
            kit.Block("Container" + c + "a", corner + new Vector3(0f, 1.3f, 0f), new Vector3(24f, 2.6f, 2.5f), ContainerPaints[paint++ % 5], yaw, ArenaTextures.Steel, 3f);
            kit.Block("Container" + c + "b", corner - inward * 0.6f + new Vector3(0f, 3.9f, 0f), new Vector3(12f, 2.6f, 2.5f), ContainerPaints[paint++ % 5], yaw, ArenaTextures.Steel, 3f);
            kit.LightMast("Mast" + c, corner * 1.32f, 15f, Pole);
            // Oil drums stood in front of the containers, sent flying when hit.
            for (int d = 0; d < 2; d++)
            {
                var along = Vector3.Transform(Vector3.UnitX, Rotation.Euler(0f, yaw, 0f));
                var at = corner + inward * 2.2f + along * (d == 0 ? -4f : 4.5f) + new Vector3(0f, 0.46f, 0f);
                kit.Loose($"Drum{c}_{d}", at, ArenaKit.Drum, Vector3.One, d == 0 ? new Color(0.1f, 0.35f, 0.6f) : new Color(0.7f, 0.15f, 0.1f), 25f, drum: true);
            }
        }

        // Scrap heaped high behind the walls: crushed bodies stacked over the top.
        for (int p = 0; p < 6; p++)
        {
            float a = p * 60f + 30f;
            var rot = Rotation.Euler(0f, a, 0f);
            var outward = Vector3.Transform(Vector3.UnitZ, rot);
            var side = Vector3.Transform(Vector3.UnitX, rot);
            float wall = half / MathF.Max(MathF.Abs(outward.X), MathF.Abs(outward.Z));
            var at = outward * (wall + 5f);
            for (int k = 0; k < 7; k++)
                kit.Decor($"Scrap{p}_{k}", at + side * ((k % 3 - 1) * 2.4f) + outward * ((k % 2) * 1.5f) + new Vector3(0f, 0.5f + k * 0.75f, 0f),
                    new Vector3(3.4f, 0.75f, 1.7f), ScrapPaints[(p + k) % 5], a + 90f + (k % 3 - 1) * 16f);
        }

        // Tyres lining the walls, as tall as the wall behind them.
        for (int t = 0; t < 4; t++)
        {
            float yaw = t * 90f;
            var outward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f));
            var side = Vector3.Transform(Vector3.UnitX, Rotation.Euler(0f, yaw, 0f));
            kit.TyreWall("Tyres" + t + "a", outward * (half - 0.5f) + side * 14f, yaw, 6, 3, Rubber, wallHeight);
            kit.TyreWall("Tyres" + t + "b", outward * (half - 0.5f) - side * 14f, yaw, 6, 3, Rubber, wallHeight);
        }
        return track;
    }

    // ---------- the stadium ----------

    static TrackLoader.Track Stadium(Transform parent)
    {
        const float radius = 56f, wallHeight = 2.2f;
        var track = Variant(parent, Names[1], out var kit, Rings(16f, 40f, 8));
        kit.Ground("Ground", new Vector2(radius * 2f + 40f, radius * 2f + 40f), ArenaTextures.Tarmac, 10f, "Asphalt");
        kit.PolygonWalls("Wall", 8, radius, wallHeight, 1.2f, Concrete, ArenaTextures.Concrete);

        // Grandstands behind the walls, stepped and coloured.
        for (int i = 0; i < 8; i++)
        {
            float yaw = i * 45f;
            var outward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f));
            var seat = i % 2 == 0 ? new Color(0.2f, 0.35f, 0.75f) : new Color(0.8f, 0.2f, 0.2f);
            for (int step = 0; step < 4; step++)
                kit.Block($"Stand{i}_{step}", outward * (radius * 0.93f + 4f + step * 2.5f) + new Vector3(0f, 1.2f + step * 1.4f, 0f),
                    new Vector3(38f - step * 2f, 2.4f + step * 0.2f, 2.5f), ArenaKit.Darker(seat, 1f - step * 0.12f), yaw);
            kit.LightMast("Mast" + i, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw + 22.5f, 0f)) * (radius + 8f), 18f, Pole);
            // Tyres along every other stretch of wall.
            if (i % 2 == 1) kit.TyreWall("Tyres" + i, outward * (radius * MathF.Cos(MathF.PI / 8f) - 0.5f), yaw, 8, 3, Rubber, wallHeight);
        }

        // The jump across the stadium: a launch table on the south side, a landing slope on the north.
        kit.Jump("Launch", new Vector3(0f, 0f, -48f), 10f, 6f, 10f, 2.4f, 0f, Ramp, ArenaTextures.Chevrons);
        kit.Jump("Landing", new Vector3(0f, 0f, 48f), 10f, 6f, 13f, 2.4f, 180f, Ramp, ArenaTextures.Chevrons);
        kit.Mound("BumpEast", new Vector3(38f, 0f, 0f), 5.5f, 1.5f, 1.3f, Ramp, ArenaTextures.Chevrons);
        kit.Mound("BumpWest", new Vector3(-38f, 0f, 0f), 5.5f, 1.5f, 1.3f, Ramp, ArenaTextures.Chevrons);

        // Barrier chicanes on the diagonals, tall enough for a driver to see, and pillars between them.
        for (int i = 0; i < 4; i++)
        {
            float yaw = i * 90f + 45f;
            var outward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f));
            var side = Vector3.Transform(Vector3.UnitX, Rotation.Euler(0f, yaw, 0f));
            kit.Block("Barrier" + i + "a", outward * 32f + side * 4f + new Vector3(0f, 0.8f, 0f), new Vector3(7f, 1.6f, 0.9f), Concrete, yaw + 20f, ArenaTextures.Concrete, 2f);
            kit.Block("Barrier" + i + "b", outward * 38f - side * 4f + new Vector3(0f, 0.8f, 0f), new Vector3(7f, 1.6f, 0.9f), Concrete, yaw - 20f, ArenaTextures.Concrete, 2f);
            var pillarAt = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, i * 90f + 18f, 0f)) * 29f;
            kit.Block("Pillar" + i, pillarAt + new Vector3(0f, 2f, 0f), new Vector3(2f, 4f, 2f), new Color(0.25f, 0.45f, 0.75f), 0f, ArenaTextures.Concrete, 2f);
        }

        // A small island in the middle with a crate pile to smash.
        kit.Block("Island", new Vector3(0f, 0.15f, 0f), new Vector3(6f, 0.3f, 6f), new Color(0.3f, 0.55f, 0.3f));
        for (int c = 0; c < 6; c++)
            kit.Loose("Crate" + c, new Vector3((c % 3 - 1) * 1.2f, 0.9f + (c / 3) * 1.1f, 0f), ArenaKit.Cube, new Vector3(1.1f), new Color(0.7f, 0.5f, 0.28f), 30f, drum: false);
        return track;
    }
}
