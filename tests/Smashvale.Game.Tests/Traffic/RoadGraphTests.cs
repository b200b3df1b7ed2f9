/*
 * Checks the road graph from the curve between two nodes up to cars moving along it. The first
 * tests cover curve points, directions and lengths; the next ones step a PathWalkerCar by hand
 * with RunStep and draw random branches; the last feeds broken data to RoadGraphBuilder.Graph and
 * reads its warnings. Nodes, links and cars come from TrafficFixture. The length of a connection
 * ties these together, as it decides how far a car gets and whether a link can be travelled.
 */
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Game.Levels;
using Smashvale.Game.Traffic;

namespace Smashvale.Game.Tests.Traffic;

public sealed class RoadGraphTests : IDisposable
{
    readonly TrafficFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Start, control point and end of the test curve. P1 lies 10 m to the side of the 20 m chord's
    /// middle, so the curve is clearly bent.
    /// </summary>
    static readonly Vector3 P0 = new(0f, 0f, 0f), P1 = new(10f, 0f, 10f), P2 = new(20f, 0f, 0f);

    [Fact]
    public void The_curve_starts_and_ends_on_its_nodes_clamps_its_parameter_and_measures_its_chords()
    {
        Assert.Equal(P0, Node.GetPoint(P0, P1, P2, 0f));
        Assert.Equal(P2, Node.GetPoint(P0, P1, P2, 1f));
        Assert.Equal(P2, Node.GetPoint(P0, P1, P2, 1.7f));
        Assert.Equal(P0, Node.GetPoint(P0, P1, P2, -3f));
        // The derivative is not clamped: beyond the end it keeps bending.
        Assert.NotEqual(Node.GetDirection(P0, P1, P2, 1f), Node.GetDirection(P0, P1, P2, 2f));
        // A control point on the chord makes a straight line; a bent curve is longer than its chord, shorter than its control polygon.
        Assert.Equal(20f, Node.GetConnectionLength(P0, new Vector3(10f, 0f, 0f), P2), 3);
        float bent = Node.GetConnectionLength(P0, P1, P2);
        // The control polygon has two legs of sqrt(200), about 14.14 m, so the length must lie
        // between 20 and about 28.28.
        Assert.InRange(bent, 20f, 2f * MathF.Sqrt(200f));
        // Three equal points have no direction; the answer must be zero and not NaN.
        Assert.Equal(Vector3.Zero, Node.GetDirection(P0, P0, P0, 0.5f));
    }

    [Fact]
    public void A_node_measures_curves_by_chords_and_answers_the_straight_distance_for_every_kind()
    {
        var a = f.Node("A", P0);
        var b = f.Node("B", P2);
        var cp = new SceneObject("P1");
        cp.Transform.SetParent(a.Transform, false);
        cp.Transform.Position = P1;
        a.next = [new Node.NodeConnection { type = Node.Type.Spline, p1 = cp.Transform, node = b }];
        // Fills in connectionLength, which the hand-made connection above leaves unset.
        a.MeasureConnections();
        Assert.Equal(Node.GetConnectionLength(P0, P1, P2), a.next[0].connectionLength, 4);
        // The two lengths differ on purpose: the stored connectionLength follows the curve, while
        // this call gives the 20 m straight line even for a spline.
        Assert.Equal(20f, a.GetConnectionLength(0), 4);
        Assert.Equal(Node.GetPoint(P0, P1, P2, 0.3f), a.GetConnectionPoint(0, 0.3f));
    }

    [Fact]
    public void A_long_frame_carries_a_walker_across_several_short_connections_and_measures_t_on_the_last()
    {
        var road = f.Road(10, 1f);
        var car = f.CarOn(road[0], 0.2f, 10f);
        f.Host.Frame();
        car.raycast = 5; // no probe: nothing ahead matters here
        // 0.35 s at 10 m/s from 0.2 m: 3.7 m, so three nodes passed and 0.7 m into the fourth connection.
        RunStep(car, 0.35f);
        Assert.Equal(road[3], car.n);
        Assert.Equal(0.7f, car.distance, 3);
        // The connections are 1 m long, so t equals the distance in metres: 0.7 / 1.
        Assert.Equal(0.7f, car.t, 3);
    }

