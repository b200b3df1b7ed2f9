using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Traffic;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Match;

/// <summary>
/// A free drive without anyone at the controls: the physics traffic driver takes the player's car along the
/// roads. After <see cref="Duration"/> of game time it reports what happened (crashes, stops at red lights,
/// deadlocks given way, cars put back on the road, the longest a walker stood still unheld, the light cycles) and quits.
/// </summary>
public sealed class FreeDriveSimulation : Component
{
    public float Duration = 600f;
    public TextWriter output = Console.Out;
    public bool quitWhenDone = true;

    public string Report { get; private set; } = "";
    public bool Done { get; private set; }
    /// <summary>The longest any walker car stood still while nothing held it (seconds).</summary>
    public float LongestStuck { get; private set; }
    public int Crashes { get; private set; }

    PathWalkerCarDynamic? driver;
    readonly Dictionary<GraphWalker, (Vector3 at, float still, bool crashed)> watch = new(ReferenceEqualityComparer.Instance);
    float nextSample;
    const float SampleEvery = 1f;

    protected override void OnFrame()
    {
        if (Done) return;
        if (driver == null) TakeWheel();
        driver?.UpdateManual();
        float now = (float)World.Clock.Time;
        if (now >= nextSample) { nextSample = now + SampleEvery; Sample(); }
        if (now >= Duration) Finish();
    }

    void TakeWheel()
    {
        var car = UtilityData.playerTransform?.Owner;
        if (car == null) return;
        var nodes = World.FindObjectsOfType<Node>();
        if (nodes.Count == 0) return;
        var nearest = nodes.MinBy(n => Vector3.DistanceSquared(n.position, car.Transform.Position))!;
        foreach (var d in car.GetComponents<IPlayerCarDriver>()) World.Destroy((Component)d);
        car.AddComponent<SimulatedPlayer>();
        driver = car.AddComponent<PathWalkerCarDynamic>(d => { d.maxSpeed = 50f; d.nodepassDistance = 9f; d.maxWanderDistance = 1f; });
        driver.Setup(nearest);
        driver.Transform.Position = car.Transform.Position;
    }

    /// <summary>Counts new crashes and how long each walker car has stood still while neither held, crashed nor given way.</summary>
    void Sample()
    {
        foreach (var w in World.FindObjectsOfType<GraphWalker>(includeInactive: true))
        {
            var here = w.Transform.Position;
            if (!watch.TryGetValue(w, out var seen)) { watch[w] = (here, 0f, w.stop); continue; }
            if (w.stop && !seen.crashed) Crashes++;
            bool excused = w.stopped || w.stop || !w.Owner.ActiveInHierarchy || w.AtDeadEnd || w is PathWalkerTrain;
            float still = excused || Vector3.Distance(here, seen.at) > 0.5f ? 0f : seen.still + SampleEvery;
            LongestStuck = MathF.Max(LongestStuck, still);
            watch[w] = (here, still, w.stop);
        }
    }

    void Finish()
    {
        Done = true;
        var zones = World.FindObjectsOfType<StopZone>();
        var lights = World.FindObjectsOfType<TrafficLightGroup>();
        var walkers = World.FindObjectsOfType<PathWalkerCar>(includeInactive: true);
        var physics = World.FindObjectsOfType<PathWalkerCarDynamic>();
        int cycled = lights.Count(l => l.cycles >= l.groups.Length);
        Report = $"Smashvale: free drive over after {World.Clock.Time:0} s: {walkers.Count} walker cars, {physics.Count - (driver != null ? 1 : 0)} physics cars; " +
                 $"{Crashes} crashes, {zones.Sum(z => z.holds)} stops at red lights, {walkers.Count(w => w.gaveWay)} deadlocks resolved, " +
                 $"{physics.Sum(p => p.resets)} cars put back on the road, longest walker standstill {LongestStuck:0} s, " +
                 $"{cycled} of {lights.Count} light groups cycled through all their lights.";
        output.WriteLine(Report);
        if (quitWhenDone) World.App.Quit();
    }
}
