using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.MathX;
using Smashvale.Game.Core;
using Smashvale.Game.Police;
using Smashvale.Game.Traffic;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Match;

/// <summary>
/// A free drive without anyone at the controls: the physics traffic driver takes the player's car along the
/// roads, and now and then at the nearest police car, which then chases it. After <see cref="Duration"/> of game
/// time it reports what happened (crashes, stops at red lights, deadlocks given way, cars put back on the road, the
/// longest a walker stood still unheld, the light cycles, police chases started and police cars wrecked) and quits.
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
    public int ChasesStarted { get; private set; }
    public int PoliceWrecked { get; private set; }
    /// <summary>Seconds of driving on the roads between two runs at a police car, and the longest a run may take.</summary>
    public float RamEvery = 30f, RamGiveUp = 25f;
    PathWalkerCarDynamicPolice? ramming;
    float nextRam = 10f, ramStarted;
    EventSubscription chaseStarted, policeWrecked;

    protected override void OnEnable()
    {
        chaseStarted = World.Events.Subscribe<PoliceChaseStarted>((in PoliceChaseStarted _) => { ChasesStarted++; ramming = null; nextRam = (float)World.Clock.Time + RamEvery; });
        policeWrecked = World.Events.Subscribe<Police.PoliceWrecked>((in Police.PoliceWrecked _) => PoliceWrecked++);
    }

    protected override void OnDisable()
    {
        chaseStarted.Dispose();
        policeWrecked.Dispose();
    }
    string longestWho = "";
    readonly Dictionary<GraphWalker, (Vector3 at, float still, bool crashed)> watch = new(ReferenceEqualityComparer.Instance);
    float nextSample;
    const float SampleEvery = 1f;

    protected override void OnFrame()
    {
        if (Done) return;
        if (driver == null) TakeWheel();
        float now = (float)World.Clock.Time;
        if (!Ram(now)) driver?.UpdateManual();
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

    /// <summary>
    /// Now and then the car leaves the road and drives straight at the nearest police car that is not chasing yet,
    /// as a player who wants a chase would; true while it does (the road driver rests meanwhile).
    /// </summary>
    bool Ram(float now)
    {
        var cc = driver?.car_controller;
        if (cc == null) return false;
        if (ramming != null && (!ramming.IsAlive || ramming.Chasing || now - ramStarted > RamGiveUp))
        {
            ramming = null;
            nextRam = now + RamEvery;
        }
        if (ramming == null && now >= nextRam)
        {
            ramming = Nearest(cc.Transform.Position);
            ramStarted = now;
            if (ramming == null) nextRam = now + RamEvery;
        }
        if (ramming == null) return false;
        var local = cc.Transform.InverseTransformPoint(ramming.Transform.Position);
        float angle = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
        cc.steerInput = Mathf.Clamp(angle / 30f, -1f, 1f);
        cc.gasInput = cc.speed < 70f ? 1f : 0f;
        cc.brakeInput = 0f;
        cc.handbrakeInput = 0f;
        return true;
    }

    PathWalkerCarDynamicPolice? Nearest(Vector3 at)
    {
        PathWalkerCarDynamicPolice? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var p in World.FindObjectsOfType<PathWalkerCarDynamicPolice>())
        {
            if (p.Chasing || p.Wrecked) continue;
            float d = Vector3.DistanceSquared(p.Transform.Position, at);
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }

    /// <summary>Counts new crashes and how long each walker car has stood still while neither held, crashed nor given way.</summary>
    void Sample()
    {
        foreach (var w in World.FindObjectsOfType<GraphWalker>(includeInactive: true))
        {
            var here = w.Transform.Position;
            if (!watch.TryGetValue(w, out var seen)) { watch[w] = (here, 0f, w.stop); continue; }
            if (w.stop && !seen.crashed) Crashes++;
            bool excused = Waits(w, 0) || w is PathWalkerTrain;
            float still = excused || Vector3.Distance(here, seen.at) > 0.5f ? 0f : seen.still + SampleEvery;
            if (still > LongestStuck)
            {
                LongestStuck = still;
                longestWho = Chain(w);
            }
            watch[w] = (here, still, w.stop);
        }
    }

    /// <summary>What holds a walker up: itself and what its probe saw, along the queue.</summary>
    static string Chain(GraphWalker w)
    {
        var parts = new List<string>();
        for (int i = 0; i < 6 && w != null; i++)
        {
            parts.Add($"{w.Owner.Name} {w.state}{(w.IsAlive ? "" : " gone")} at {w.Transform.Position.X:0},{w.Transform.Position.Z:0} sees {(w.hit.Collider != null ? w.hit.Transform!.Root.Owner.Name : "nothing")}");
            w = (w as PathWalkerCar)?.following!;
        }
        return string.Join(" -> ", parts);
    }

    /// <summary>
    /// True while a walker stands for a reason: held at a light, crashed, off the road, at a dead end, behind a wreck,
    /// or queued behind one that is.
    /// </summary>
    static bool Waits(GraphWalker w, int depth) =>
        w.stopped || w.stop || !w.Owner.ActiveInHierarchy || w.AtDeadEnd || SeesWreck(w)
        || (depth < 64 && w is PathWalkerCar { following: { } ahead } && ahead != w && Waits(ahead, depth + 1));

    /// <summary>A traffic car that crashed too far from its path gives up walking and stays where it lies: the lane behind it waits.</summary>
    static bool SeesWreck(GraphWalker w) =>
        w.hit.Collider != null && w.hit.Transform!.Root.Owner is { } seen
        && seen.Name.StartsWith(TrafficSpawner.VehicleName, StringComparison.Ordinal) && seen.GetComponent<GraphWalker>() == null;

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
                 $"{physics.Sum(p => p.resets)} cars put back on the road, longest walker standstill {LongestStuck:0} s{(LongestStuck > 0f ? $" ({longestWho})" : "")}, " +
                 $"{cycled} of {lights.Count} light groups cycled through all their lights, " +
                 $"{ChasesStarted} police chases started, {PoliceWrecked} police cars wrecked.";
        output.WriteLine(Report);
        if (quitWhenDone) World.App.Quit();
    }
}