    /// <summary>One car step with a frame of <paramref name="seconds"/>.</summary>
    void RunStep(PathWalkerCar car, float seconds)
    {
        // The frame time has to be set before the car is updated, because the car's move is
        // measured by it.
        f.World.Frame(seconds);
        car.UpdateManual();
    }

    [Fact]
    public void Branching_is_uniform_and_the_same_seed_draws_the_same_branches()
    {
        var hub = f.Node("Hub", Vector3.Zero);
        var exits = new[] { f.Node("E0", new Vector3(-5f, 0f, 5f)), f.Node("E1", new Vector3(0f, 0f, 5f)), f.Node("E2", new Vector3(5f, 0f, 5f)) };
        TrafficFixture.Link(hub, exits);
        TrafficFixture.Link(f.Node("One", new Vector3(0f, 0f, -5f)), hub);
        var counts = new int[3];
        var rng = new Rng(11);
        for (int i = 0; i < 6000; i++) counts[Array.IndexOf(exits, hub.GetNextNodeRandom(rng))]++;
        // An even split of 6000 draws is 2000 for each exit. The margin of 200 is more than five
        // standard deviations, and the fixed seed makes the counts repeat.
        Assert.All(counts, c => Assert.InRange(c, 1800, 2200));
        var again = new Rng(11);
        var first = new Rng(11);
        // Both generators are advanced once a round, so they stay in step and must pick the same
        // exit each time.
        for (int i = 0; i < 50; i++) Assert.Same(hub.GetNextNodeRandom(first), hub.GetNextNodeRandom(again));
        var single = f.Node("S", Vector3.Zero);
        TrafficFixture.Link(single, exits[1]);
        for (int i = 0; i < 20; i++) Assert.Same(exits[1], single.GetNextNodeRandom(rng));
    }

    [Fact]
    public void A_walker_stops_at_a_dead_end_and_a_loop_of_zero_length_does_not_hold_the_frame()
    {
        var a = f.Node("A", Vector3.Zero);
        var end = f.Node("End", new Vector3(0f, 0f, 5f));
        TrafficFixture.Link(a, end);
        // The car has 1 m left to the last node but would cover 5 m in the 0.5 s step, so it runs
        // out of road within the step.
        var car = f.CarOn(a, 4f, 10f);
        f.Host.Frame();
        car.raycast = 100;
        using (var log = Log.Capture())
        {
            RunStep(car, 0.5f);
            Assert.True(car.AtDeadEnd);
            Assert.Equal(0f, car.speedCur);
            Assert.True(log.Contains("dead end", LogLevel.Warning));
        }

        // X and Y share one position, so neither link uses up any of the distance to travel. A
        // walk that only went on until the distance was spent would never end; the car must give
        // up and report a dead end.
        var x = f.Node("X", new Vector3(50f, 0f, 0f));
        var y = f.Node("Y", new Vector3(50f, 0f, 0f));
        TrafficFixture.Link(x, y);
        TrafficFixture.Link(y, x);
        var stuck = f.CarOn(x, 0f, 10f);
        stuck.tD = 0f;
        stuck.raycast = 100;
        RunStep(stuck, 0.1f);
        Assert.True(stuck.AtDeadEnd);
    }

    [Fact]
    public void The_graph_check_at_load_names_dead_ends_missing_targets_and_links_of_no_length()
    {
        var level = new LevelData { name = "Broken" };
        // Three faults are planted: a link to an unknown id, two linked nodes at the same place,
        // and a node without links. The check has to log all three without throwing at the first.
        var graph = new RoadGraphData
        {
            nodes =
            [
                new RoadNodeData { id = "a", at = Vector3.Zero, next = [new RoadLinkData { to = "b" }, new RoadLinkData { to = "ghost" }] },
                new RoadNodeData { id = "b", at = new Vector3(0f, 0f, 10f), next = [new RoadLinkData { to = "c" }] },
                new RoadNodeData { id = "c", at = new Vector3(0f, 0f, 10f) },
            ],
        };
        using var log = Log.Capture();
        RoadGraphBuilder.Graph(level, graph, "Roads", new SceneObject("Root").Transform);
        Assert.True(log.Contains("'ghost', which is not a node"));
        Assert.True(log.Contains("'b' link 0 to 'c' has no length"));
        Assert.True(log.Contains("the node 'c' leads nowhere"));
    }
}
