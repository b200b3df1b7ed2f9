using System.Globalization;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Game.Hud;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Match;

/// <summary>
/// A racer's lap counter: ticks route nodes off as its look-ahead target reaches them, counts a lap at
/// the finish line once every node is passed, times laps and the race, registers checkpoints and speed
/// traps, notices driving the wrong way, puts an overturned car back on the route, finishes the race and
/// hands the car between the player and the computer driver.
/// </summary>
public sealed class Statistics : Component
{
    public const string PlayerTag = "Player";
    public const string FinishLineTag = "FinishLine";
    public const float ReviveSeconds = 5f, RespawnGrace = 3f, SpeedTrapWait = 20f, MessageSeconds = 2f;

    public int rank;
    public int lap;
    public int checkpoint;
    public float lapTimeCounter;
    public float totalTimeCounter;
    public float currentBestTime;
    public float registerDistance = 10f;
    public float reviveTimer, wrongwayTimer;
    public Transform? lastPassedNode, target;
    public int currentNodeNumber;
    public List<Transform> path = [];
    public List<bool> passednodes = [];
    public List<Transform> checkpoints = [];
    public List<bool> passedcheckpoints = [];
    public bool finishedRace, knockedOut, goingWrongway, passedAllNodes;
    public float speedRecord;
    public float actualLapTimeCounter;
    public bool isPlayer;
    public VCK_CarControllerV3? carController;
    public bool speedTrapCheckEnd;
    public float speedTrapWaitFor, speedTrapPlayerFinished;
    /// <summary>The last full lap's time, formatted (made when read, not at every lap); empty before the first lap.</summary>
    public string prevLapTime => float.IsNaN(prevLapSeconds) ? "" : prevLapText.Of(prevLapSeconds);
    float prevLapSeconds = float.NaN;

    /// <summary>The racer's place on the grid: the standings' last tie-break.</summary>
    public int gridSlot;
    /// <summary>1 for the first racer knocked out, 2 for the next...; 0 while running.</summary>
    public int knockoutOrder;
    /// <summary>The racer's quickest full lap so far; 0 before the first.</summary>
    public float bestLap;

    readonly TimeText lapText = new(), totalText = new(), prevLapText = new();

    /// <summary>The current lap's time, formatted.</summary>
    public string currentLapTime => lapText.Of(actualLapTimeCounter);
    /// <summary>The racer's race time, formatted.</summary>
    public string totalRaceTime => totalText.Of(totalTimeCounter);

    /// <summary>Takes the route and the checkpoints of this race type; switches itself off outside a race.</summary>
    public void Init()
    {
        var race = RaceManager.I;
        if (race == null) { Enabled = false; return; }
        path.Clear();
        if (race.pathContainer != null) path.AddRange(Descendants.Of(race.pathContainer));
        passednodes.Clear();
        for (int k = 0; k < path.Count; k++) passednodes.Add(false);

        checkpoints.Clear();
        passedcheckpoints.Clear();
        string? kind = race._raceType switch
        {
            RaceManager.RaceType.SpeedTrap => "SpeedTrap",
            RaceManager.RaceType.Checkpoints => "TimeCheckpoint",
            _ => null,
        };
        if (race.checkpointContainer != null && kind != null)
            foreach (var t in Descendants.Of(race.checkpointContainer))
                if (t.Owner.Name.Contains(kind, StringComparison.Ordinal)) { checkpoints.Add(t); passedcheckpoints.Add(false); }

        lap = 1;
        if (race._raceType == RaceManager.RaceType.Checkpoints) lapTimeCounter = race.initialCheckpointTime;
        carController = GetComponent<VCK_CarControllerV3>();
    }

    protected override void OnStart() => isPlayer = Owner.CompareTag(PlayerTag);

    protected override void OnFrame()
    {
        if (knockedOut) return;
        var race = RaceManager.I;
        if (race == null) return;
        float dt = World.Clock.DeltaTime;

        if (speedTrapCheckEnd && World.Clock.Time - speedTrapPlayerFinished > speedTrapWaitFor)
        {
            speedTrapCheckEnd = false;
            FinishRace();
        }

        TickNodes();

        if (race.raceStarted && !finishedRace && !knockedOut)
        {
            if (race._raceType == RaceManager.RaceType.Checkpoints)
            {
                lapTimeCounter -= dt;
                if (lapTimeCounter <= 0f)
                {
                    knockedOut = true;
                    race.KnockoutRacer(Owner);
                }
            }
            else lapTimeCounter += dt;
            totalTimeCounter += dt;
            actualLapTimeCounter += dt;
        }

        WrongWay(dt);
        Revive(race, dt);
    }

