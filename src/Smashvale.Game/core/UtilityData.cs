using Smashvale.Engine.Scene;

namespace Smashvale.Game.Core;

/// <summary>
/// The player's choices that cross scene loads (mode, tracks, difficulties, laps, race type, free-drive
/// car). All state is static; the instance on the shell's object hears every scene load and clears the
/// map-travel flag after it, once the new scene's objects have woken and read it.
/// </summary>
public sealed class UtilityData : Component
{
    public enum SceneMode { FreeDrive = 0, Demolition = 1, Racing = 2 }

    sealed class State
    {
        public SceneMode sceneMode;
        public int raceTrack, demoTrack, difficultyRace, difficultyDemo, raceType, freeDriveCar;
        public int laps = 1;
        public string? raceTrackName, raceTrackNameScene, demoTrackName, demoTrackNameScene;
        public bool freeDriveSceneTransition;
        public Transform? playerTransform;
    }

    static readonly WorldLocal<State> state = new();
    static State S => state.Value;

    public static SceneMode sceneMode { get => S.sceneMode; set => S.sceneMode = value; }
    public static int raceTrack { get => S.raceTrack; set => S.raceTrack = value; }
    public static string? raceTrackName { get => S.raceTrackName; set => S.raceTrackName = value; }
    public static string? raceTrackNameScene { get => S.raceTrackNameScene; set => S.raceTrackNameScene = value; }
    public static int demoTrack { get => S.demoTrack; set => S.demoTrack = value; }
    public static string? demoTrackName { get => S.demoTrackName; set => S.demoTrackName = value; }
    public static string? demoTrackNameScene { get => S.demoTrackNameScene; set => S.demoTrackNameScene = value; }
    public static int difficultyRace { get => S.difficultyRace; set => S.difficultyRace = value; }
    public static int difficultyDemo { get => S.difficultyDemo; set => S.difficultyDemo = value; }
    public static int laps { get => S.laps; set => S.laps = value; }
    public static int raceType { get => S.raceType; set => S.raceType = value; }
    public static int freeDriveCar { get => S.freeDriveCar; set => S.freeDriveCar = value; }
    public static bool freeDriveSceneTransition { get => S.freeDriveSceneTransition; set => S.freeDriveSceneTransition = value; }

    /// <summary>The player's car, which traffic, world props and snow follow; null when it is gone.</summary>
    public static Transform? playerTransform
    {
        get => S.playerTransform is { } t && t.Owner.IsAlive ? t : null;
        set => S.playerTransform = value;
    }

    World? listening;

    protected override void OnWake()
    {
        listening = World;
        listening.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (listening != null) listening.Scenes.SceneLoaded -= OnSceneLoaded;
        listening = null;
    }

    void OnSceneLoaded(GameScene scene, SceneLoadMode mode) => freeDriveSceneTransition = false;
}
