using System.Numerics;
using Smashvale.Engine.Graphics;

namespace Smashvale.Game.Levels;

/// <summary>
/// One level file, <c>content/data/levels/NAME.json</c>, read by <see cref="LevelBuilder"/>. Every field may
/// be left out. Vectors are arrays (<c>[x, y, z]</c>), colours <c>[r, g, b]</c> or <c>[r, g, b, a]</c>,
/// angles degrees, lengths metres; x right, y up, z forward.
/// <code>
/// {
///   "includes":      ["OpenLot"],                 levels built first, into this one (shared floors and walls)
///   "ambient":       [0.4, 0.42, 0.48],
///   "lights":        [{ "kind": "Directional", "euler": [48, 35, 0], "intensity": 1.05, "color": [1, 0.95, 0.86] }],
///   "materials":     { "Concrete": { "color": [..], "texture": "Concrete", "tile": 4, "surface": "Asphalt" } },
///   "pieces":        [{ "kind": "block", "name": "Wall", "at": [..], "size": [..], "yaw": 0, "material": "Concrete" }, ..],
///   "spawnPoints":   [{ "at": [..], "yaw": 180 }],   the scene's spawn points, in order (the player's first)
///   "roamingPoints": [[x, y, z], ..],               where demolition opponents roam
///   "variants":      ["Scrapyard", "Stadium"],      track variants: each a level of its own under the track loader
///   "resetHeight":   -10,                           below it a car in a match is put back
///   "bounds":        [150, 150],                    half-size [x, z] round the origin that walls keep every car in
///   "parkedCars":    [{ "car": 2, "at": [..], "yaw": 90 }],   cars of the database (by list index) left standing
///   race tracks:     "routes", "grid", "checkpoints", "finishLine"
///   free drive:      "freeDriveSpawn", "roadGraph", "streets", "railway", "trafficLights", "traffic", "zones", "weather", "props", "coins"
/// }
/// </code>
/// Piece kinds and their fields are listed on <see cref="LevelPiece"/>.
/// </summary>
public sealed class LevelData
{
    public string name = "";
    public string[] includes = [];
    public Color? ambient;
    public LevelLight[] lights = [];
    public Dictionary<string, LevelMaterial> materials = new(StringComparer.Ordinal);
    public LevelPiece[] pieces = [];
    public LevelPose[] spawnPoints = [];
    public Vector3[] roamingPoints = [];
    public string[] variants = [];
    public float? resetHeight;
    /// <summary>Half-size [x, z] of the area round the origin that the level's walls keep every car in, and its ground covers.</summary>
    public Vector2 bounds;
    public ParkedCar[] parkedCars = [];

    // ---- race tracks ----
    /// <summary>The racing lines: the route the racers follow and their progress is measured along.</summary>
    public LevelRoute[] routes = [];
    /// <summary>The start grid, pole first.</summary>
    public LevelPose[] grid = [];
    /// <summary>Checkpoint gates in the order they are passed.</summary>
    public LevelGate[] checkpoints = [];
    public LevelGate? finishLine;

    // ---- free-drive maps ----
    public LevelPose? freeDriveSpawn;
    /// <summary>The road graph traffic, police and trains walk.</summary>
    public RoadGraphData? roadGraph;
    /// <summary>Streets laid out by junctions and roads; the loader turns them into lanes of the road graph, stop zones and lights.</summary>
    public StreetsData? streets;
    /// <summary>The rail graph the trains run on.</summary>
    public RoadGraphData? railway;
    /// <summary>Junction lights: groups of stop zones (by zone name) that turn green in turn.</summary>
    public TrafficLightData[] trafficLights = [];
    /// <summary>How much traffic the map's spawners make.</summary>
    public TrafficData? traffic;
    /// <summary>Trigger volumes: map travel, traffic stops, weather.</summary>
    public LevelZone[] zones = [];
    /// <summary>The map's weather when no zone says otherwise ("Clear", "Rain", "Snow").</summary>
    public string? weather;
    /// <summary>Props that stand still until hit hard enough (pieces of kind "loose" with a <c>breakForce</c>), kept in zones near the player.</summary>
    public LevelPiece[] props = [];
    /// <summary>Coin pick-ups: <c>{ "at": [..], "amount": 100 }</c>.</summary>
    public LevelCoin[] coins = [];
}

/// <summary>A coin on the map, paid once to the player's car.</summary>
public sealed class LevelCoin
{
    public Vector3 at;
    public int amount = 100;
}

/// <summary>A directional, point or spot light: <c>{ "kind", "at", "euler", "intensity", "color", "range" }</c>.</summary>
public sealed class LevelLight
{
    public LightKind kind = LightKind.Directional;
    public string name = "Light";
    public Vector3 at;
    public Vector3 euler;
    public float intensity = 1f;
    public Color color = Color.White;
    public float range = 10f;
}

