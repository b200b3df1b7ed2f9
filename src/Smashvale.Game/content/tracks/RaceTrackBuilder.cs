/*
 * Turns one RaceTrackData into scene objects under a parent and returns the handles a TrackLoader
 * needs. Build makes the route nodes and their WaypointCircuit first, since everything laid along
 * the road reads its positions, directions and distances from that circuit. Sample then walks the
 * loop once, and the land, road and barriers share its list. The finish line, grid, gates, brake
 * zones and jumps ask the circuit for single points instead, with At turning a node and offset
 * into a distance. Props use plain ground coordinates and ignore the route.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Match;

namespace Smashvale.Game.Content.Tracks;

/// <summary>
/// Lays a race track from its data: the land and the road along the route's curve, barriers on both
/// sides that keep cars on the course, the route nodes, the finish line with its gantry, the grid behind
/// it, checkpoint and speed-trap gates, brake zones, jumps and scenery.
/// </summary>
public static class RaceTrackBuilder
{
    /// <summary>
    /// SampleStep is the longest gap between samples on any loop of 20 m or more. Trigger boxes are
    /// centred at half of TriggerHeight, so they stand on the route's ground.
    /// </summary>
    public const float SampleStep = 2.5f, BarrierThickness = 0.8f, TriggerHeight = 5f;
    public const string RouteName = "Route", CheckpointsName = "Checkpoints", SpawnpointsName = "Spawnpoints", FinishName = "FinishLine";

    static readonly Color BarrierRed = new(0.82f, 0.12f, 0.1f), BarrierWhite = new(0.93f, 0.93f, 0.9f);
    static readonly Color Post = new(0.3f, 0.31f, 0.34f);
    static readonly Color TimeGate = new(0.15f, 0.7f, 0.95f), TrapGate = new(1f, 0.55f, 0.1f), FinishBanner = new(0.1f, 0.1f, 0.12f);

    public static TrackLoader.Track Build(RaceTrackData data, Transform parent)
    {
        // Spaces are dropped from the object's name: "Old Mill" becomes "TrackOldMill".
        var root = new SceneObject("Track" + data.name.Replace(" ", "", StringComparison.Ordinal));
        root.Transform.SetParent(parent, false);
        var kit = new ArenaKit(root.Transform);

        var route = kit.Child(RouteName, Vector3.Zero);
        for (int i = 0; i < data.nodes.Length; i++)
        {
            // Nodes are parented in data order, which is the driving order, and the data's 2D Y
            // becomes world Z.
            var node = new SceneObject("Node" + i);
            node.Transform.SetParent(route.Transform, false);
            node.Transform.LocalPosition = new Vector3(data.nodes[i].X, 0f, data.nodes[i].Y);
        }
        var circuit = route.AddComponent<WaypointCircuit>();
        // The result is dropped: the call is made for its effect on the circuit, ahead of the
        // reads of Length and distances below.
        circuit.GetRoutePosition(0f);

        var samples = Sample(circuit);
        Land(kit, data, samples);
        Road(kit, data, samples);
        Barriers(kit, data, samples);

        float finish = FinishDistance(circuit, data);
        FinishLine(kit, data, circuit, finish);
        var spawns = Grid(kit, data, circuit, finish);
        var checkpoints = kit.Child(CheckpointsName, Vector3.Zero);
        checkpoints.AddComponent<CheckpointContainer>();
        // Each kind has its own counter, so a time gate, a trap and a time gate are named
        // TimeCheckpoint0, SpeedTrap0 and TimeCheckpoint1.
        int time = 0, trap = 0;
        foreach (var cp in data.checkpoints)
        {
            // The match is exact; any other text makes a time checkpoint.
            bool isTrap = cp.type == "SpeedTrap";
            string name = isTrap ? "SpeedTrap" + trap++ : "TimeCheckpoint" + time++;
            Gate(kit, checkpoints.Transform, data, circuit, At(circuit, cp), name, isTrap, cp.time);
        }
        // Taken after the loop, when the gates are all children, so the array follows the order of
        // the data.
        checkpoints.GetComponent<CheckpointContainer>()!.checkpoints = [.. checkpoints.Transform.Children];
        foreach (var bz in data.brakeZones) BrakeZoneAt(kit, data, circuit, bz);
        foreach (var j in data.jumps)
        {
            // The jump's point lies one jump length before its place: a place at 100 m with a
            // length of 9 puts it at 91 m.
            var p = circuit.GetRoutePoint(At(circuit, j) - j.length);
            kit.Jump("Jump", p.position, data.roadWidth - 1f, data.roadWidth - 3f, j.length, j.height, Yaw(p.direction), new Color(0.95f, 0.95f, 0.95f), ArenaTextures.Chevrons);
        }
        foreach (var prop in data.props) Prop(kit, prop);

        return new TrackLoader.Track { parts = [root], pathContainer = route.Transform, checkpointContainer = checkpoints.Transform, spawnpointContainer = spawns };
    }

    /// <summary>The route distance of a place given as a node and an offset.</summary>
    public static float At(WaypointCircuit circuit, RaceTrackData.RoutePlace p)
    {
        // A node past the end of the distances counts as distance 0. Negative nodes are not
        // handled here; RaceTrackData resets them to 0 on loading.
        float d = circuit.distances.Length > p.node ? circuit.distances[p.node] : 0f;
        float loop = circuit.Length;
        float v = d + p.offset;
        // C#'s % keeps the sign, hence the second step: on a 1000 m loop, -30 stays -30, then
        // becomes 970. With no loop length the value is returned unwrapped, which avoids a modulo
        // by zero.
        return loop > 0f ? ((v % loop) + loop) % loop : v;
    }

    /// <summary>The line's distance: its share of the closing straight from the last node to the first.</summary>
    public static float FinishDistance(WaypointCircuit circuit, RaceTrackData data)
    {
        int n = circuit.numPoints;
        if (n < 2) return 0f;
        // The distances hold one entry more than there are nodes, the extra one closing the loop.
        // With the last node at 900 m, a loop of 1000 m and a finishLine of 0.5, the line is at
        // 950 m.
        float from = circuit.distances[n - 1], to = circuit.distances[n];
        return from + (to - from) * data.finishLine;
    }

    /// <summary>
    /// Degrees about the vertical axis: 0 faces +Z and 90 faces +X, hence X before Z in Atan2.
    /// </summary>
    static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg;

    /// <summary>
    /// A quarter turn on the ground plane: +Z gives +X. Height is left out, so the result stays
    /// level on a slope.
    /// </summary>
    static Vector3 RightOf(Vector3 direction) => Mathf.SafeNormalize(new Vector3(direction.Z, 0f, -direction.X));

    /// <summary>
    /// The distance is kept unwrapped, so the closing sample holds the loop's length although it
    /// sits at the start.
    /// </summary>
    readonly record struct Sample_(Vector3 position, Vector3 right, float distance);

    static List<Sample_> Sample(WaypointCircuit circuit)
    {
        var list = new List<Sample_>();
        float loop = circuit.Length;
        // Rounding up keeps steps within SampleStep and even: 102 m gives 41 steps of about 2.49
        // m. The floor of 8 keeps a tiny loop from collapsing to a few points.
        int count = Math.Max(8, (int)MathF.Ceiling(loop / SampleStep));
        // The <= adds a closing sample at the start's position, which lets the road strip join up
        // without special index handling.
        for (int k = 0; k <= count; k++)
        {
            float d = loop * k / count;
            var p = circuit.GetRoutePoint(d % loop);
            list.Add(new Sample_(p.position, RightOf(p.direction), d));
        }
        return list;
    }

    static void Land(ArenaKit kit, RaceTrackData data, List<Sample_> samples)
    {
        // Starting inverted lets the first sample set both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in samples)
        {
            min = Vector2.Min(min, new Vector2(s.position.X, s.position.Z));
            max = Vector2.Max(max, new Vector2(s.position.X, s.position.Z));
        }
        // 160 m on the whole size leaves 80 m of land beyond the route's centre line on each side.
        var size = max - min + new Vector2(160f);
        var centre = (min + max) / 2f;
        // Scenery chooses just the look, with grass for unknown names; the ground type passed
        // below comes from the surface.
        var texture = data.scenery switch { "Sand" => TrackTextures.Sand, "Dirt" => ArenaTextures.Dirt, _ => TrackTextures.Grass };
        var ground = kit.Ground("Ground", size, texture, 10f, data.surface);
        ground.Transform.LocalPosition = new Vector3(centre.X, 0f, centre.Y);
    }

    /// <summary>
    /// Builds a visual strip with no collider added here.
    /// </summary>
    static void Road(ArenaKit kit, RaceTrackData data, List<Sample_> samples)
    {
        var b = new MeshBuilder();
        float half = data.roadWidth / 2f;
        // Lifted 3 cm so the road does not flicker against the ground in the same plane.
        var lift = new Vector3(0f, 0.03f, 0f);
        for (int k = 0; k < samples.Count; k++)
        {
            var s = samples[k];
            // Texture runs by metres driven, so its scale holds however the samples fall, and the
            // unwrapped last distance stops it running backwards over the final piece.
            float v = s.distance / TrackTextures.RoadTileMetres;
            b.AddVertex(s.position - s.right * half + lift, Vector3.UnitY, new Vector2(0f, v), Color32.White);
            b.AddVertex(s.position + s.right * half + lift, Vector3.UnitY, new Vector2(1f, v), Color32.White);
        }
        for (int k = 0; k + 1 < samples.Count; k++)
        {
            // Each sample added a left then a right vertex, so sample k owns 2k and 2k + 1. For k
            // = 1 the quad uses 2, 3, 4 and 5.
            int l0 = 2 * k, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            b.AddTriangle(l0, l1, r1);
            b.AddTriangle(l0, r1, r0);
        }
        var road = kit.Child("Road", Vector3.Zero);
        var texture = data.surface == "Dirt" ? TrackTextures.DirtRoad : TrackTextures.Road;
        road.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMesh = b.ToMesh("RoadMesh");
            r.SharedMaterial = new Material("Road", Color.White) { MainTexture = texture };
        });
    }

    /// <summary>A barrier on each side: static boxes for the physics, one painted mesh for the eye.</summary>
    static void Barriers(ArenaKit kit, RaceTrackData data, List<Sample_> samples)
    {
        // Distance from the centre line to the barrier's middle: with a 14 m road and 3 m run-off
        // it is 10.4 m, which puts the inner face at 10 m.
        float off = data.roadWidth / 2f + data.runoff + BarrierThickness / 2f;
        float h = data.barrierHeight;
        var b = new MeshBuilder();
        var holder = kit.Child("Barriers", Vector3.Zero);
        int segment = 0;
        foreach (float side in (float[])[-1f, 1f])
        {
            // Each piece spans two sample steps, about 5 m, which halves the number of colliders.
            for (int k = 0; k + 2 < samples.Count; k += 2)
            {
                var a = samples[k].position + samples[k].right * off * side;
                var c = samples[k + 2].position + samples[k + 2].right * off * side;
                var along = c - a;
                float len = along.Length();
                // On the inside of a tight bend the offset points can nearly meet; such a piece
                // has no usable direction, and dividing by its length would fail at zero.
                if (len < 0.1f) continue;
                var mid = (a + c) / 2f + new Vector3(0f, h / 2f, 0f);
                float yaw = Yaw(along / len);
                var box = new SceneObject("Barrier" + segment);
                box.Transform.SetParent(holder.Transform, false);
                box.Transform.LocalPosition = mid;
                box.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
                // The collider reaches 0.3 m past each end to overlap its neighbours, so cars do
                // not catch in the joints at bends. The painted box is lengthened by just 5 cm in
                // all.
                box.AddComponent<BoxCollider>(col => col.Size = new Vector3(BarrierThickness, h, len + 0.6f));
                AddBox(b, mid, Rotation.Euler(0f, yaw, 0f), new Vector3(BarrierThickness, h, len + 0.05f), segment % 2 == 0 ? BarrierRed : BarrierWhite);
                // Counts pieces actually made, on both sides together, so colours alternate and
                // names stay unique even when a piece is skipped.
                segment++;
            }
        }
        holder.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMesh = b.ToMesh("BarrierMesh");
            // White leaves the red and white vertex colours as they are, so one material serves
            // the whole mesh.
            r.SharedMaterial = new Material("Barrier", Color.White);
        });
    }

    /// <summary>The four sides and the top of a box into a merged mesh.</summary>
    static void AddBox(MeshBuilder b, Vector3 centre, Quaternion rotation, Vector3 size, Color colour)
    {
        // Expects channels from 0 to 1 and truncates: 0.82 becomes 209.
        var c = new Color32((byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255));
        var e = size / 2f;
        // Takes a corner as signs of -1 or 1, scales it by the half size, then rotates and moves
        // it into place.
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * e.X, y * e.Y, z * e.Z), rotation);
        b.AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), c);
        b.AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), c);
        b.AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), c);
        b.AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), c);
        b.AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), c);
    }

    static void FinishLine(ArenaKit kit, RaceTrackData data, WaypointCircuit circuit, float at)
    {
        var p = circuit.GetRoutePoint(at);
        float yaw = Yaw(p.direction);
        // Full width between the barriers' inner faces, so a car on the run-off still crosses the
        // trigger.
        float span = data.roadWidth + 2f * data.runoff;
        var line = kit.Child(FinishName, p.position + new Vector3(0f, TriggerHeight / 2f, 0f));
        line.Tag = Statistics.FinishLineTag;
        line.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        line.AddComponent<BoxCollider>(c => { c.Size = new Vector3(span, TriggerHeight, 1.5f); c.IsTrigger = true; });

        // At 5 cm the stripe lies above the road's 3 cm; it covers the road but not the run-off.
        var stripe = kit.Child("FinishStripe", p.position + new Vector3(0f, 0.05f, 0f));
        stripe.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        stripe.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMesh = MeshShapes.Grid(data.roadWidth, 3f, 1, "FinishStripeMesh");
            r.SharedMaterial = new Material("FinishStripe", Color.White) { MainTexture = TrackTextures.Chequer };
        });
        Gantry(kit, data, p.position, yaw, FinishBanner, "Finish");
    }

    /// <summary>Two posts beyond the barriers and a banner over the road.</summary>
    static void Gantry(ArenaKit kit, RaceTrackData data, Vector3 at, float yaw, Color banner, string name)
    {
        var rotation = Rotation.Euler(0f, yaw, 0f);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        // With the default 14 m road and 3 m run-off this is 11.6 m, leaving half a metre between
        // the barrier's outer face and the post.
        float off = data.roadWidth / 2f + data.runoff + BarrierThickness + 0.8f;
        const float height = 6.5f;
        kit.Decor(name + "PostL", at - right * off + new Vector3(0f, height / 2f, 0f), new Vector3(0.6f, height, 0.6f), Post, yaw);
        kit.Decor(name + "PostR", at + right * off + new Vector3(0f, height / 2f, 0f), new Vector3(0.6f, height, 0.6f), Post, yaw);
        // The banner reaches the posts' outer faces and its top is level with theirs, leaving 5.3
        // m of clearance.
        kit.Decor(name + "Banner", at + new Vector3(0f, height - 0.6f, 0f), new Vector3(off * 2f + 0.6f, 1.2f, 0.4f), banner, yaw);
    }

    static Transform Grid(ArenaKit kit, RaceTrackData data, WaypointCircuit circuit, float line)
    {
        var g = data.grid;
        // Places are measured backwards from the line, so larger rows start further behind.
        float first = line - g.behindLine;
        var pole = circuit.GetRoutePoint(first);
        var container = kit.Child(SpawnpointsName, pole.position + new Vector3(0f, 0.5f, 0f));
        container.Transform.LocalRotation = Rotation.Euler(0f, Yaw(pole.direction), 0f);
        container.AddComponent<Spawnpoints>();
        int index = 0;
        for (int row = 0; row < g.rows; row++)
            for (int col = 0; col < g.columns; col++)
            {
                // Staggered: each column a little behind the one to its left.
                float d = first - row * g.rowSpacing - col * g.rowSpacing / Math.Max(1, g.columns);
                // With the default grid, row 0 stands 8 m and 12 m behind the line and row 1
                // stands 16 m and 20 m behind.
                var p = circuit.GetRoutePoint(d);
                // Centres the columns on the road: two columns 6 m apart give -3 and 3, and a
                // single column gives 0.
                float lateral = (col - (g.columns - 1) / 2f) * g.columnSpacing;
                var sp = new SceneObject("Spawnpoint" + index++);
                sp.Transform.SetParent(container.Transform, true);
                // Set in world space after parenting, because the container is itself moved and
                // turned to the pole. Each point follows the road's own position and direction, so
                // a grid may run round a bend.
                sp.Transform.Position = p.position + RightOf(p.direction) * lateral + new Vector3(0f, 0.5f, 0f);
                sp.Transform.Rotation = Rotation.Euler(0f, Yaw(p.direction), 0f);
            }
        return container.Transform;
    }

    static void Gate(ArenaKit kit, Transform parent, RaceTrackData data, WaypointCircuit circuit, float at, string name, bool trap, float time)
    {
        var p = circuit.GetRoutePoint(at);
        float yaw = Yaw(p.direction);
        var gate = new SceneObject(name);
        gate.Transform.SetParent(parent, false);
        gate.Transform.LocalPosition = p.position + new Vector3(0f, TriggerHeight / 2f, 0f);
        gate.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        // Spans the run-off as well, so a gate cannot be passed by leaving the road.
        gate.AddComponent<BoxCollider>(c => { c.Size = new Vector3(data.roadWidth + 2f * data.runoff, TriggerHeight, 2f); c.IsTrigger = true; });
        gate.AddComponent<Checkpoint>(c =>
        {
            c.checkpointType = trap ? Checkpoint.CheckpointType.Speedtrap : Checkpoint.CheckpointType.TimeCheckpoint;
            c.timeToAdd = time;
        });
        Gantry(kit, data, p.position, yaw, trap ? TrapGate : TimeGate, name);
    }

    static void BrakeZoneAt(ArenaKit kit, RaceTrackData data, WaypointCircuit circuit, RaceTrackData.BrakeZoneData bz)
    {
        float start = At(circuit, bz);
        // The box is centred half a length on: a zone from 200 m with a length of 30 is centred at
        // 215 m. It is straight and takes its direction from that middle point.
        var p = circuit.GetRoutePoint(start + bz.length / 2f);
        var zone = kit.Child("BrakeZone", p.position + new Vector3(0f, TriggerHeight / 2f, 0f));
        zone.Transform.LocalRotation = Rotation.Euler(0f, Yaw(p.direction), 0f);
        zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(data.roadWidth + 2f * data.runoff, TriggerHeight, bz.length); c.IsTrigger = true; });
        zone.AddComponent<BrakeZone>(z => z.targetSpeed = bz.speed);
    }

    static readonly Color Rock = new(0.5f, 0.48f, 0.45f), Trunk = new(0.4f, 0.28f, 0.16f), Leaves = new(0.2f, 0.45f, 0.2f), Stand = new(0.35f, 0.4f, 0.55f);

    static void Prop(ArenaKit kit, RaceTrackData.PropData prop)
    {
        var at = new Vector3(prop.at.X, 0f, prop.at.Y);
        switch (prop.kind)
        {
            case "Tree":
                // For a tree 8 m high the trunk fills 0 to 4 m and the crown 3.6 to 7.6 m, so the
                // two overlap without a gap.
                kit.Decor("Trunk", at + new Vector3(0f, prop.size.Y * 0.25f, 0f), new Vector3(0.7f, prop.size.Y * 0.5f, 0.7f), Trunk, prop.yaw);
                kit.Decor("Crown", at + new Vector3(0f, prop.size.Y * 0.7f, 0f), new Vector3(prop.size.X, prop.size.Y * 0.5f, prop.size.Z), Leaves, prop.yaw + 45f);
                break;
            case "Stand":
                kit.Decor("Stand", at + new Vector3(0f, prop.size.Y / 2f, 0f), prop.size, Stand, prop.yaw);
                // The roof overhangs by half a metre on each side and floats 0.1 m above the
                // stand.
                kit.Decor("StandRoof", at + new Vector3(0f, prop.size.Y + 0.3f, 0f), new Vector3(prop.size.X + 1f, 0.4f, prop.size.Z + 1f), BarrierWhite, prop.yaw);
                break;
            // Any unknown kind becomes a rock.
            default:
                kit.Decor("Rock", at + new Vector3(0f, prop.size.Y / 2f, 0f), prop.size, Rock, prop.yaw);
                break;
        }
    }
}
