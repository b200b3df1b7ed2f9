using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Meshes;
using Smashvale.Game.Traffic;

namespace Smashvale.Game.Levels;

/// <summary>
/// Builds a level's road graph (its own nodes and the lanes of its streets), its rail graph, its stop
/// zones with their lamps and its junction lights under one traffic object, and checks the graphs as it goes.
/// </summary>
public static class RoadGraphBuilder
{
    public const string TrafficName = "TrafficSystem", RoadsName = "RoadGraph", RailName = "Railway", PolesName = "LampPoles";

    /// <summary>What was built: the traffic root, the road and rail graph roots (each when the level has it) and the lights.</summary>
    public sealed record Built(SceneObject Root, SceneObject? Roads, SceneObject? Rail, IReadOnlyList<StopZone> StopZones, IReadOnlyList<TrafficLightGroup> Lights);

    public static readonly Material LampRed = new("LampRed", new Color(1f, 0.12f, 0.08f), Shading.Unlit);
    public static readonly Material LampGreen = new("LampGreen", new Color(0.15f, 1f, 0.3f), Shading.Unlit);
    static readonly Material Pole = new("LampPole", new Color(0.2f, 0.2f, 0.22f));
    static readonly Mesh Cube = MeshShapes.Cube(1f, "LampCube");

    /// <summary>The traffic of <paramref name="level"/>, or null when it has no graph, streets or stops.</summary>
    public static Built? Build(LevelData level)
    {
        StreetLayout.Expand(level);
        bool stops = level.zones.Any(z => z.kind == "stop");
        if (level.roadGraph == null && level.railway == null && !stops) return null;
        var root = new SceneObject(TrafficName);
        root.AddComponent<TrafficSystem>();
        var roads = level.roadGraph != null ? Graph(level, level.roadGraph, RoadsName, root.Transform) : null;
        var rail = level.railway != null ? Graph(level, level.railway, RailName, root.Transform) : null;
        // The lamps change colour and stay alone; their poles are plain scenery, merged when the scene starts.
        var poles = new SceneObject(PolesName);
        poles.Transform.SetParent(root.Transform, false);
        root.AddComponent<StaticBatcher>(b => { b.objects = [poles]; b.cellSize = LevelBuilder.StaticBatchCell; });
        var zones = StopZones(level, root.Transform, poles.Transform);
        var lights = Lights(level, zones, root.Transform);
        return new Built(root, roads, rail, [.. zones.Values], lights);
    }

    /// <summary>One node object per node, then their connections (a curve's control point a child of its node); checked once built.</summary>
    public static SceneObject Graph(LevelData level, RoadGraphData data, string name, Transform parent)
    {
        var graph = new SceneObject(name);
        graph.Transform.SetParent(parent, false);
        var byId = new Dictionary<string, Node>(StringComparer.Ordinal);
        var built = new List<(RoadNodeData data, Node node)>();
        foreach (var d in data.nodes)
        {
            var o = new SceneObject(d.id.Length > 0 ? d.id : "Node");
            o.Transform.SetParent(graph.Transform, false);
            o.Transform.LocalPosition = d.at;
            var node = o.AddComponent<Node>(n => n.angle = d.bank);
            if (!byId.TryAdd(d.id, node)) Log.Warning($"[RoadGraph] '{level.name}': the node id '{d.id}' is used twice; links to it go to the first.");
            built.Add((d, node));
        }
        // The road lies on the ground the level built: each node takes the height of the ground below it before lengths are measured.
        var world = World.Current;
        foreach (var (_, node) in built) PathCreator.Align(node.Transform, -Vector3.UnitY, world);
        foreach (var (d, node) in built)
        {
            var links = new List<Node.NodeConnection>();
            foreach (var link in d.next)
            {
                if (!byId.TryGetValue(link.to, out var target))
                {
                    Log.Warning($"[RoadGraph] '{level.name}': the node '{d.id}' leads to '{link.to}', which is not a node; that link is left out.");
                    continue;
                }
                Transform? p1 = null;
                if (link.curve is { } c)
                {
                    var cp = new SceneObject("P1");
                    cp.Transform.SetParent(node.Transform, false);
                    cp.Transform.Position = c;
                    p1 = cp.Transform;
                }
                links.Add(new Node.NodeConnection { type = p1 != null ? Node.Type.Spline : Node.Type.Linear, p1 = p1, node = target });
            }
            node.next = [.. links];
            node.MeasureConnections();
        }
        Check(level.name, name, built.Select(b => b.node));
        return graph;
    }