/// <summary>
/// A named look pieces share: <c>{ "color", "texture", "tile", "unlit", "surface" }</c>. <c>texture</c> names one
/// of the painted level textures (<see cref="LevelTextures"/>); <c>tile</c> is metres per repeat (0: stretched once);
/// <c>surface</c> names a ground type of the game settings (its physics material and wheel behaviour).
/// </summary>
public sealed class LevelMaterial
{
    public Color color = Color.White;
    public string? texture;
    public float tile;
    public bool unlit;
    public string? surface;
}

/// <summary>
/// One piece of a level. Fields a kind does not use are ignored.
/// <list type="bullet">
/// <item><c>ground</c>: textured floor, <c>size</c> [x, z], a metre-thick collider under it; <c>at</c>, <c>material</c>.</item>
/// <item><c>block</c>: static box centred at <c>at</c>, <c>size</c>, turned by <c>yaw</c> or <c>euler</c>; <c>layer</c> ("Ground" for a drivable top).</item>
/// <item><c>decor</c>: a box that is only drawn.</item>
/// <item><c>fence</c>: an invisible static box (keeps cars in above the walls one sees).</item>
/// <item><c>pillar</c>: a round static pillar standing on the ground at <c>at</c>: <c>radius</c>, <c>height</c>.</item>
/// <item><c>plank</c>: a tilted box ramp whose top face starts on the ground at <c>at</c>: <c>width</c>, <c>length</c>, <c>angle</c>, <c>yaw</c>, <c>thickness</c>.</item>
/// <item><c>wedge</c>: a solid wedge ramp from the ground at <c>at</c>: <c>width</c>, <c>length</c> (of ground), <c>angle</c>, <c>yaw</c>.</item>
/// <item><c>jump</c>: a wedge whose sides slope in to a lip: <c>width</c>, <c>lip</c>, <c>length</c>, <c>height</c>, <c>yaw</c>.</item>
/// <item><c>mound</c>: a flat-topped mound: <c>baseHalf</c>, <c>topHalf</c>, <c>height</c>.</item>
/// <item><c>squareWalls</c>: four walls round a square of half-width <c>half</c>: <c>height</c>, <c>thickness</c>, <c>fenceHeight</c>.</item>
/// <item><c>polygonWalls</c>: <c>sides</c> walls of circumradius <c>radius</c>: <c>height</c>, <c>thickness</c>, <c>fenceHeight</c>.</item>
/// <item><c>tyreWall</c>: tyre stacks side by side: <c>stacks</c>, <c>rows</c>, <c>solidHeight</c>, <c>yaw</c>.</item>
/// <item><c>loose</c>: a prop with a body: <c>shape</c> ("box" or "drum"), <c>size</c> (scale), <c>mass</c>, <c>linearDamping</c>, <c>angularDamping</c>.</item>
/// <item><c>lightMast</c>: a lamp on a pole: <c>height</c>.</item>
/// </list>
/// A wall's <c>fenceHeight</c>, when above its <c>height</c>, carries the wall on up as an invisible fence.
/// </summary>
public sealed class LevelPiece
{
    public string kind = "block";
    public string name = "";
    public Vector3 at;
    public Vector3 size = Vector3.One;
    public float yaw;
    public Vector3? euler;
    public string? material;
    public Color? color;
    public string? texture;
    public float? tile;
    public string? layer;

    public float width, length, angle, height, lip, thickness;
    public float baseHalf, topHalf, half, radius, fenceHeight;
    public int sides, stacks, rows;
    public float? solidHeight;
    public string shape = "box";
    public float mass = 20f;
    public float linearDamping = 0.1f, angularDamping = 0.3f;
    /// <summary>A prop's closing speed (m/s) that frees it.</summary>
    public float breakForce = 20f;
}

/// <summary>A position and heading: <c>{ "at": [..], "yaw": 0 }</c>.</summary>
public sealed class LevelPose
{
    public Vector3 at;
    public float yaw;
}

/// <summary>A car of the database by list index, parked at a pose.</summary>
public sealed class ParkedCar
{
    public int car;
    public Vector3 at;
    public float yaw;
}

/// <summary>
/// A route: <c>{ "name", "closed": true, "waypoints": [{ "at", "width", "speed" }] }</c>; a closed route laps.
/// A race track's route with a <c>road</c> (a texture name) is laid as a road of the waypoints' width with a
/// barrier on each side, <c>runoff</c> metres beyond the road's edge and <c>barrierHeight</c> tall.
/// </summary>
public sealed class LevelRoute
{
    public string name = "Route";
    public bool closed = true;
    public LevelWaypoint[] waypoints = [];
    public string? road;
    public float runoff = 3f;
    public float barrierHeight = 1.4f;
}

