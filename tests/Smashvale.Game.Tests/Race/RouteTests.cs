/*
 * Checks the geometry of a waypoint route and the percentage of a race a car has completed. The
 * route tests build waypoints as child objects under a route object, then ask WaypointCircuit for
 * positions by distance in metres. The completion tests need no circuit, since ProgressTracker is
 * handed the progress, the route length, the laps and the car's Statistics directly.
 */
using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Match;

namespace Smashvale.Game.Tests.Race;

public sealed class RouteTests
{
    /// <summary>A route of four waypoints on a 100 m square.</summary>
    static WaypointCircuit Square(World world)
    {
        var route = new SceneObject("Route");
        Vector3[] corners = [new(0f, 0f, 0f), new(0f, 0f, 100f), new(100f, 0f, 100f), new(100f, 0f, 0f)];
        for (int i = 0; i < corners.Length; i++)
        {
            var node = new SceneObject("Node" + i);
            node.Transform.SetParent(route.Transform, false);
            node.Transform.LocalPosition = corners[i];
        }
        // The component is added once the nodes are in place, so the full loop is there whenever
        // it first reads its children.
        return route.AddComponent<WaypointCircuit>();
    }

    [Fact]
    public void A_square_route_measures_its_legs_wraps_past_the_loop_and_clamps_below_zero()
    {
        using var host = new HeadlessHost();
        var circuit = Square(host.World);

        // Four waypoints give five entries, because the last one is the distance back at the
        // start, which closes the loop at 400 m.
        Assert.Equal([0f, 100f, 200f, 300f, 400f], circuit.distances);
        // Length stays 0 until a position has been asked for, so this check must come before the
        // first GetRoutePosition call and the 400 check after it.
        Assert.Equal(0f, circuit.Length);
        Assert.Equal(Vector3.Zero, circuit.GetRoutePosition(0f));
        Assert.Equal(400f, circuit.Length);
        // Distances past the end wrap: 450 - 400 = 50.
        AssertNear(circuit.GetRoutePosition(50f), circuit.GetRoutePosition(450f));
        // A negative distance is held at the start instead of wrapping back to 390 m, which would
        // lie near the last corner.
        Assert.Equal(Vector3.Zero, circuit.GetRoutePosition(-10f));
        // Half way along the first leg the curve bulges away from the square's inside, as Catmull-Rom does.
        var mid = circuit.GetRoutePosition(50f);
        Assert.Equal(50f, mid.Z, 3);
        Assert.True(mid.X < 0f);
        // 150 m is half way along the second leg, from (0, 0, 100) to (100, 0, 100).
        var point = circuit.GetRoutePoint(150f);
        Assert.Equal(1f, point.direction.Length(), 3);
        Assert.True(point.direction.X > 0.9f, "the second leg runs along +x");
    }

    [Fact]
    public void A_route_of_one_waypoint_caches_nothing_and_answers_its_point()
    {
        using var host = new HeadlessHost();
        var route = new SceneObject("Route");
        var node = new SceneObject("Node0");
        node.Transform.SetParent(route.Transform, false);
        node.Transform.LocalPosition = new Vector3(3f, 0f, 4f);
        var circuit = route.AddComponent<WaypointCircuit>();
        Assert.Empty(circuit.distances);
        Assert.Equal(new Vector3(3f, 0f, 4f), circuit.GetRoutePosition(12f));
    }

    /// <summary>
    /// With a 400 m route and 3 laps the race is 1200 m, so 850 / 1200 gives 70.83 and 0.5 / 1200
    /// gives 0.04. A car behind the start line goes negative, and a finished one reads 100 whatever
    /// its progress.
    /// </summary>
    [Theory]
    [InlineData(850f, 3, false, false, 70.83f)]
    [InlineData(850f, 3, true, false, 100f)]
    [InlineData(0.5f, 3, false, false, 0.04f)]
    [InlineData(-20f, 3, false, false, -1.67f)]
    public void Completion_is_a_percentage_of_the_race_with_two_decimals(float progress, int laps, bool finished, bool knockedOut, float expected)
    {
        using var host = new HeadlessHost();
        var car = new SceneObject("Car");
        var stats = car.AddComponent<Statistics>();
        stats.finishedRace = finished;
        stats.knockedOut = knockedOut;
        var tracker = car.AddComponent<ProgressTracker>();
        Assert.Equal(expected, tracker.Completion(progress, 400f, laps, stats), 3);
    }

    [Fact]
    public void A_knocked_out_racer_keeps_the_completion_it_had()
    {
        using var host = new HeadlessHost();
        var car = new SceneObject("Car");
        var stats = car.AddComponent<Statistics>();
        var tracker = car.AddComponent<ProgressTracker>();
        // The first result, 300 / 1200 = 25 %, is stored in raceCompletion by the test itself.
        // After the knock-out 1000 m would work out at 83.33, but the stored 25 must come back.
        tracker.raceCompletion = tracker.Completion(300f, 400f, 3, stats);
        stats.knockedOut = true;
        Assert.Equal(25f, tracker.Completion(1000f, 400f, 3, stats));
    }

    static void AssertNear(Vector3 a, Vector3 b)
    {
        // One millimetre of slack, as the two positions come from different float distances.
        Assert.True(Vector3.Distance(a, b) < 1e-3f, $"{a} is not {b}");
    }
}
