/*
 * Makes a loaded race-track variant raceable by adding meshes, colliders, triggers and components
 * to it. DressAll filters the variants and hands each usable one to Dress, which first fills a
 * WaypointCircuit from the path container, because the road, barriers and brake zones take
 * positions and distances from it. Sample cuts that circuit into evenly spaced cross-sections
 * shared by Road and Barriers, so their edges line up. The finish line, gates and grid are placed
 * from poses in the level data instead. Dressing adds objects and lifts the gate points, so a
 * track must go through Dress only once.
 */
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Levels;
using Smashvale.Game.Match;

namespace Smashvale.Game.Content.Tracks;

/// <summary>
/// Makes a built race-track level raceable: the route becomes the circuit the racers follow, laid as a
/// road with a barrier on each side; the gates become the finish line, time checkpoints and speed traps;
/// the speed hints become brake zones; the grid becomes the track's own spawn points.
/// </summary>
public static class RaceTrackDressing
{
    public const float SampleStep = 2.5f, BarrierThickness = 0.8f, GantryHeight = 6.5f;
    public const string SpawnpointsName = "Spawnpoints", FinishName = "FinishLine";

    static readonly Color BarrierRed = new(0.82f, 0.12f, 0.1f), BarrierWhite = new(0.93f, 0.93f, 0.9f);
    static readonly Color Post = new(0.3f, 0.31f, 0.34f);
    static readonly Color TimeGate = new(0.15f, 0.7f, 0.95f), TrapGate = new(1f, 0.55f, 0.1f), FinishBanner = new(0.1f, 0.1f, 0.12f);

    /// <summary>Dresses every variant of the loader that is a race track (its level has a route).</summary>
    public static void DressAll(TrackLoader loader)
    {
        foreach (var track in loader.tracks)
        {
            // A slot without parts or level data gives null and ends in the warning, as does a
            // track without a path container; the loop then goes on.
            var data = track.parts.Length > 0 ? track.parts[0].GetComponent<LevelInfo>()?.data : null;
            if (data is { routes.Length: > 0 } && track.pathContainer != null) Dress(track, data);
            else Log.Warning($"[RaceTrack] '{data?.name ?? "?"}' has no route; it cannot be raced.");
        }
    }

    /// <summary>
    /// Expects what DressAll checks: a first part, a path container and at least one route, of
    /// which only the first is used.
    /// </summary>
    public static void Dress(TrackLoader.Track track, LevelData level)
    {
        var root = track.parts[0].Transform;
        var kit = new ArenaKit(root);
        var route = level.routes[0];
        // A variant not shown yet wakes its components only when shown: the route is taken now.
        var circuit = track.pathContainer!.Owner.AddComponent<WaypointCircuit>();
        // The circuit must be filled and cached before the half widths, samples and brake zones
        // read it. Its points pair with route.waypoints by index, so the descendants have to come
        // in waypoint order.
        circuit.waypointList.items = Descendants.Of(track.pathContainer);
        circuit.CachePositionsAndDistances();
        circuit.GetRoutePosition(0f);
        float loop = circuit.Length;
        var half = HalfWidths(circuit, route);

        // A route that names no road texture gets no barriers either; the later steps do not need
        // the samples.
        if (route.road != null)
        {
            var samples = Sample(circuit, half);
            Road(kit, samples, route.road);
            Barriers(kit, samples, route);
        }
        if (level.finishLine is { } finish) FinishLine(kit, finish);
        else Log.Warning($"[RaceTrack] '{level.name}' has no finish line: no lap is ever counted.");
        if (track.checkpointContainer is { } gates) Gates(kit, gates, level);
        BrakeZones(kit, circuit, route, half);
        track.spawnpointContainer = Grid(kit, level);
        if (loop <= 0f) Log.Warning($"[RaceTrack] '{level.name}' has a route of no length.");
    }

    /// <summary>
    /// Holds one entry more than the circuit has points: the modulo sends the last back to the
    /// first waypoint, so the closing stretch has a width at both ends. With 4 points and 4
    /// waypoints, entry 4 reads waypoint 0.
    /// </summary>
    static float[] HalfWidths(WaypointCircuit circuit, LevelRoute route)
    {
        var half = new float[circuit.numPoints + 1];
        for (int i = 0; i <= circuit.numPoints; i++) half[i] = route.waypoints[i % Math.Max(1, route.waypoints.Length)].width / 2f;
        return half;
    }