/// <summary>
/// A point of a route: its centre, the road's width there, and an optional speed hint in km/h (0: none). On a
/// race track a speed hint is a brake zone for the race drivers from <c>brakeFrom</c> metres before the point
/// to <c>brakeTo</c> metres after it.
/// </summary>
public sealed class LevelWaypoint
{
    public Vector3 at;
    public float width = 10f;
    public float speed;
    public float brakeFrom = 40f;
    public float brakeTo;
}

/// <summary>
/// A gate a car drives through: centre, heading (the way through) and size [width, height, depth]. A race
/// track's checkpoint gate is of a <c>kind</c>: "TimeCheckpoint" (adds <c>time</c> seconds to a checkpoint race's budget) or "SpeedTrap".
/// </summary>
public sealed class LevelGate
{
    public Vector3 at;
    public float yaw;
    public Vector3 size = new(14f, 6f, 2f);
    public string kind = "Checkpoint";
    public float time = 10f;
}

/// <summary>
/// A road graph: <c>{ "nodes": [{ "id": "a", "at": [..], "bank": 0, "next": [{ "to": "b", "curve": [..] }] }] }</c>.
/// A connection without <c>curve</c> is straight; with one it is a quadratic curve through that control point.
/// </summary>
public sealed class RoadGraphData
{
    public RoadNodeData[] nodes = [];
}

public sealed class RoadNodeData
{
    public string id = "";
    public Vector3 at;
    /// <summary>Bank (roll) angle of the road at this node, degrees.</summary>
    public float bank;
    /// <summary>Traffic-light group this node stops at (empty: none).</summary>
    public string? lights;
    public RoadLinkData[] next = [];
}

public sealed class RoadLinkData
{
    public string to = "";
    public Vector3? curve;
}

/// <summary>
/// A trigger volume: <c>{ "kind", "name", "at", "size", "yaw" }</c> and by kind <c>"travel"</c> (<c>scene</c>,
/// <c>label</c>, <c>cost</c>), <c>"stop"</c> (traffic halts inside), <c>"weather"</c> (<c>weather</c>).
/// </summary>
public sealed class LevelZone
{
    public string kind = "";
    public string name = "";
    public Vector3 at;
    public Vector3 size = new(10f, 5f, 10f);
    public float yaw;
    public string? scene;
    public string? label;
    public int cost;
    public string? weather;
    /// <summary>A stop zone's lamp: where its light stands (on a pole beside the road).</summary>
    public Vector3? lamp;
}

/// <summary>A junction's lights: <c>{ "name", "switchTime", "groups": [{ "activeFor": 10, "lights": ["zone", ..] }] }</c>.</summary>
public sealed class TrafficLightData
{
    public string name = "TrafficLights";
    /// <summary>Seconds of all-red between two groups.</summary>
    public float switchTime = 3f;
    public TrafficLightGroupData[] groups = [];
}

public sealed class TrafficLightGroupData
{
    public float activeFor = 10f;
    /// <summary>Names of the stop zones that turn green together.</summary>
    public string[] lights = [];
}

/// <summary>
/// The map's traffic: <c>{ "amount", "graphicsFactors", "physicsCars", "police", "trains", "hideDistance" }</c>. <c>amount</c> is the walker
/// spawner's slot count before the graphics quality scales it (Low, Medium, High); <c>police</c> police cars walk among them
/// until the player rams one.
/// </summary>
public sealed class TrafficData
{
    public int amount = 60;
    public Vector3 graphicsFactors = Vector3.One;
    public int physicsCars;
    public int police;
    public int trains;
    public float hideDistance = 200f;
}

/// <summary>
/// Streets: <c>{ "laneOffset", "roadWidth", "setback", "lights": { "activeFor", "switchTime" }, "junctions": [..], "roads": [..] }</c>.
/// Every road has a lane each way, <c>laneOffset</c> right of its middle; lanes end <c>setback</c> metres before a junction
/// (less where only two roads meet) and every lane into a junction turns into every lane out of it but its own road's
/// (a dead end turns back). A junction with <c>lights</c> gets a stop zone on each lane in and one light group per axis.
/// </summary>
public sealed class StreetsData
{
    public float laneOffset = 2.5f;
    public float roadWidth = 10f;
    public float setback = 8f;
    public StreetLightsData lights = new();
    public JunctionData[] junctions = [];
    public StreetData[] roads = [];
    /// <summary>Set once the streets were laid out into the graph, so a level is laid out once however often it is built.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public bool laidOut;
}

public sealed class StreetLightsData
{
    public float activeFor = 10f;
    public float switchTime = 3f;
    /// <summary>Which lanes turn green together: "axis" (the two ways of a road) or "approach" (one lane in at a time, so no two turn across each other).</summary>
    public string phases = "axis";
}

public sealed class JunctionData
{
    public string id = "";
    public Vector3 at;
    public bool lights;
}

/// <summary>A road between two junctions: straight, or a quadratic curve through <c>via</c>.</summary>
public sealed class StreetData
{
    public string from = "", to = "";
    public Vector3? via;
}
