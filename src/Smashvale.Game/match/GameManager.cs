using System.Globalization;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Input;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Storage;
using Smashvale.Game.Core;
using Smashvale.Game.Hud;
using Smashvale.Game.Screens;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;
using Smashvale.Platform.Ads;

namespace Smashvale.Game.Match;

/// <summary>
/// A demolition match: spawns the player and the opponents on shuffled spawn points, opens with the
/// countdown, counts the match time, fills the standings from the last place upward as cars are
/// knocked out, and ends for the player when the player's car is wrecked or it is the last car left:
/// coins paid once, the results screen, the game-over camera. Pauses and resumes the match.
/// </summary>
public sealed class GameManager : GameManagerBase, IMatchPause, ICarDemolitionRules
{
    public const string OpponentTag = "Opponent";
    public const float DamageRewardPerPoint = 15f;
    public const float MoneyCountSpeed = 250f;

    [ThreadStatic] static GameManager? instance;

    public ObjectTemplate? playerCar;
    public SceneObject? Player;
    /// <summary>The player-control component on the player's car.</summary>
    public CarPlayer? carPlayer;
    public Transform[] waypoints = [];
    public new UIDemolitionMode? ui;
    public Rank[] places = [];
    public bool playerSurvived;
    public float time;
    public string playerName = "You";
    public float playerDealtDamage;
    public UIPause? uiP;
    public UIGameOver? uiGO;

    // The player's place is known by slot, so an opponent of the same name cannot take it.
    int playerSlot = -1;
    EventSubscription wrecks, crashes, playerHealth;

    public static GameManager? I => SceneLookup.Find(ref instance, includeInactive: true);

    /// <summary>Replaces the base's hook: the HUD base, and this as the demolition manager.</summary>
    protected override void Created()
    {
        base.ui = UIIngameBase.I;
        instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        World.Services.Add<IMatchPause>(this);
        World.Services.Add<ICarDemolitionRules>(this);
        var events = World.Events;
        wrecks = events.Subscribe((in CarWrecked e) => DestroyedCar(e.Car, e.IsPlayer));
        crashes = events.Subscribe((in CrashJudged e) => AddPlayerDealtDamage(e.Credit));
        playerHealth = events.Subscribe((in PlayerHealthChanged e) => PlayerHeathbar.I?.ChangeColor(e.Current, e.Max));
    }

    protected override void OnDisable()
    {
        wrecks.Dispose();
        crashes.Dispose();
        playerHealth.Dispose();
        World.Services.Remove<ICarDemolitionRules>(this);
        World.Services.Remove<IMatchPause>(this);
        base.OnDisable();
    }

    /// <summary>A car that falls below the arena is put back at the first spawn point.</summary>
    public Transform? fallenCarSpawn => spawnpoints.Length > 0 ? spawnpoints[0] : null;

    protected override void OnStart() => SetUp();

    // ---------- set-up ----------

    void SetUp()
    {
        ui = UIDemolitionMode.I;
        ReplayCaptureInit();

        var track = TrackLoader.I?.LoadTrack(UtilityData.demoTrack);
        var group = track?.pathContainer?.Owner.GetComponent<WaypointGroup>();
        waypoints = group?.GetWaypoints() ?? [];
        if (waypoints.Length == 0) Log.Warning("[GameManager] The arena has no roaming points; the opponents will idle.");

        var cars = Cars.I;
        playerCar = cars?.GetPlayerCar(Cars.GetSelectedCarID())?.Template;
        playerName = Prefs.HasKey("PlayerName") && Prefs.GetString("PlayerName") is { Length: > 0 } saved ? saved : "You";

        var container = track?.SpawnpointContainer() ?? World.FindObjectOfType<Spawnpoints>(includeInactive: true)?.Transform;
        spawnpoints = container?.Owner.GetComponent<Spawnpoints>()?.GetSpawnpointsRandomOrder() ?? [];
        if (spawnpoints.Length == 0) Log.Error("[GameManager] The arena has no spawn points.");

        if (playerCar == null || spawnpoints.Length == 0) Log.Error("[GameManager] No player car could be placed; the match has only opponents.");
        else SpawnPlayer();
        SpawnOpponents();

        foreach (var car in activeCars)
        {
            if (car.Owner.GetComponent<RigidBody>() is { } body) body.Freeze = BodyFreeze.PositionX | BodyFreeze.PositionZ;
            if (car.Owner.GetComponent<VCK_CarControllerV3>() is { } cc) ReplayAddRacer(cc);
        }

        places = new Rank[activeCars.Count];
        for (int i = 0; i < places.Length; i++) places[i] = new Rank();
        playerSurvived = true;
        ShowCarsLeft();
        StartRoutine(Countdown());
    }