    /// <summary>Logs what a walker cannot ride: nodes that lead nowhere and connections of no length (a loop of them would hold a walker for ever).</summary>
    public static int Check(string level, string graph, IEnumerable<Node> nodes)
    {
        int faults = 0;
        foreach (var node in nodes)
        {
            if (node.next.Length == 0)
            {
                Log.Warning($"[RoadGraph] '{level}' {graph}: the node '{node.Owner.Name}' leads nowhere; walkers stop there.");
                faults++;
            }
            for (int i = 0; i < node.next.Length; i++)
            {
                if (node.next[i].node == null) { Log.Warning($"[RoadGraph] '{level}' {graph}: '{node.Owner.Name}' link {i} has no target."); faults++; }
                else if (node.next[i].connectionLength <= 0f) { Log.Warning($"[RoadGraph] '{level}' {graph}: '{node.Owner.Name}' link {i} to '{node.next[i].node!.Owner.Name}' has no length."); faults++; }
            }
        }
        return faults;
    }

    static Dictionary<string, StopZone> StopZones(LevelData level, Transform parent, Transform poles)
    {
        var zones = new Dictionary<string, StopZone>(StringComparer.Ordinal);
        foreach (var z in level.zones)
        {
            if (z.kind != "stop") continue;
            var o = new SceneObject(z.name.Length > 0 ? z.name : "StopZone");
            o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = z.at;
            o.Transform.LocalRotation = Rotation.Euler(0f, z.yaw, 0f);
            o.AddComponent<BoxCollider>(c => { c.Size = z.size; c.IsTrigger = true; });
            var lamp = z.lamp is { } at ? Lamp(o.Name + "Lamp", at, z.yaw, parent, poles) : null;
            var zone = o.AddComponent<StopZone>(s => { s.mesh = lamp; s.red = LampRed; s.green = LampGreen; });
            if (!zones.TryAdd(o.Name, zone)) Log.Warning($"[RoadGraph] '{level.name}': two stop zones are named '{o.Name}'; lights find the first.");
        }
        return zones;
    }

    /// <summary>A pole with a lamp box facing the traffic it stops; the lamp is the zone's coloured mesh.</summary>
    static MeshRenderer Lamp(string name, Vector3 at, float yaw, Transform parent, Transform poles)
    {
        var pole = new SceneObject(name + "Pole");
        pole.Transform.SetParent(poles, false);
        pole.Transform.LocalPosition = at + new Vector3(0f, 1.6f, 0f);
        pole.Transform.LocalScale = new Vector3(0.18f, 3.2f, 0.18f);
        pole.AddComponent<MeshRenderer>(r => { r.SharedMesh = Cube; r.SharedMaterial = Pole; });
        var lamp = new SceneObject(name);
        lamp.Transform.SetParent(parent, false);
        lamp.Transform.LocalPosition = at + new Vector3(0f, 3.5f, 0f);
        lamp.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        lamp.Transform.LocalScale = new Vector3(0.6f, 0.9f, 0.5f);
        return lamp.AddComponent<MeshRenderer>(r => { r.SharedMesh = Cube; r.SharedMaterial = LampRed; });
    }

    static List<TrafficLightGroup> Lights(LevelData level, Dictionary<string, StopZone> zones, Transform parent)
    {
        var built = new List<TrafficLightGroup>();
        foreach (var l in level.trafficLights)
        {
            var groups = new List<TrafficLightGroup.Group>();
            foreach (var g in l.groups)
            {
                var lights = new List<StopZone>();
                foreach (var name in g.lights)
                {
                    if (zones.TryGetValue(name, out var z)) lights.Add(z);
                    else Log.Warning($"[RoadGraph] '{level.name}': the lights '{l.name}' name the stop zone '{name}', which the level does not have.");
                }
                groups.Add(new TrafficLightGroup.Group { lights = [.. lights], activeFor = g.activeFor });
            }
            if (groups.Count == 0) { Log.Warning($"[RoadGraph] '{level.name}': the lights '{l.name}' have no groups; they are left out."); continue; }
            var o = new SceneObject(l.name);
            o.Transform.SetParent(parent, false);
            built.Add(o.AddComponent<TrafficLightGroup>(t => { t.groups = [.. groups]; t.switchTime = l.switchTime; }));
        }
        return built;
    }
}
