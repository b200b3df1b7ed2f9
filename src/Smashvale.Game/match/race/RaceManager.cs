/*
 * Carries one race from the stored choices to the results screen. Created settles race type, laps,
 * racer count and track; OnStart then adjusts them to the race type and spawns the grid, so the
 * counts are final only after SpawnRacers. Outside a time trial a countdown follows, and its end
 * calls StartRace, which sets raceStarted; knock-out timer, pausing and respawning do nothing
 * before that. KnockoutRacer and EndRace close the race for the player, with raceCompleted as the
 * latch that lets the ending run once. Statistics and ProgressTracker on each car hold the
 * per-racer state, and RankManager supplies the order.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Input;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Storage;
using Smashvale.Engine.Time;
using Smashvale.Game.Core;
using Smashvale.Game.Hud;
using Smashvale.Game.Screens;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Match;

/// <summary>
/// Runs a race: reads the player's race choices, puts the player and the opponents on the track's grid
/// with their race pieces, counts down, knocks racers out (lap knockout, checkpoint budget, the
/// elimination timer), respawns racers with a grace in which they pass through the others, makes the
/// time trial's ghost, ends the race for the player with the reward and the results, and pauses.
/// Every racer is invincible.
/// </summary>
public sealed class RaceManager : GameManagerBase, IMatchPause, ICarRaceRules
{
    /// <summary>
    /// The numbers are fixed because Created casts the integer in UtilityData.raceType straight to
    /// this enum; renumbering a member changes which race a stored choice starts.
    /// </summary>
    public enum RaceType { Circuit = 0, LapKnockout = 1, SpeedTrap = 2, Checkpoints = 3, Elimination = 4, TimeTrial = 5 }

    public const string OpponentTag = "Opponent", GhostName = "Ghost", KnockedOutSuffix = "(K.O)";
    public const float MoneyCountSpeed = 250f, KnockedOutMaxSpeed = 50f, StandingsRefresh = 1f, BeepVolume = 0.7f;

    /// <summary>
    /// One reference per thread, so worlds running on different threads do not see each other's
    /// manager.
    /// </summary>
    [ThreadStatic] static RaceManager? instance;

    public RaceType _raceType;
    public int totalLaps = 3;
    /// <summary>
    /// Counts the player too. InitRace may raise it to 2 or set it to 1, and SpawnRacers lowers it
    /// when grid places or opponent presets run short.
    /// </summary>
    public int totalRacers = 4;
    public float initialCheckpointTime = 10f;
    public float eliminationTime = 20f;
    /// <summary>
    /// Seconds left until the next knock-out; used by the elimination race only, and refilled from
    /// eliminationTime.
    /// </summary>
    public float eliminationCounter;
    public float ghostAlpha = 0.3f;
    public string? ghostShader;
    public Material? ghostMaterial;
    public bool useGhostMaterial;
    public SceneObject? activeGhostCar;
    public Transform? pathContainer, spawnpointContainer, checkpointContainer, timeTrialStartPoint;
    public Statistics? playerStats;
    public ProgressTracker? playerPT;
    /// <summary>
    /// Filled by StartRace in an elimination race only, and empty in the other types.
    /// </summary>
    public List<Statistics> eliminationList = [];
    public string playerName = "You";
    public bool showRaceInfoMessages = true;
    public bool forceWrongwayRespawn;
    /// <summary>
    /// raceCompleted means over for the player, while other cars may still be driving; raceKO is
    /// set as well when a knock-out was the cause.
    /// </summary>
    public bool raceStarted, raceCompleted, racePaused, raceKO;
    public new UIRacingMode? ui;
    public UIPause? uiP;
    public UIGameOver? uiGO;
    /// <summary>
    /// Also the source of each racer's knockoutOrder, so it must rise by exactly one per knock-out.
    /// </summary>
    public int knockedOutRacers;
    /// <summary>The coins the race paid the player; 0 until it ends.</summary>
    public int reward;


    public static RaceManager? I => SceneLookup.Find(ref instance, includeInactive: true);

    // ---------- creation ----------

    protected override void Created()
    {
        base.Created();
        instance = this;
        // A stored name that is empty counts as no name, and the player is then called "You".
        playerName = Prefs.HasKey("PlayerName") && Prefs.GetString("PlayerName") is { Length: > 0 } saved ? saved : "You";
        // The setting counts opponents only, so the player is added: 3 opponents give 4 racers,
        // which is also the result when no settings or no such difficulty are found.
        totalRacers = (GameSettings.I?.DifficultyAt(UtilityData.difficultyRace)?.opponents ?? 3) + 1;
        // A cast from int to an enum accepts any number, so the value is checked first; an
        // undefined one such as 9 becomes Circuit and is logged on the next line.
        _raceType = Enum.IsDefined((RaceType)UtilityData.raceType) ? (RaceType)UtilityData.raceType : RaceType.Circuit;
        if ((int)_raceType != UtilityData.raceType) Log.Warning($"[RaceManager] Race type {UtilityData.raceType} is not known; a circuit race is run.");
        // At least one lap, so a stored 0 or negative count still gives a race that can be
        // completed.
        totalLaps = Math.Max(1, UtilityData.laps);

        var track = TrackLoader.I?.LoadTrack(UtilityData.raceTrack);
        pathContainer = track?.pathContainer;
        checkpointContainer = track?.checkpointContainer;
        spawnpointContainer = track?.SpawnpointContainer();
        // The time trial starts at the pose of the container itself, not at one of the grid places
        // below it.
        timeTrialStartPoint = spawnpointContainer;
        if (pathContainer == null) Log.Error("[RaceManager] The track has no route; the racers cannot find their way.");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        World.Services.Add<IMatchPause>(this);
        World.Services.Add<ICarRaceRules>(this);
    }

    protected override void OnDisable()
    {
        // Taken back in the reverse order of OnEnable, so a disabled manager no longer answers for
        // pausing or car rules.
        World.Services.Remove<ICarRaceRules>(this);
        World.Services.Remove<IMatchPause>(this);
        base.OnDisable();
    }

    /// <summary>A car asks to be put back on its route (it fell off the world).</summary>
    public void RespawnRacer(VCK_CarControllerV3 car)
    {
        // A car without a tracker has no progress to be put back at, so the request is dropped.
        if (car.GetComponent<ProgressTracker>() is { } prog) RespawnRacer(car.Transform, prog, Statistics.RespawnGrace);
    }

    protected override void OnStart()
    {
        // Capture is set up before InitRace, because SpawnRacers registers each car with the
        // replay as it is placed.
        ReplayCaptureInit();
        InitRace();
        // Looked up only after the racers exist; until here ui is null, which is why its other
        // uses allow for null.
        ui = UIRacingMode.I;
        ui?.Init(true);
    }

    void InitRace()
    {
        switch (_raceType)
        {
            case RaceType.LapKnockout:
                totalRacers = Math.Max(totalRacers, 2);
                // One racer fewer than the field in laps: 4 racers give 3 laps, enough for one
                // knock-out per lap to leave a single racer. The lap count chosen by the player is
                // overridden.
                totalLaps = totalRacers - 1;
                break;
            case RaceType.Checkpoints:
                totalLaps = 1;
                break;
            case RaceType.Elimination:
                totalRacers = Math.Max(totalRacers, 2);
                eliminationCounter = eliminationTime;
                break;
            case RaceType.TimeTrial:
                totalRacers = 1;
                // Ends the capture that OnStart has just set up, before any car is added to it.
                ReplayCaptureEnd();
                break;
        }
        OrientNodes();
        SpawnRacers();
    }

    /// <summary>Each route node looks at the next; the last at the first.</summary>
    void OrientNodes()
    {
        if (pathContainer == null) return;
        var nodes = Descendants.Of(pathContainer);
        for (int k = 0; k < nodes.Length; k++)
        {
            // The remainder closes the loop: with 5 nodes, node 4 looks at node (4 + 1) % 5 = 0.
            var next = nodes[(k + 1) % nodes.Length];
            // A route of one node would look at its own position, which gives no direction, so it
            // keeps its rotation.
            if (next != nodes[k]) nodes[k].LookAt(next.Position);
        }
    }

    // ---------- the grid ----------

    void SpawnRacers()
    {
        var cars = Cars.I;
        var settings = GameSettings.I;
        if (cars == null) { Log.Error("[RaceManager] The car database is not loaded; no race."); return; }
        int selected = Cars.GetSelectedCarID();
        var playerTemplate = cars.GetPlayerCar(selected)?.Template;
        // The tank has a fixed group instead of a lookup. Without settings the group is -1, which
        // the range check below rejects; candidates then stays empty and OpponentModel falls back
        // to the player's car.
        int group = selected == Cars.TankId ? 8 : settings?.GetCarGroup(selected) ?? -1;
        var candidates = new List<int>();
        if (settings != null && group >= 0 && group < settings.racingCarGroups.Count)
            foreach (int id in settings.racingCarGroups[group].cars) if (id != selected) candidates.Add(id);

        // A missing container or Spawnpoints component gives an empty grid, which lowers
        // totalRacers to 0 and ends in the error below instead of an index failure.
        var spawns = spawnpointContainer?.Owner.GetComponent<Spawnpoints>()?.GetSpawnpointsTransformOrder() ?? [];
        if (spawns.Length >= totalRacers) totalRacers = Math.Max(totalRacers, 1);
        else
        {
            Log.Warning($"[RaceManager] {totalRacers} racers wanted; the grid has {spawns.Length} places.");
            totalRacers = spawns.Length;
        }
        // Each opponent needs a preset and the player needs none, hence the + 1: 5 presets allow 6
        // racers. A time trial has no opponents and skips the test.
        if (_raceType != RaceType.TimeTrial && totalRacers > cars.aiRacers.Length + 1)
        {
            Log.Warning($"[RaceManager] {totalRacers} racers wanted; there are {cars.aiRacers.Length} opponent presets.");
            totalRacers = cars.aiRacers.Length + 1;
        }
        if (totalRacers == 0 || playerTemplate == null) { Log.Error("[RaceManager] No grid or no player car; no race."); return; }

        var rng = World.Randoms.Gameplay;
        // The player gets a random grid place. The same rng goes on to choose opponent cars, so
        // adding or reordering draws changes the whole line-up for a given random sequence.
        int playerIndex = rng.Range(0, totalRacers);
        int opponents = 0;
        bool simulated = MatchSimulation.IsOn(World);
        for (int k = 0; k < totalRacers; k++)
        {
            var sp = spawns[k];
            SceneObject car;
            if (k == playerIndex)
            {
                var pose = _raceType == RaceType.TimeTrial && timeTrialStartPoint != null ? timeTrialStartPoint : sp;
                car = SpawnCar(playerTemplate, pose.Position, pose.Rotation, true, true);
                car.Tag = Statistics.PlayerTag;
                if (simulated) MatchSimulation.TakeWheelForRace(car);
                if (_raceType == RaceType.TimeTrial) car.AddComponent<TimeTrialConfig>();
                // Set before AddRacePieces, because the tracker's Init builds the name of its
                // look-ahead target from the car's name.
                car.Name = playerName;
                playerStats = AddRacePieces(car, k);
                playerPT = car.GetComponent<ProgressTracker>();
                playerCarTransform = car.Transform;
                UtilityData.playerTransform = car.Transform;
                if (car.GetComponent<VCK_CarControllerV3>() is { } cc) CarPieces.BindControls(cc);
                CarPieces.ApplyCustomization(car);
                CarPieces.SetPlayerCar(car.Transform);
                if (simulated && _raceType != RaceType.TimeTrial) playerStats.AIMode();
            }
            else
            {
                var preset = cars.GetAIRacer(k);
                // Called before opponents is raised, so the method sees how many opponents are
                // already on the grid: 0 for the first.
                var model = OpponentModel(cars, rng, selected, playerTemplate, candidates, opponents);
                car = SpawnCar(model ?? playerTemplate, sp.Position, sp.Rotation, true, false);
                opponents++;
                if (preset != null) CarPieces.SetupAI(car, preset, UtilityData.difficultyRace);
                AddRacePieces(car, k);
                // Opponents are often spawned from the player's own template, so the parts meant
                // for a player are removed before the computer's driver is added. Cameras go with
                // their whole object, switched-off ones included.
                foreach (var d in car.GetComponents<IPlayerCarDriver>()) World.Destroy((Component)d);
                foreach (var cam in car.GetComponentsInChildren<Camera>(includeInactive: true)) World.Destroy(cam.Owner);
                car.AddComponent<OpponentControl>();
                car.Tag = OpponentTag;
            }
            if (car.GetComponent<VCK_CarControllerV3>() is { } controller) ReplayAddRacer(controller);
            if (CarPieces.Health(car) is { } health) health.invincible = true;
            // Holds the car in its place during the countdown while leaving height free, so it can
            // still settle on the ground. StartRace lifts the freeze; a time trial gets neither
            // freeze nor countdown here.
            if (_raceType != RaceType.TimeTrial && car.GetComponent<RigidBody>() is { } body) body.Freeze = BodyFreeze.PositionX | BodyFreeze.PositionZ;
            activeCars.Add(car.Transform);
        }
        // Runs after the loop, when each car on the grid has its Statistics.
        RankManager.I?.RefreshRacerCount();
        if (_raceType != RaceType.TimeTrial) StartRoutine(Countdown());
    }

    /// <summary>The first half of the opponents drive the player's car (random ones when the player drives the tank), the rest a car of the player's group.</summary>
    ObjectTemplate? OpponentModel(Cars cars, Rng rng, int selected, ObjectTemplate playerTemplate, List<int> candidates, int spawnedSoFar)
    {
        // The half is taken of totalRacers, player included: with 6 racers the limit is 3, so
        // opponents 0, 1 and 2 pass and opponents 3 and 4 draw from the candidates.
        if (spawnedSoFar < totalRacers * 0.5f)
            return selected == Cars.TankId ? cars.GetRandomCar(rng)?.Template ?? playerTemplate : playerTemplate;
        // An empty list must be caught here, as the draw below would have no index to return.
        if (candidates.Count == 0) return playerTemplate;
        return cars.GetCar(candidates[rng.Range(0, candidates.Count)])?.Template ?? playerTemplate;
    }

    /// <summary>
    /// The order matters: ProgressTracker.Init looks for Statistics on the same car and hands it
    /// the look-ahead target, so Statistics has to be added first. Added later, it would not
    /// receive the target from there.
    /// </summary>
    Statistics AddRacePieces(SceneObject car, int slot)
    {
        var stats = car.AddComponent<Statistics>();
        stats.gridSlot = slot;
        stats.Init();
        car.AddComponent<ProgressTracker>().Init();
        car.AddComponent<WaypointArrow>();
        return stats;
    }

    public override void OnCountdownEnd()
    {
        base.OnCountdownEnd();
        StartRace();
    }

    /// <summary>Control for every racer, the bodies let go, the race on.</summary>
    public void StartRace()
    {
        foreach (var s in World.FindObjectsOfType<Statistics>())
        {
            if (s.carController != null) s.carController.canControl = true;
            // The Contains test keeps a racer from being listed twice if StartRace runs again; a
            // double entry would keep the count in AllOpponentsEliminated from reaching 1.
            if (_raceType == RaceType.Elimination && !eliminationList.Contains(s)) eliminationList.Add(s);
            if (s.GetComponent<RigidBody>() is { } body) body.Freeze = BodyFreeze.None;
        }
        // Set last, once the racers are free to move; from here on PauseGame, RespawnRacer and
        // EliminationTimer take effect.
        raceStarted = true;
    }

    // ---------- every frame ----------

    protected override void OnFrame()
    {
        // The keys only ask for a pause and do not toggle it; resuming takes a call with false.
        if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown("Start")) PauseGame(true);
        if (_raceType == RaceType.Elimination) EliminationTimer();
        WriteHud();
    }

    void EliminationTimer()
    {
        if (!raceStarted || raceCompleted) return;
        var ranks = RankManager.I;
        // Sorted on each running frame, not just at a knock-out, so the order is fresh when the
        // last place is picked below.
        ranks?.SortRanks();
        eliminationCounter -= World.Clock.DeltaTime;
        if (eliminationCounter > 0f) return;
        // Refilled to the full interval; the small overshoot below zero is not carried into the
        // next one.
        eliminationCounter = eliminationTime;
        // With one racer left running nobody is knocked out, so the timer cannot remove the
        // winner.
        if (ranks != null && ranks.currentRacers > 1 && LastPlaceCurrent() is { } last) KnockoutRacer(last);
        AllOpponentsEliminated();
    }

    /// <summary>The racer in last place among those still running.</summary>
    public SceneObject? LastPlaceCurrent() => RankManager.I?.LastRunning()?.stats?.Owner;

    /// <summary>Drops knocked-out racers from the elimination list; the player alone in it wins.</summary>
    public void AllOpponentsEliminated()
    {
        for (int k = 0; k < eliminationList.Count; k++)
            if (eliminationList[k] == null || !eliminationList[k].IsAlive || eliminationList[k].knockedOut) eliminationList.RemoveAt(k);
        // The tag test means an opponent left alone does not end the race here, and the
        // finishedRace test keeps a player who is already through from being finished again.
        if (eliminationList.Count == 1 && eliminationList[0].Owner.CompareTag(Statistics.PlayerTag) && !eliminationList[0].finishedRace)
            eliminationList[0].FinishRace();
    }

    void WriteHud()
    {
        var hud = ui;
        var stats = playerStats;
        if (hud == null || stats == null) return;
        int current = RankManager.I?.currentRacers ?? 0;
        HudTexts.Position(hud.txtPosition, stats.rank, current);
        // A time trial has no lap limit: its lap shows alone ("Lap 2", not "Lap 2/1").
        if (_raceType == RaceType.TimeTrial) HudTexts.Lap(hud.txtLap, stats.lap);
        else HudTexts.Lap(hud.txtLap, stats.lap, totalLaps);
        // An elimination race uses this label for the time to the next knock-out in place of the
        // current lap time.
        if (_raceType == RaceType.Elimination) HudTexts.Time(hud.txtTimerCurrent, "Next KO ", eliminationCounter);
        else HudTexts.Time(hud.txtTimerCurrent, "Current ", stats.actualLapTimeCounter);
        HudTexts.Time(hud.txtTimerTotal, "Total ", stats.totalTimeCounter);
        // The label shows while the player drives the wrong way, steadily.
        if (hud.txtWrongDirection != null) hud.txtWrongDirection.Value = stats.goingWrongway && !raceCompleted ? "Wrong Way!" : "";
    }

    static void Set(Smashvale.Engine.UI.Text? t, string value)
    {
        // Skips only the very same string object; equal text in a new string is still assigned. A
        // missing label is ignored.
        if (t != null && !ReferenceEquals(t.Value, value)) t.Value = value;
    }

    // ---------- knock-outs and the end ----------

    /// <summary>Knocks a racer out once: the player's race ends at its place; the car drives on slowly under the computer.</summary>
    public void KnockoutRacer(SceneObject racer)
    {
        var stats = racer.GetComponent<Statistics>();
        // knockoutOrder starts counting at 1, so any value above 0 marks a racer already out, and
        // a second call changes nothing.
        if (stats == null || stats.knockoutOrder > 0) return;
        if (racer.CompareTag(Statistics.PlayerTag))
        {
            raceKO = true;
            stats.AIMode();
            // Must come before the counter is raised: with 4 racers and 1 already out, the player
            // is placed 4 - 1 = 3rd.
            EndRace(totalRacers - knockedOutRacers);
        }
        knockedOutRacers++;
        stats.knockedOut = true;
        stats.knockoutOrder = knockedOutRacers;
        if (showRaceInfoMessages)
            ui?.ShowRaceInfo(racer.Name + " has been " + (_raceType == RaceType.Elimination ? "Eliminated " : "knocked out"), 2f);
        // The suffix is added after the message is built, so the message shows the plain name and
        // the standings the marked one.
        racer.Name += KnockedOutSuffix;
        RankManager.I?.RefreshRacerCount();
        if (stats.carController != null) stats.carController.maxspeed = KnockedOutMaxSpeed;
    }

    /// <summary>The race is over for the player: the reward, the results screen and its standings.</summary>
    public void EndRace(int place)
    {
        // Finishing and being knocked out can both lead here; the first call wins, so the reward
        // is paid once and the place is not overwritten.
        if (raceCompleted) return;
        raceCompleted = true;
        // Without settings the race pays nothing, and the rest of the ending still runs.
        reward = GameSettings.I?.GetRacingReward(place, totalLaps) ?? 0;
        int coins = Serialization.GetCoins() + reward;
        Serialization.SetCoins(coins);

        ui?.oRacePanel?.SetActive(false);
        CarPieces.HideControls();

        // Only the results screen depends on the interface: without it the coins are already
        // stored, and the game-over flag and the end of the capture still follow.
        if (ui?.oRaceCompleted != null)
        {
            uiGO = UIGameOver.Setup(ui.oRaceCompleted, ui.Transform);
            ui.oRaceCompletedShown = uiGO.Owner;
            FillResults(place, coins);
            uiGO.Owner.SetActive(true);
            var board = uiGO.ranking ?? UIRanking.I;
            board?.Setup(totalRacers);
            // Fills the board at once, because the routine started next waits a full
            // StandingsRefresh before its first update.
            ui.UpdateEndRaceStandings();
            StartRoutine(UpdateRaceStandings());
        }
        gameOver = true;
        ReplayCaptureEnd();
    }

    /// <summary>
    /// Needs uiGO to be set, which EndRace does just before; coins is the total with the reward
    /// already added.
    /// </summary>
    void FillResults(int place, int coins)
    {
        var go = uiGO!;
        Set(go.txtGameModeTrack, _raceType + " Race\n" + (UtilityData.raceTrackName ?? ""));
        Set(go.txtPlace, place.ToString(CultureInfo.InvariantCulture) + ".");
        Set(go.txtTime, playerStats?.totalRaceTime ?? "");
        Set(go.txtRank, Ordinal(place));
        Set(go.tP, "");
        Set(go.txtRewardRank, reward.ToString(CultureInfo.InvariantCulture));
        go.goRewardDmg?.SetActive(false);
        if (go.txtRewardDmg != null) go.txtRewardDmg.Owner.SetActive(false);
        // The amount runs from the old total to the new: with 1200 coins after a reward of 200, it
        // counts from 1000 to 1200.
        go.txtMoney?.SetTarget(coins - reward, coins, MoneyCountSpeed, false);
    }

    /// <summary>"1st", "2nd", "3rd", else the place and "th".</summary>
    public static string Ordinal(int place) => place switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => place.ToString(CultureInfo.InvariantCulture) + "th",
    };

    IEnumerator UpdateRaceStandings()
    {
        var wait = new WaitSeconds(StandingsRefresh);
        while (!startedReplay)
        {
            yield return wait;
            // Tested again after the wait, since a replay may have begun during that second and
            // the standings must not be written then.
            if (startedReplay) yield break;
            ui?.UpdateEndRaceStandings();
        }
    }

    // ---------- pause ----------

    /// <summary>Pauses or resumes a running race; the pause screen is made at the first request whatever its outcome.</summary>
    public void PauseGame(bool pause)
    {
        if (uiP == null && ui?.menuPaused != null) uiP = UIPause.Setup(ui.menuPaused, ui.Transform);
        // A refused request leaves the time scale, racePaused and the pause screen as they were;
        // this holds for resuming as well as for pausing.
        if (!raceStarted || countdown || raceCompleted || raceKO) return;
        World.Clock.TimeScale = pause ? 0f : 1f;
        racePaused = pause;
        uiP?.Owner.SetActive(pause);
    }

    // ---------- respawn ----------

    /// <summary>Puts a racer back on the route at its progress, facing along it; it passes through the others for the grace.</summary>
    public void RespawnRacer(Transform racer, ProgressTracker prog, float ignoreCollisionTime)
    {
        if (!raceStarted || racer == null || !racer.Owner.IsAlive) return;
        var at = GroundedRespawn(prog.GetRespawnPosition());
        // Only the position is moved to the ground; the point to face is taken from the route as
        // it is, 0.1 m further along.
        var lookAt = prog.GetRespawnLookAtPosition();
        // An existing grace is reused, so a second respawn begins again on the same component and
        // does not stack another on the car.
        var grace = racer.Owner.GetComponent<RespawnGrace>() ?? racer.Owner.AddComponent<RespawnGrace>();
        grace.Begin(at, lookAt, ignoreCollisionTime);
    }

    /// <summary>The route point lifted onto the ground (the route runs at ground height).</summary>
    static Vector3 GroundedRespawn(Vector3 p) => OnGround(p + Vector3.UnitY * 0.5f);

    /// <summary>Moves every object below <paramref name="t"/> (not its own) to the named layer.</summary>
    public static void ChangeLayer(Transform t, string layerName)
    {
        int layer = PhysicsLayers.FromName(layerName);
        // An unknown name is reported and nothing is moved, as a negative number is not a layer.
        if (layer < 0) { Log.Warning($"[RaceManager] There is no layer '{layerName}'."); return; }
        foreach (var c in t.Children)
        {
            c.Owner.Layer = layer;
            // Goes on to the next level down, so grandchildren and deeper objects are moved too.
            ChangeLayer(c, layerName);
        }
    }

    // ---------- the ghost ----------

    /// <summary>A see-through copy of the racer that replays its current recording; the previous ghost goes.</summary>
    public void CreateGhostVehicle(SceneObject racer)
    {
        // There is one ghost at a time. The reference can outlast its object, so IsAlive is asked
        // before destroying it.
        if (activeGhostCar != null && activeGhostCar.IsAlive) World.Destroy(activeGhostCar);
        activeGhostCar = GhostCopy.Make(racer, GhostName, ghostAlpha, useGhostMaterial ? ghostMaterial : null);
    }

    /// <summary>Plays the countdown beep on the manager's own source (checkpoints and speed traps).</summary>
    public void PlayBeep()
    {
        var audio = AudioManager.I;
        // Without an AudioSource there is no beep. The sound setting scales the fixed volume: 0.5
        // gives 0.5 * 0.7 = 0.35, and a missing AudioManager counts as 1.
        GetComponent<AudioSource>()?.PlayOneShot(audio?.countdownAudioBeep, (audio?.volumeMulSounds ?? 1f) * BeepVolume);
    }
}