    void SpawnPlayer()
    {
        var sp = spawnpoints[0];
        Player = SpawnCar(playerCar!, sp.Position, sp.Rotation, true, true);
        if (MatchSimulation.IsOn(World)) MatchSimulation.TakeWheel(Player);
        int upgrade = Prefs.GetInt("currentUpgrade", 0);
        if (upgrade != -1) Player.GetComponentInChildren<ICarWeapon>(includeInactive: true)?.ArmWeapon(upgrade);
        if (UtilityData.sceneMode != UtilityData.SceneMode.Demolition) return;

        var health = CarPieces.Health(Player);
        if (PlayerHeathbar.I is { } bar) bar.playerHeath = health;
        carPlayer = Player.GetComponent<CarPlayer>();
        playerCarTransform = Player.Transform;
        UtilityData.playerTransform = Player.Transform;
        var cc = Player.GetComponent<VCK_CarControllerV3>();
        if (cc != null) CarPieces.BindControls(cc);
        CarPieces.ApplyCustomization(Player);
        CarPieces.SetPlayerCar(Player.Transform);
        Player.Name = playerName;
        CarPieces.ShowHealthIndicator();
        UIMinimap.I?.SetPlayerTransform(Player.Transform);
        AddCar(Player.Transform);
    }

    /// <summary>The opponents of the chosen difficulty, capped by the spawn points and the opponent presets.</summary>
    void SpawnOpponents()
    {
        var settings = GameSettings.I;
        var cars = Cars.I;
        if (settings == null || cars == null) { Log.Error("[GameManager] The settings or car database are not loaded; no opponents."); return; }
        int difficulty = UtilityData.difficultyDemo;
        int wanted = settings.DifficultyAt(difficulty)?.opponents ?? 0;
        int count = Math.Min(wanted, Math.Min(spawnpoints.Length - 1, cars.aiRacers.Length));
        if (count < wanted)
            Log.Warning($"[GameManager] {wanted} opponents wanted; the arena's {spawnpoints.Length} spawn points and the {cars.aiRacers.Length} presets allow {Math.Max(0, count)}.");
        int groupIndex = GameSettings.GetDemolitionCarGroup();
        int[] group = (uint)groupIndex < (uint)settings.racingCarGroups.Count ? settings.racingCarGroups[groupIndex].cars : [];
        var rng = World.Randoms.Gameplay;
        int a = difficulty > 0 ? rng.Range(0, difficulty) : 0;
        for (int i = 0; i < count; i++)
        {
            var racer = cars.GetAIRacer(i);
            var model = i < a + 2 && group.Length > 0 ? cars.GetCar(group[rng.Range(0, group.Length)]) : cars.GetRandomCar(rng);
            var template = model?.Template;
            if (template == null || racer == null) { Log.Error($"[GameManager] No car or preset for opponent {i} ({model}); it is left out."); continue; }
            var sp = spawnpoints[i + 1];
            var car = SpawnCar(template, sp.Position, sp.Rotation, true, false);
            foreach (var d in car.GetComponents<IPlayerCarDriver>()) World.Destroy((Component)d);
            car.AddComponent<CarAI>();
            CarPieces.SetupAI(car, racer, difficulty);
            AddCar(car.Transform);
            ememyCars.Add(car.Transform);
            car.Tag = OpponentTag;
            UIMinimap.I?.AddCar(car.Transform);
        }
    }

