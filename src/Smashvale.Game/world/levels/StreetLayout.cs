using System.Globalization;
using System.Numerics;
using Smashvale.Engine.Diagnostics;

namespace Smashvale.Game.Levels;

/// <summary>
/// Turns a level's streets (junctions and the roads between them) into lanes of its road graph, a stop zone
/// on every lane into a junction with lights, and the light groups of those junctions: the loader step
/// that lays out what a map's author would otherwise place node by node.
/// </summary>
public static class StreetLayout
{
    /// <summary>Setback of the lanes where only two roads meet (a bend, not a crossing).</summary>
    public const float BendSetback = 2f;
    /// <summary>Length of a stop zone before its stop line.</summary>
    public const float StopZoneLength = 5f;

    /// <summary>One lane: its first and last node, which way it runs at each end, and which road and junctions it joins.</summary>
    sealed record Lane(int Road, RoadNodeData Start, RoadNodeData End, Vector3 StartDir, Vector3 EndDir, string FromJunction, string ToJunction);

    /// <summary>Adds the lanes, stop zones and lights of <paramref name="level"/>'s streets to its graph, zones and lights.</summary>
    public static void Expand(LevelData level)
    {
        var s = level.streets;
        if (s == null || s.laidOut) return;
        s.laidOut = true;
        var junctions = new Dictionary<string, JunctionData>(StringComparer.Ordinal);
        foreach (var j in s.junctions)
            if (!junctions.TryAdd(j.id, j)) Log.Warning($"[Streets] '{level.name}': the junction '{j.id}' is defined twice; the first counts.");
        var degree = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var r in s.roads) { degree[r.from] = degree.GetValueOrDefault(r.from) + 1; degree[r.to] = degree.GetValueOrDefault(r.to) + 1; }

        var nodes = new List<RoadNodeData>(level.roadGraph?.nodes ?? []);
        var lanes = new List<Lane>();
        for (int i = 0; i < s.roads.Length; i++)
        {
            var r = s.roads[i];
            if (!junctions.TryGetValue(r.from, out var a) || !junctions.TryGetValue(r.to, out var b))
            {
                Log.Warning($"[Streets] '{level.name}': road {i} joins '{r.from}' and '{r.to}', which are not both junctions; it is left out.");
                continue;
            }
            var via = r.via ?? (a.at + b.at) * 0.5f;
            float setA = degree[r.from] == 2 ? BendSetback : s.setback;
            float setB = degree[r.to] == 2 ? BendSetback : s.setback;
            lanes.Add(AddLane(nodes, i, "f", a, b, via, setA, setB, s.laneOffset, r.via != null));
            lanes.Add(AddLane(nodes, i, "b", b, a, via, setB, setA, s.laneOffset, r.via != null));
        }
        Connect(lanes);
        level.roadGraph = new RoadGraphData { nodes = [.. nodes] };
        Lights(level, s, junctions, degree, lanes);
    }

    static Lane AddLane(List<RoadNodeData> nodes, int road, string way, JunctionData from, JunctionData to, Vector3 via, float setFrom, float setTo, float offset, bool curved)
    {
        var dirStart = Flat(via - from.at);
        var dirEnd = Flat(to.at - via);
        var across = Flat(to.at - from.at);
        var start = from.at + dirStart * setFrom + Right(dirStart) * offset;
        var end = to.at - dirEnd * setTo + Right(dirEnd) * offset;
        string id = "R" + road.ToString(CultureInfo.InvariantCulture) + way;
        var endNode = new RoadNodeData { id = id + "e", at = end };
        var startNode = new RoadNodeData
        {
            id = id + "s",
            at = start,
            next = [new RoadLinkData { to = endNode.id, curve = curved ? via + Right(across) * offset : null }],
        };
        nodes.Add(startNode);
        nodes.Add(endNode);
        return new Lane(road, startNode, endNode, dirStart, dirEnd, from.id, to.id);
    }

    /// <summary>Every lane into a junction turns into every lane out of it on another road; a lane with no other road turns back.</summary>
    static void Connect(List<Lane> lanes)
    {
        foreach (var into in lanes)
        {
            var links = new List<RoadLinkData>();
            foreach (var outOf in lanes)
                if (outOf.FromJunction == into.ToJunction && outOf.Road != into.Road) links.Add(Turn(into, outOf));
            if (links.Count == 0)
                foreach (var outOf in lanes)
                    if (outOf.FromJunction == into.ToJunction && outOf.Road == into.Road) links.Add(Turn(into, outOf));
            into.End.next = [.. links];
        }
    }

    /// <summary>A curve from one lane's end to another's start through where their lines meet; straight when they run on in line.</summary>
    static RoadLinkData Turn(Lane into, Lane outOf)
    {
        var p = into.End.at;
        var d = into.EndDir;
        var q = outOf.Start.at;
        var e = outOf.StartDir;
        // p + a·d = q − b·e, solved in the ground plane.
        float det = d.X * e.Z - d.Z * e.X;
        if (MathF.Abs(det) < 0.05f)
        {
            // Running on in line needs no curve; a U-turn bends out through a point ahead of both ends.
            bool reverse = Vector3.Dot(d, e) < 0f;
            return new RoadLinkData { to = outOf.Start.id, curve = reverse ? (p + q) * 0.5f + d * Vector3.Distance(p, q) : null };
        }
        var w = q - p;
        float a = (w.X * e.Z - w.Z * e.X) / det;
        var meet = p + d * a;
        return new RoadLinkData { to = outOf.Start.id, curve = new Vector3(meet.X, (p.Y + q.Y) * 0.5f, meet.Z) };
    }

    static void Lights(LevelData level, StreetsData s, Dictionary<string, JunctionData> junctions, Dictionary<string, int> degree, List<Lane> lanes)
    {
        var zones = new List<LevelZone>(level.zones);
        var lights = new List<TrafficLightData>(level.trafficLights);
        foreach (var j in junctions.Values)
        {
            if (!j.lights || degree.GetValueOrDefault(j.id) < 3) continue;
            var alongX = new List<string>();
            var alongZ = new List<string>();
            var phases = new List<List<string>>();
            bool byApproach = s.lights.phases == "approach";
            foreach (var lane in lanes)
            {
                if (lane.ToJunction != j.id) continue;
                var d = lane.EndDir;
                var centre = lane.End.at - d * (StopZoneLength * 0.5f);
                string name = "Stop" + j.id + lane.End.id;
                zones.Add(new LevelZone
                {
                    kind = "stop",
                    name = name,
                    at = centre + new Vector3(0f, 1f, 0f),
                    size = new Vector3(s.laneOffset * 1.2f, 2f, StopZoneLength),
                    yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI),
                    lamp = lane.End.at + Right(d) * (s.roadWidth * 0.5f + 0.8f),
                });
                if (byApproach) phases.Add([name]);
                else (MathF.Abs(d.X) > MathF.Abs(d.Z) ? alongX : alongZ).Add(name);
            }
            lights.Add(new TrafficLightData
            {
                name = "TrafficLights" + j.id,
                switchTime = s.lights.switchTime,
                groups = [.. (byApproach ? phases : [alongZ, alongX]).Where(g => g.Count > 0).Select(g => new TrafficLightGroupData { activeFor = s.lights.activeFor, lights = [.. g] })],
            });
        }
        level.zones = [.. zones];
        level.trafficLights = [.. lights];
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float len = v.Length();
        return len < 1e-6f ? Vector3.UnitZ : v / len;
    }

    /// <summary>The right of a heading in the ground plane (x right, z forward).</summary>
    public static Vector3 Right(Vector3 heading) => new(heading.Z, 0f, -heading.X);
}