    void TickNodes()
    {
        if (path.Count == 0 || target == null) return;
        if (currentNodeNumber >= path.Count) currentNodeNumber = 0;
        var node = path[currentNodeNumber];
        if (System.Numerics.Vector3.Distance(target.Position, node.Position) > registerDistance) return;
        passednodes[currentNodeNumber] = true;
        lastPassedNode = currentNodeNumber == 0 ? path[^1] : path[currentNodeNumber - 1];
        currentNodeNumber++;
        passedAllNodes = passednodes[^1];
        if (currentNodeNumber >= path.Count) currentNodeNumber = 0;
    }

    void WrongWay(float dt)
    {
        if (target == null) return;
        float d = MathF.Abs(Rotation.Yaw(Transform.Rotation) - Rotation.Yaw(target.Rotation));
        goingWrongway = wrongwayTimer >= 1f;
        if (d > 230f || d < 120f) wrongwayTimer = 0f;
        else if ((carController?.speed ?? 0f) > 5f) wrongwayTimer += dt;
        else wrongwayTimer = 0f;
    }

    void Revive(RaceManager race, float dt)
    {
        if (finishedRace && knockedOut) return;
        float roll = Rotation.Roll(Transform.LocalRotation);
        if ((roll > 80f && roll < 280f) || (race.forceWrongwayRespawn && goingWrongway)) reviveTimer += dt;
        else reviveTimer = 0f;
        if (reviveTimer < ReviveSeconds) return;
        reviveTimer = 0f;
        if (GetComponent<ProgressTracker>() is { } prog) race.RespawnRacer(Transform, prog, RespawnGrace);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (knockedOut) return;
        var race = RaceManager.I;
        if (race == null) return;
        // The grid stands behind the line: nothing counts before the start.
        if (other.Owner.CompareTag(FinishLineTag) && passedAllNodes && race.raceStarted)
        {
            NewLap();
            return;
        }
        if (other.Owner.GetComponent<Checkpoint>() is { } cp)
        {
            int index = checkpoints.IndexOf(cp.Transform);
            if (index < 0 || passedcheckpoints[index]) return;
            passedcheckpoints[index] = true;
            RegisterCheckpoint(cp.checkpointType, cp.timeToAdd);
        }
    }

    /// <summary>A lap is done: knock-outs of a lap knockout, the ghost of a time trial, the next lap or the finish.</summary>
    public void NewLap()
    {
        var race = RaceManager.I;
        if (race == null) return;
        var ranks = RankManager.I;
        ranks?.SortRanks();
        prevLapSeconds = actualLapTimeCounter;
        if (bestLap <= 0f || actualLapTimeCounter < bestLap) bestLap = actualLapTimeCounter;
        if (isPlayer && UIRacingMode.I?.txtTimerLast is { } lastLap) ShowLastLap(lastLap, prevLapSeconds);

        if (race._raceType == RaceManager.RaceType.LapKnockout && ranks != null && rank == ranks.currentRacers - 1)
        {
            var last = ranks.LastRunning();
            if (last?.stats != null && last.stats != this) race.KnockoutRacer(last.stats.Owner);
        }

        for (int k = 0; k < passednodes.Count; k++) passednodes[k] = false;
        for (int k = 0; k < passedcheckpoints.Count; k++) passedcheckpoints[k] = false;
        passedAllNodes = false;

        if (race._raceType == RaceManager.RaceType.TimeTrial)
        {
            GhostVehicleLogic();
            Tell("New Lap");
            lap++;
        }
        else if (race._raceType == RaceManager.RaceType.Elimination)
        {
            // Laps go on counting: an elimination race ends by eliminations, never by laps.
            lap++;
            if (lap <= race.totalLaps) Tell(lap == race.totalLaps ? "Final Lap!" : "New Lap");
        }
        else if (lap < race.totalLaps)
        {
            lap++;
            Tell(lap == race.totalLaps ? "Final Lap!" : "New Lap");
        }
        else if (!knockedOut && !finishedRace)
        {
            if (race._raceType == RaceManager.RaceType.SpeedTrap)
            {
                finishedRace = true;
                speedTrapCheckEnd = true;
                speedTrapWaitFor = SpeedTrapWait;
                speedTrapPlayerFinished = (float)World.Clock.Time;
            }
            else FinishRace();
        }
        actualLapTimeCounter = 0f;
        lapTimeCounter = 0f;
    }