    // ---------- every frame ----------

    protected override void OnFrame()
    {
        if (playing) time += World.Clock.FrameDelta;
        if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown("Start")) PauseGame(true);
    }

    public void AddPlayerDealtDamage(float amount) => playerDealtDamage += amount;

    public void AddCar(Transform t)
    {
        activeCars ??= [];
        activeCars.Add(t);
    }

    public void RemoveCar(Transform t) => activeCars.Remove(t);

    // ---------- pause ----------

    /// <summary>Pauses (true) or resumes (false); refused during set-up, the countdown and after the end, where it only makes the pause screen.</summary>
    public void PauseGame(bool b)
    {
        if (uiP == null && ui?.menuPaused != null) uiP = UIPause.Setup(ui.menuPaused, ui.Transform);
        if (!playing || countdown) return;
        if (ui?.btnPause != null) ui.btnPause.Interactable = !b;
        World.Clock.TimeScale = b ? 0f : 1f;
        uiP?.Owner.SetActive(b);
        if (b) World.Services.Get<IAdService>()?.ShowAd(AdType.MREC, "");
        else World.Services.Get<IAdService>()?.HideMREC();
    }

    /// <summary>Ends the round by wrecking the player's car (a raised shield keeps it alive and the match goes on).</summary>
    public void ManualEndGame()
    {
        if (Player == null || !Player.IsAlive) return;
        CarPieces.Health(Player)?.Destroy();
    }

    // ---------- knock-outs and the end ----------

    /// <summary>A car was wrecked: the feed hears of it, it takes the last open place, and the match ends for the player when it was the player's car or only one car is left.</summary>
    public void DestroyedCar(SceneObject car, bool player)
    {
        if (!activeCars.Contains(car.Transform))
        {
            Log.Warning($"[GameManager] '{car.Name}' was reported wrecked but is not in play; ignored.");
            return;
        }
        if (playerSurvived) playerSurvived = !player;
        RemoveCar(car.Transform);
        UIMessageFeed.I?.AddMessage((player ? "You have" : car.Name + " has") + " been destroyed!");
        AddPlayerToRanking(player ? playerName : car.Name, player, false, CarPieces.CarName(car));
        if (activeCars.Count == 1)
        {
            var last = activeCars[0].Owner;
            AddPlayerToRanking(last.Name, playerSurvived, true, CarPieces.CarName(last));
        }
        if (player || (activeCars.Count == 1 && playing)) GameOver(GetPlayerRank());
        ShowCarsLeft();
    }

    void ShowCarsLeft()
    {
        if (ui?.txtCarsLeft != null) ui.txtCarsLeft.Value = activeCars.Count.ToString(CultureInfo.InvariantCulture) + " Car Left";
    }

    /// <summary>Writes the driver into the last open place; the open results screen's row follows.</summary>
    public void AddPlayerToRanking(string name, bool isPlayer, bool lastCar, string carName)
    {
        int slot = -1;
        for (int i = places.Length - 1; i >= 0; i--)
            if (places[i].IsOpen) { slot = i; break; }
        if (slot < 0) return;
        places[slot].Take(name, carName);
        if (isPlayer) playerSlot = slot;
        uiGO?.ranking?.Row(slot)?.Set(name, carName, lastCar ? "Running" : "Wrecked", isPlayer);
        ShowRunningCars();
    }

    /// <summary>
    /// On the open results screen the places still open show the cars still running, best health first, marked
    /// "Running"; each knock-out that follows takes its place from the bottom and the rows above are shown afresh.
    /// </summary>
    void ShowRunningCars()
    {
        var board = uiGO?.ranking;
        if (board == null) return;
        var running = activeCars.Where(t => t != null && t.Owner.IsAlive).Select(t => t.Owner)
            .OrderByDescending(c => CarPieces.Health(c)?.curHealth ?? 0f).ToList();
        int next = 0;
        for (int i = 0; i < places.Length && next < running.Count; i++)
        {
            if (!places[i].IsOpen) continue;
            var car = running[next++];
            bool player = car == Player;
            board.Row(i)?.Set(player ? playerName : car.Name, CarPieces.CarName(car), "Running", player);
        }
    }

    /// <summary>The player's place, 1 for first; 0 while the player holds none.</summary>
    public int GetPlayerRank() => playerSlot >= 0 ? playerSlot + 1 : 0;

    public void GameOver(int rank)
    {
        if (!playing) return;
        EndGame();

        int damageReward = (int)Math.Round((double)(playerDealtDamage * DamageRewardPerPoint), MidpointRounding.ToEven);
        var rewards = GameSettings.I?.DifficultyAt(UtilityData.difficultyDemo)?.rewards ?? default;
        int placeReward = rank switch { 1 => (int)rewards.X, 2 => (int)rewards.Y, 3 => (int)rewards.Z, _ => 0 };
        int coins = Serialization.GetCoins() + placeReward + damageReward;
        Serialization.SetCoins(coins);

        if (ui?.menuGameOver == null) return;
        uiGO = UIGameOver.Setup(ui.menuGameOver, ui.Transform);
        ui.menuGameOverShown = uiGO.Owner;
        uiGO.Owner.SetActive(true);
        FillResults(rank, coins, placeReward, damageReward);
    }

    /// <summary>The match is over for the player: no control, no driving panel, the game-over camera, the recording stopped.</summary>
    public new void EndGame()
    {
        playing = false;
        gameOver = true;
        if (Player != null && Player.GetComponent<VCK_CarControllerV3>() is { } cc) cc.canControl = false;
        ui?.menuIngame?.SetActive(false);
        CarPieces.HideControls();
        if (Player != null && Player.IsAlive) CarPieces.SetGameOverCamera(Player.Transform);
        ReplayCaptureEnd();
    }

    void FillResults(int rank, int coins, int placeReward, int damageReward)
    {
        var go = uiGO!;
        Set(go.txtGameModeTrack, "Demolition\n" + UtilityData.demoTrackName);
        Set(go.txtPlace, rank.ToString(CultureInfo.InvariantCulture));
        Set(go.txtTime, FormatTime(time));
        string suffix = OrdinalSuffix(rank);
        Set(go.txtRank, rank.ToString(CultureInfo.InvariantCulture) + suffix + " Place");
        Set(go.tP, suffix);
        Set(go.txtRewardRank, placeReward.ToString(CultureInfo.InvariantCulture));
        Set(go.txtRewardDmg, damageReward.ToString(CultureInfo.InvariantCulture));
        go.txtMoney?.SetTarget(coins - damageReward - placeReward, coins, MoneyCountSpeed, true);

        var board = go.ranking;
        if (board == null) return;
        board.Setup(places.Length);
        for (int i = 0; i < places.Length; i++)
        {
            var slot = places[i];
            string status = i == 0 && rank == 1 ? "Running" : slot.IsOpen ? Rank.Open : "Wrecked";
            board.Row(i)?.Set(slot.IsOpen || slot.name.Length == 0 ? Rank.Open : slot.name, slot.car, status, i == rank - 1);
        }
        for (int i = places.Length - 1; i >= 0; i--)
            board.Row(i)?.Set(places[i].name, places[i].car, null, i + 1 == rank);
        ShowRunningCars();
    }

    /// <summary>"st", "nd", "rd" for 1, 2, 3; "th" for every other place.</summary>
    public static string OrdinalSuffix(int rank) => rank switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };

    static void Set(Smashvale.Engine.UI.Text? t, string value)
    {
        if (t != null) t.Value = value;
    }
}
