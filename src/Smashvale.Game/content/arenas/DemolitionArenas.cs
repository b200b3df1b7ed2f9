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
        const float half = 60f;
        var track = Variant(parent, Names[0], out var kit, Rings(16f, 44f, 8));
        kit.Ground("Ground", new Vector2(half * 2f + 40f, half * 2f + 40f), ArenaTextures.Dirt, 8f, "Dirt");
        kit.SquareWalls("Wall", half, 3.5f, 1.5f, Concrete, ArenaTextures.Concrete);

        // The table-top in the middle: a low mound sloping up on every side.
        kit.Mound("DeckRamp", Vector3.Zero, 10f, 4f, 1.3f, Ramp, ArenaTextures.Chevrons);

        // Kickers on the outer ring, across the way cars circle.
        kit.Ramp("KickerN", new Vector3(-5f, 0f, 40f), 6f, 7f, 14f, 90f, Ramp, ArenaTextures.Chevrons);
        kit.Ramp("KickerS", new Vector3(5f, 0f, -40f), 6f, 7f, 14f, -90f, Ramp, ArenaTextures.Chevrons);
        kit.Ramp("KickerE", new Vector3(40f, 0f, 5f), 6f, 7f, 14f, 180f, Ramp, ArenaTextures.Chevrons);
        kit.Ramp("KickerW", new Vector3(-40f, 0f, -5f), 6f, 7f, 14f, 0f, Ramp, ArenaTextures.Chevrons);

        // Container stacks across each corner.
        int paint = 0;
        for (int c = 0; c < 4; c++)
        {
            float sx = c % 2 == 0 ? 1f : -1f, sz = c < 2 ? 1f : -1f;
            var corner = new Vector3(sx * 50f, 0f, sz * 50f);
            float yaw = sx * sz > 0 ? -45f : 45f;
            kit.Block("Container" + c + "a", corner + new Vector3(0f, 1.3f, 0f), new Vector3(12f, 2.6f, 2.5f), ContainerPaints[paint++ % 5], yaw, ArenaTextures.Steel, 3f);
            kit.Block("Container" + c + "b", corner + new Vector3(sx * 1.5f, 3.9f, sz * 1.5f), new Vector3(12f, 2.6f, 2.5f), ContainerPaints[paint++ % 5], yaw, ArenaTextures.Steel, 3f);
            kit.LightMast("Mast" + c, corner * 1.12f, 14f, Pole);
        }

        // Scrap piles against the walls: crushed car bodies on a solid heap too tall to climb.
        for (int p = 0; p < 6; p++)
        {
            float a = p * 60f + 30f;
            var at = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, a, 0f)) * 55.5f;
            kit.Block($"Heap{p}", at + new Vector3(0f, 0.8f, 0f), new Vector3(6f, 1.6f, 3f), new Color(0.36f, 0.3f, 0.26f), a + 90f, ArenaTextures.Steel, 3f);
            for (int k = 0; k < 3; k++)
                kit.Block($"Scrap{p}_{k}", at + new Vector3((k - 1) * 1.6f, 1.95f + (k % 2) * 0.5f, 0f), new Vector3(3.4f, 0.7f, 1.7f), ScrapPaints[(p + k) % 5], a + 90f + (k - 1) * 14f);
        }

        // Tyre walls across the corners of the middle ring, wide enough to read as a wall ahead.
        for (int t = 0; t < 4; t++)
        {
            float a = t * 90f + 45f;
            var at = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, a, 0f)) * 36f;
            kit.TyreWall("Tyres" + t, at, a + 90f, 5, 3, Rubber);
        }

        // Oil drums by the containers, sent flying when hit.
        for (int d = 0; d < 8; d++)
        {
            float sx = d % 2 == 0 ? 1f : -1f, sz = d % 4 < 2 ? 1f : -1f;
            var at = new Vector3(sx * (42f + d * 0.5f), 0.46f, sz * (45f - d));
            kit.Loose("Drum" + d, at, ArenaKit.Drum, Vector3.One, d % 3 == 0 ? new Color(0.1f, 0.35f, 0.6f) : new Color(0.7f, 0.15f, 0.1f), 25f, drum: true);
        }
        return track;
    }

    // ---------- the stadium ----------

    static TrackLoader.Track Stadium(Transform parent)
    {
        const float radius = 70f;
        var track = Variant(parent, Names[1], out var kit, Rings(18f, 50f, 8));
        kit.Ground("Ground", new Vector2(radius * 2f + 30f, radius * 2f + 30f), ArenaTextures.Tarmac, 10f, "Asphalt");
        kit.PolygonWalls("Wall", 8, radius, 2.2f, 1.2f, Concrete, ArenaTextures.Concrete);

        // Grandstands behind the walls, stepped and coloured.
        for (int i = 0; i < 8; i++)
        {
            float yaw = i * 45f;
            var outward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f));
            var seat = i % 2 == 0 ? new Color(0.2f, 0.35f, 0.75f) : new Color(0.8f, 0.2f, 0.2f);
            for (int step = 0; step < 4; step++)
                kit.Block($"Stand{i}_{step}", outward * (radius * 0.93f + 4f + step * 2.5f) + new Vector3(0f, 1.2f + step * 1.4f, 0f),
                    new Vector3(46f - step * 2f, 2.4f + step * 0.2f, 2.5f), ArenaKit.Darker(seat, 1f - step * 0.12f), yaw);
            kit.LightMast("Mast" + i, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw + 22.5f, 0f)) * (radius + 8f), 18f, Pole);
        }

        // The jump across the stadium: a launch ramp on the south side, a landing ramp on the north.
        kit.Ramp("Launch", new Vector3(0f, 0f, -56f), 8f, 10f, 15f, 0f, Ramp, ArenaTextures.Chevrons);
        kit.Ramp("Landing", new Vector3(0f, 0f, 56f), 8f, 12f, 12f, 180f, Ramp, ArenaTextures.Chevrons);
        kit.Ramp("BankEast", new Vector3(52f, 0f, 0f), 12f, 8f, 10f, 90f, Ramp, ArenaTextures.Chevrons);
        kit.Ramp("BankWest", new Vector3(-52f, 0f, 0f), 12f, 8f, 10f, -90f, Ramp, ArenaTextures.Chevrons);

        // Barrier chicanes on the diagonals and pillars between them.
        for (int i = 0; i < 4; i++)
        {
            float yaw = i * 90f + 45f;
            var outward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f));
            var side = Vector3.Transform(Vector3.UnitX, Rotation.Euler(0f, yaw, 0f));
            kit.Block("Barrier" + i + "a", outward * 40f + side * 4f + new Vector3(0f, 0.45f, 0f), new Vector3(7f, 0.9f, 0.8f), Concrete, yaw + 20f, ArenaTextures.Concrete, 2f);
            kit.Block("Barrier" + i + "b", outward * 46f - side * 4f + new Vector3(0f, 0.45f, 0f), new Vector3(7f, 0.9f, 0.8f), Concrete, yaw - 20f, ArenaTextures.Concrete, 2f);
            var pillarAt = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, i * 90f + 18f, 0f)) * 36f;
            kit.Block("Pillar" + i, pillarAt + new Vector3(0f, 2f, 0f), new Vector3(2f, 4f, 2f), new Color(0.25f, 0.45f, 0.75f), 0f, ArenaTextures.Concrete, 2f);
            kit.TyreWall("Tyres" + i, outward * 60f, yaw + 90f, 6, 3, Rubber);
        }

        // A small island in the middle with a crate pile to smash.
        kit.Block("Island", new Vector3(0f, 0.15f, 0f), new Vector3(6f, 0.3f, 6f), new Color(0.3f, 0.55f, 0.3f));
        for (int c = 0; c < 6; c++)
            kit.Loose("Crate" + c, new Vector3((c % 3 - 1) * 1.2f, 0.9f + (c / 3) * 1.1f, 0f), ArenaKit.Cube, new Vector3(1.1f), new Color(0.7f, 0.5f, 0.28f), 30f, drum: false);
        return track;
    }
}
