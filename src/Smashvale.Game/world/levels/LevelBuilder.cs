using System.Numerics;
using Smashvale.Engine.Assets;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Match;
using Smashvale.Game.Meshes;

namespace Smashvale.Game.Levels;

/// <summary>What a level built: its data, the track loader of its variants and its spawn points (each when it has them).</summary>
public sealed record BuiltLevel(LevelData Data, TrackLoader? Loader, Spawnpoints? Spawns)
{
    /// <summary>The road and rail graphs, stop zones and lights of a free-drive map; null for a level without them.</summary>
    public RoadGraphBuilder.Built? Traffic { get; init; }
}

/// <summary>
/// Builds a level file into the current world: its included levels first, then its light, its pieces,
/// its roaming points, route and checkpoints, its variants under a track loader (the first one shown) and
/// its spawn points. Every level of the game goes through here.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Resource folder of the level files, under the data-asset folder.</summary>
    public const string Folder = "levels";

    /// <summary>The level file <paramref name="name"/>; null (logged) when it is missing or malformed.</summary>
    public static LevelData? Load(string name)
    {
        var data = Resources.Load<LevelData>(Folder + "/" + name);
        if (data == null) Log.Error($"[Level] The level '{name}' could not be loaded; nothing of it is built.");
        else if (data.name.Length == 0) data.name = name;
        return data;
    }

    /// <summary>Loads and builds the level <paramref name="name"/>; null when it could not be loaded.</summary>
    public static BuiltLevel? Build(string name)
    {
        var data = Load(name);
        return data == null ? null : Build(data);
    }

    /// <summary>
    /// Edge of the cells the static scenery is merged in. Drawing here costs by the call more than by the triangle: a map of a
    /// kilometre is one cell (split only at the vertex limit), and larger ones are cut so that a view skips what lies behind it.
    /// </summary>
    public const float StaticBatchCell = 1024f;

    /// <summary>Builds <paramref name="level"/> at the scene's root.</summary>
    public static BuiltLevel Build(LevelData level)
    {
        var root = new SceneObject(level.name.Length > 0 ? level.name : "Level");
        root.AddComponent<LevelInfo>(i => i.data = level);
        BuildInto(level, root.Transform, []);
        TrackLoader? loader = level.variants.Length > 0 ? Variants(level, root.Transform) : null;
        var spawns = level.spawnPoints.Length > 0 ? SpawnPoints(level.spawnPoints) : null;
        var traffic = RoadGraphBuilder.Build(level);
        StreetMeshes.Build(level);
        // The scenery of the level and of each variant is merged when the scene starts, each with its own root.
        SceneObject[] batched = [root, .. loader?.tracks.SelectMany(t => t.parts) ?? []];
        root.AddComponent<StaticBatcher>(b => { b.objects = batched; b.cellSize = StaticBatchCell; });
        return new BuiltLevel(level, loader, spawns) { Traffic = traffic };
    }

    /// <summary>
    /// The included levels, the light and the pieces of <paramref name="level"/>, under <paramref name="parent"/>;
    /// <paramref name="building"/> holds the levels whose includes are being built, so a loop of includes ends.
    /// </summary>
    static void BuildInto(LevelData level, Transform parent, HashSet<string> building)
    {
        building.Add(level.name);
        foreach (var include in level.includes)
        {
            if (building.Contains(include)) { Log.Error($"[Level] '{level.name}' includes '{include}', which includes it in turn; it is left out."); continue; }
            var inner = Load(include);
            if (inner != null) BuildInto(inner, parent, building);
        }
        building.Remove(level.name);
        Light(level);
        var kit = new ArenaKit(parent);
        foreach (var piece in level.pieces) Piece(kit, level, piece);
    }

    static void Light(LevelData level)
    {
        if (level.ambient is { } ambient) GraphicsScene.Of(Engine.Scene.World.Current).AmbientLight = ambient;
        foreach (var l in level.lights)
        {
            var o = new SceneObject(l.name);
            o.Transform.Position = l.at;
            o.Transform.Rotation = Rotation.Euler(l.euler.X, l.euler.Y, l.euler.Z);
            o.AddComponent<Light>(c => { c.Kind = l.kind; c.Intensity = l.intensity; c.Color = l.color; c.Range = l.range; });
        }
    }

    /// <summary>One track variant per named level, each its own root under the loader; the first is shown.</summary>
    static TrackLoader Variants(LevelData level, Transform parent)
    {
        var loaderObject = new SceneObject("TrackLoader");
        var loader = loaderObject.AddComponent<TrackLoader>();
        var tracks = new List<TrackLoader.Track>();
        foreach (var name in level.variants)
        {
            var variant = Load(name);
            if (variant == null) continue;
            var root = new SceneObject("Arena" + variant.name);
            root.Transform.SetParent(loaderObject.Transform, false);
            root.AddComponent<LevelInfo>(i => i.data = variant);
            var track = new TrackLoader.Track { parts = [root] };
            var kit = new ArenaKit(root.Transform);
            track.pathContainer = Paths(kit, variant);
            BuildInto(variant, root.Transform, [level.name]);
            track.checkpointContainer = Checkpoints(kit, variant);
            tracks.Add(track);
        }
        loader.tracks = [.. tracks];
        loader.LoadTrack(0);
        return loader;
    }

    /// <summary>The roaming points (a waypoint group) or else the first route's waypoints; null when the level has neither.</summary>
    static Transform? Paths(ArenaKit kit, LevelData level)
    {
        if (level.roamingPoints.Length > 0)
        {
            var path = kit.Child("Waypoints", Vector3.Zero);
            path.AddComponent<WaypointGroup>();
            for (int i = 0; i < level.roamingPoints.Length; i++) Point(path.Transform, "Waypoint" + i, level.roamingPoints[i], 0f);
            return path.Transform;
        }
        if (level.routes.Length == 0) return null;
        Transform? first = null;
        foreach (var route in level.routes)
        {
            var r = kit.Child(route.name, Vector3.Zero);
            for (int i = 0; i < route.waypoints.Length; i++) Point(r.Transform, "Waypoint" + i, route.waypoints[i].at, 0f);
            first ??= r.Transform;
        }
        return first;
    }

    static Transform? Checkpoints(ArenaKit kit, LevelData level)
    {
        if (level.checkpoints.Length == 0) return null;
        var parent = kit.Child("Checkpoints", Vector3.Zero);
        // Named by kind: a race takes the gates of its own kind by name.
        for (int i = 0; i < level.checkpoints.Length; i++) Point(parent.Transform, level.checkpoints[i].kind + i, level.checkpoints[i].at, level.checkpoints[i].yaw);
        return parent.Transform;
    }

    static Spawnpoints SpawnPoints(LevelPose[] poses)
    {
        var obj = new SceneObject("Spawnpoints");
        var points = obj.AddComponent<Spawnpoints>();
        for (int i = 0; i < poses.Length; i++) Point(obj.Transform, "Spawnpoint" + i, poses[i].at, poses[i].yaw);
        return points;
    }

    static void Point(Transform parent, string name, Vector3 at, float yaw)
    {
        var p = new SceneObject(name);
        p.Transform.SetParent(parent, false);
        p.Transform.LocalPosition = at;
        p.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
    }

    /// <summary>The look of a piece: its own colour, texture and tile over those of its named material.</summary>
    readonly record struct Look(Color Color, Texture? Texture, float Tile, bool Unlit, string? Surface);

    static Look LookOf(LevelData level, LevelPiece p)
    {
        LevelMaterial? m = null;
        if (p.material != null && !level.materials.TryGetValue(p.material, out m))
            Log.Warning($"[Level] '{level.name}': piece '{p.name}' names the material '{p.material}', which the level does not define.");
        string? textureName = p.texture ?? m?.texture;
        var texture = ArenaTextures.Named(textureName);
        if (texture == null && !string.IsNullOrEmpty(textureName))
            Log.Warning($"[Level] '{level.name}': no texture '{textureName}' (known: {string.Join(", ", ArenaTextures.Names)}).");
        return new Look(p.color ?? m?.color ?? Color.White, texture, p.tile ?? m?.tile ?? 0f, m?.unlit ?? false, m?.surface);
    }

    static void Piece(ArenaKit kit, LevelData level, LevelPiece p)
    {
        var look = LookOf(level, p);
        SceneObject? made = null;
        switch (p.kind)
        {
            case "ground":
                made = kit.Ground(p.name, p.at, new Vector2(p.size.X, p.size.Z), look.Color, look.Texture, look.Tile, look.Surface);
                break;
            case "block":
                made = kit.Block(p.name, p.at, p.size, look.Color, p.yaw, look.Texture, look.Tile, LayerOf(level, p));
                break;
            case "decor":
                made = kit.Decor(p.name, p.at, p.size, look.Color, p.yaw, look.Texture, look.Tile, LayerOf(level, p));
                break;
            case "pillar":
                made = kit.Pillar(p.name, p.at, p.radius, p.height, look.Color, look.Texture);
                break;
            case "fence":
                made = kit.Fence(p.name, p.at, p.size, p.yaw);
                break;
            case "plank":
                made = kit.Plank(p.name, p.at, p.width, p.length, p.angle, p.yaw, p.thickness > 0f ? p.thickness : 1f, look.Color, look.Texture, look.Tile);
                break;
            case "wedge":
                made = kit.Ramp(p.name, p.at, p.width, p.length, p.angle, p.yaw, look.Color, look.Texture);
                break;
            case "jump":
                made = kit.Jump(p.name, p.at, p.width, p.lip, p.length, p.height, p.yaw, look.Color, look.Texture);
                break;
            case "mound":
                made = kit.Mound(p.name, p.at, p.baseHalf, p.topHalf, p.height, look.Color, look.Texture);
                break;
            case "squareWalls":
                kit.SquareWalls(p.name, p.half, p.height, p.thickness, look.Color, look.Texture, p.fenceHeight);
                break;
            case "polygonWalls":
                kit.PolygonWalls(p.name, p.sides, p.radius, p.height, p.thickness, look.Color, look.Texture, p.fenceHeight);
                break;
            case "tyreWall":
                kit.TyreWall(p.name, p.at, p.yaw, p.stacks, p.rows, look.Color, p.solidHeight ?? p.rows * 0.35f);
                break;
            case "loose":
                made = kit.Loose(p.name, p.at, p.shape == "drum" ? ArenaKit.Drum : ArenaKit.Cube, p.size, look.Color, p.mass, p.shape == "drum", p.linearDamping, p.angularDamping);
                break;
            case "lightMast":
                kit.LightMast(p.name, p.at, p.height, look.Color);
                break;
            default:
                Log.Error($"[Level] '{level.name}': piece '{p.name}' is of the unknown kind '{p.kind}'; it is left out.");
                return;
        }
        if (made != null && p.euler is { } e) made.Transform.LocalRotation = Rotation.Euler(e.X, e.Y, e.Z);
    }

    static int LayerOf(LevelData level, LevelPiece p)
    {
        if (string.IsNullOrEmpty(p.layer)) return PhysicsLayers.Default;
        int layer = PhysicsLayers.FromName(p.layer);
        if (layer >= 0) return layer;
        Log.Warning($"[Level] '{level.name}': piece '{p.name}' names the unknown layer '{p.layer}'; it goes on the default layer.");
        return PhysicsLayers.Default;
    }
}

/// <summary>Marks the root of a built level and keeps its data, for the pieces that read it (fall height, start poses).</summary>
public sealed class LevelInfo : Component
{
    public LevelData? data;

    /// <summary>The data of the first level built in the current world (the scene's own); null when none is.</summary>
    public static LevelData? Current => Engine.Scene.World.CurrentOrNull?.FindObjectOfType<LevelInfo>(includeInactive: true)?.data;
}