    /// <summary>Half the road's width at a route distance, blended between the waypoints either side.</summary>
    static float HalfWidthAt(WaypointCircuit circuit, float[] half, float d)
    {
        var dist = circuit.distances;
        // Starts at 1 so that k - 1 is valid. With distances 0, 10, 30 and half widths 4, 4, 6, d
        // = 20 stops at k = 2, t is 0.5 and the result is 5.
        int k = 1;
        while (k < dist.Length - 1 && dist[k] < d) k++;
        float span = dist[k] - dist[k - 1];
        // Two waypoints on one spot give a zero span; t is then 0 instead of a division by zero.
        float t = span > 0f ? Math.Clamp((d - dist[k - 1]) / span, 0f, 1f) : 0f;
        return half[k - 1] + (half[k] - half[k - 1]) * t;
    }

    /// <summary>
    /// Degrees, with +Z as 0 and +X as 90; height is ignored, so whatever is turned by it stays
    /// upright on slopes.
    /// </summary>
    static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg;

    /// <summary>
    /// A quarter turn in the ground plane, +Z giving +X. Without Y, both road edges keep the height
    /// of the centre line.
    /// </summary>
    static Vector3 RightOf(Vector3 direction) => Mathf.SafeNormalize(new Vector3(direction.Z, 0f, -direction.X));

    readonly record struct Sample_(Vector3 position, Vector3 right, float distance, float half);

    static List<Sample_> Sample(WaypointCircuit circuit, float[] half)
    {
        var list = new List<Sample_>();
        float loop = circuit.Length;
        // Rounding up keeps the spacing within SampleStep: 101 m gives 41 steps of about 2.46 m.
        int count = Math.Max(8, (int)MathF.Ceiling(loop / SampleStep));
        // The inclusive bound adds a closing sample: its position wraps to the route's start while
        // its distance stays the loop length, so the road texture runs on instead of jumping back
        // to 0.
        for (int k = 0; k <= count; k++)
        {
            float d = loop * k / count;
            var p = circuit.GetRoutePoint(d % loop);
            list.Add(new Sample_(p.position, RightOf(p.direction), d, HalfWidthAt(circuit, half, d % loop)));
        }
        return list;
    }