    /// <summary>"Last: " and the lap's time, written as characters.</summary>
    static void ShowLastLap(Text label, float seconds)
    {
        const string Prefix = "Last: ";
        Span<char> line = stackalloc char[Prefix.Length + RaceTimes.MaxChars];
        Prefix.CopyTo(line);
        label.SetValue(line[..(Prefix.Length + RaceTimes.Write(line[Prefix.Length..], seconds))]);
    }

    void Tell(string message)
    {
        if (isPlayer) UIRacingMode.I?.ShowRaceInfo(message, MessageSeconds);
    }

    /// <summary>A time checkpoint adds to the budget; a speed trap (in a speed-trap race) adds the speed to the record.</summary>
    public void RegisterCheckpoint(Checkpoint.CheckpointType type, float timeToAdd)
    {
        if (finishedRace || knockedOut) return;
        var race = RaceManager.I;
        if (type == Checkpoint.CheckpointType.TimeCheckpoint)
        {
            checkpoint++;
            lapTimeCounter += timeToAdd;
            if (!isPlayer) return;
            race?.PlayBeep();
            UIRacingMode.I?.ShowRaceInfo("+ " + (race?.FormatTime(timeToAdd) ?? ""), 1f);
        }
        else if (type == Checkpoint.CheckpointType.Speedtrap && race?._raceType == RaceManager.RaceType.SpeedTrap)
        {
            float speed = carController?.speed ?? 0f;
            speedRecord += speed;
            if (!isPlayer) return;
            race.PlayBeep();
            UIRacingMode.I?.ShowRaceInfo("+ " + speed.ToString(CultureInfo.InvariantCulture) + " km/h", 1f);
        }
    }

    /// <summary>The racer is through: for the player the race ends at its place in freshly sorted standings; the car drives on by itself.</summary>
    public void FinishRace()
    {
        finishedRace = true;
        if (isPlayer && RaceManager.I is { } race)
        {
            if (RankManager.I is { } ranks)
            {
                ranks.SortRanks();
                ranks.SetCarRank();
            }
            race.EndRace(rank);
        }
        AIMode();
    }

    /// <summary>The computer driver takes the wheel.</summary>
    public void AIMode()
    {
        if (GetComponent<CarPlayer>() is { } player) player.Enabled = false;
        if (GetComponent<OpponentControl>() is { } ai) ai.Enabled = true;
        else Owner.AddComponent<OpponentControl>();
    }

    /// <summary>The player takes the wheel.</summary>
    public void PlayerMode()
    {
        // With no one at the controls (a simulated run) the computer keeps the wheel.
        if (GetComponent<SimulatedPlayer>() != null) return;
        if (GetComponent<OpponentControl>() is { } ai) ai.Enabled = false;
        if (GetComponent<CarPlayer>() is { } player) player.Enabled = true;
        else Owner.AddComponent<CarPlayer>();
    }

    /// <summary>At the line of a time trial: keeps the best lap's recording and puts its ghost on the track.</summary>
    public void GhostVehicleLogic()
    {
        var ghost = GetComponent<GhostVehicle>();
        var race = RaceManager.I;
        float t = lapTimeCounter;
        if (ghost == null || race == null) return;
        if (lap == 1)
        {
            currentBestTime = t;
            ghost.CacheValues();
            race.CreateGhostVehicle(Owner);
        }
        else if (t < currentBestTime)
        {
            currentBestTime = t;
            ghost.CacheValues();
            race.CreateGhostVehicle(Owner);
        }
        else if (t > currentBestTime)
        {
            ghost.UseCachedValues();
            race.CreateGhostVehicle(Owner);
        }
        ghost.ClearValues();
    }
}

/// <summary>A race time as text, formatted again only when its hundredths change.</summary>
internal sealed class TimeText
{
    long shown = long.MinValue;
    string text = "00:00:00";

    public string Of(float seconds)
    {
        long hundredths = (long)MathF.Floor(seconds * 100f);
        if (hundredths == shown) return text;
        shown = hundredths;
        text = RaceTimes.Format(seconds);
        return text;
    }
}