    /// <summary>The road: one ribbon mesh along the route, its texture across it and repeating along it.</summary>
    static void Road(ArenaKit kit, List<Sample_> samples, string textureName)
    {
        var b = new MeshBuilder();
        var lift = new Vector3(0f, 0.03f, 0f);
        foreach (var s in samples)
        {
            float v = s.distance / TrackTextures.RoadTileMetres;
            b.AddVertex(s.position - s.right * s.half + lift, Vector3.UnitY, new Vector2(0f, v), Color32.White);
            b.AddVertex(s.position + s.right * s.half + lift, Vector3.UnitY, new Vector2(1f, v), Color32.White);
        }
        for (int k = 0; k + 1 < samples.Count; k++)
        {
            // Sample k owns vertices 2k (left) and 2k + 1 (right). Both triangles wind the same
            // way, so the whole quad faces one side.
            int l0 = 2 * k, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            b.AddTriangle(l0, l1, r1);
            b.AddTriangle(l0, r1, r0);
        }
        var road = kit.Child("Road", Vector3.Zero);
        road.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMesh = b.ToMesh("RoadMesh");
            r.SharedMaterial = new Material("Road", Color.White) { MainTexture = ArenaTextures.Named(textureName) ?? TrackTextures.Road };
        });
    }

    /// <summary>A barrier on each side: static boxes for the physics, one painted mesh for the eye.</summary>
    static void Barriers(ArenaKit kit, List<Sample_> samples, LevelRoute route)
    {
        float h = route.barrierHeight;
        var b = new MeshBuilder();
        var holder = kit.Child("Barriers", Vector3.Zero);
        int segment = 0;
        foreach (float side in (float[])[-1f, 1f])
        {
            // Each piece spans two sample steps, about 5 m of route at most, which needs half the
            // colliders of one per step.
            for (int k = 0; k + 2 < samples.Count; k += 2)
            {
                var a = Edge(samples[k], route, side);
                var c = Edge(samples[k + 2], route, side);
                var along = c - a;
                float len = along.Length();
                // Inside a tight bend the two edge points can nearly meet; skipping the piece also
                // keeps along / len from dividing by almost zero.
                if (len < 0.1f) continue;
                var mid = (a + c) / 2f + new Vector3(0f, h / 2f, 0f);
                var rotation = Rotation.Euler(0f, Yaw(along / len), 0f);
                var box = new SceneObject("Barrier" + segment);
                box.Transform.SetParent(holder.Transform, false);
                box.Transform.LocalPosition = mid;
                box.Transform.LocalRotation = rotation;
                // The extra 0.6 m makes neighbouring colliders overlap, closing the wedge that
                // opens between them where the barrier bends.
                box.AddComponent<BoxCollider>(col => col.Size = new Vector3(BarrierThickness, h, len + 0.6f));
                AddBox(b, mid, rotation, new Vector3(BarrierThickness, h, len + 0.05f), segment % 2 == 0 ? BarrierRed : BarrierWhite);
                // Runs on across both sides, which keeps the names unique and the colours
                // alternating.
                segment++;
            }
        }
        holder.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMesh = b.ToMesh("BarrierMesh");
            r.SharedMaterial = new Material("Barrier", Color.White);
        });
    }

    /// <summary>
    /// Centre line of the barrier, with side -1 for left and 1 for right. Half a thickness is added
    /// so the inner face lies at the runoff's end: half 5 and runoff 2 give 7.4, with the face at
    /// 7.
    /// </summary>
    static Vector3 Edge(Sample_ s, LevelRoute route, float side) => s.position + s.right * (s.half + route.runoff + BarrierThickness / 2f) * side;

    /// <summary>The four sides and the top of a box into a merged mesh.</summary>
    static void AddBox(MeshBuilder b, Vector3 centre, Quaternion rotation, Vector3 size, Color colour)
    {
        var c = new Color32((byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255));
        var e = size / 2f;
        // Turns corner signs of -1 or 1 into a point of the rotated box, in the same space as
        // centre.
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * e.X, y * e.Y, z * e.Z), rotation);
        b.AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), c);
        b.AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), c);
        b.AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), c);
        b.AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), c);
        b.AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), c);
    }

    static void FinishLine(ArenaKit kit, LevelGate gate)
    {
        // gate.at is the foot of the gate, so the trigger's centre goes up by half its height.
        var line = kit.Child(FinishName, gate.at + new Vector3(0f, gate.size.Y / 2f, 0f));
        line.Tag = Statistics.FinishLineTag;
        line.Transform.LocalRotation = Rotation.Euler(0f, gate.yaw, 0f);
        line.AddComponent<BoxCollider>(c => { c.Size = gate.size; c.IsTrigger = true; });

        // At 0.05 m the stripe clears the road ribbon, which is lifted 0.03 m, so the two do not
        // flicker.
        var stripe = kit.Child("FinishStripe", gate.at + new Vector3(0f, 0.05f, 0f));
        stripe.Transform.LocalRotation = Rotation.Euler(0f, gate.yaw, 0f);
        stripe.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMesh = MeshShapes.Grid(gate.size.X, 3f, 1, "FinishStripeMesh");
            r.SharedMaterial = new Material("FinishStripe", Color.White) { MainTexture = TrackTextures.Chequer };
        });
        Gantry(kit, gate, FinishBanner, "Finish");
    }

    /// <summary>Two posts beyond the barriers and a banner over the road.</summary>
    static void Gantry(ArenaKit kit, LevelGate gate, Color banner, string name)
    {
        var rotation = Rotation.Euler(0f, gate.yaw, 0f);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        // A 12 m gate puts the posts 7.6 m from its middle; the banner is then 15.8 m wide and
        // reaches their outer faces.
        float off = gate.size.X / 2f + BarrierThickness + 0.8f;
        kit.Decor(name + "PostL", gate.at - right * off + new Vector3(0f, GantryHeight / 2f, 0f), new Vector3(0.6f, GantryHeight, 0.6f), Post, gate.yaw);
        kit.Decor(name + "PostR", gate.at + right * off + new Vector3(0f, GantryHeight / 2f, 0f), new Vector3(0.6f, GantryHeight, 0.6f), Post, gate.yaw);
        kit.Decor(name + "Banner", gate.at + new Vector3(0f, GantryHeight - 0.6f, 0f), new Vector3(off * 2f + 0.6f, 1.2f, 0.4f), banner, gate.yaw);
    }

    /// <summary>Each gate point of the level becomes a trigger of its kind with its gantry.</summary>
    static void Gates(ArenaKit kit, Transform container, LevelData level)
    {
        container.Owner.AddComponent<CheckpointContainer>(c => c.checkpoints = [.. container.Children]);
        // Gate data and container children pair by index, and the shorter of the two ends the
        // loop.
        for (int i = 0; i < level.checkpoints.Length && i < container.ChildCount; i++)
        {
            var gate = level.checkpoints[i];
            var point = container.GetChild(i);
            // Any other kind, misspelt ones included, becomes a time checkpoint.
            bool trap = gate.kind == "SpeedTrap";
            point.Position += new Vector3(0f, gate.size.Y / 2f, 0f);
            point.Owner.AddComponent<BoxCollider>(c => { c.Size = gate.size; c.IsTrigger = true; });
            point.Owner.AddComponent<Checkpoint>(c =>
            {
                c.checkpointType = trap ? Checkpoint.CheckpointType.Speedtrap : Checkpoint.CheckpointType.TimeCheckpoint;
                c.timeToAdd = gate.time;
            });
            Gantry(kit, gate, trap ? TrapGate : TimeGate, point.Owner.Name);
        }
    }

    /// <summary>A brake zone round every waypoint with a speed hint, as wide as the barriers are apart.</summary>
    static void BrakeZones(ArenaKit kit, WaypointCircuit circuit, LevelRoute route, float[] half)
    {
        for (int i = 0; i < route.waypoints.Length && i < circuit.numPoints; i++)
        {
            var w = route.waypoints[i];
            if (w.speed <= 0f) continue;
            float length = w.brakeFrom + w.brakeTo;
            if (length <= 0f) continue;
            // The zone runs from brakeFrom before the waypoint to brakeTo after it. For a waypoint
            // at 100 m with 40 and 10, it covers 60 to 110, so the centre is 85 and the length 50.
            float centre = circuit.distances[i] + (w.brakeTo - w.brakeFrom) / 2f;
            // The remainder keeps its sign in C#, so the loop length is added and wrapped again:
            // -15 on a 400 m loop becomes 385.
            var p = circuit.GetRoutePoint(((centre % circuit.Length) + circuit.Length) % circuit.Length);
            var zone = kit.Child("BrakeZone" + i, p.position + new Vector3(0f, 2.5f, 0f));
            zone.Transform.LocalRotation = Rotation.Euler(0f, Yaw(p.direction), 0f);
            float width = 2f * (half[i] + route.runoff);
            zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(width, 5f, length); c.IsTrigger = true; });
            zone.AddComponent<BrakeZone>(z => z.targetSpeed = w.speed);
        }
    }

    /// <summary>The grid, pole first, under a container that stands at the pole (the time trial's start).</summary>
    static Transform? Grid(ArenaKit kit, LevelData level)
    {
        if (level.grid.Length == 0) { Log.Warning($"[RaceTrack] '{level.name}' has no grid."); return null; }
        var pole = level.grid[0];
        var container = kit.Child(SpawnpointsName, pole.at);
        container.Transform.LocalRotation = Rotation.Euler(0f, pole.yaw, 0f);
        container.AddComponent<Spawnpoints>();
        for (int i = 0; i < level.grid.Length; i++)
        {
            var sp = new SceneObject("Spawnpoint" + i);
            sp.Transform.SetParent(container.Transform, false);
            // World pose, set after parenting, so the container's own position and yaw are not
            // added to it.
            sp.Transform.Position = level.grid[i].at;
            sp.Transform.Rotation = Rotation.Euler(0f, level.grid[i].yaw, 0f);
        }
        return container.Transform;
    }
}
