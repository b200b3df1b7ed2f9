using Smashvale.Engine.Scene;

namespace Smashvale.Game.Match;

/// <summary>The replay recorder as the match managers drive it.</summary>
public interface IReplayRecorder
{
    /// <summary>Forgets every recorded car and frame.</summary>
    void CaptureReset();
    /// <summary>Registers a car with its wheel transforms: front-left, front-right, rear-left, rear-right.</summary>
    void AddCar(Transform car, Transform?[] wheels);
    void CaptureStart();
    void CaptureEnd();
    void PlaybackRestart();
}

/// <summary>The replay screen as the results screen opens it.</summary>
public interface IReplayScreen
{
    /// <summary>The panel shown again when the replay is left.</summary>
    SceneObject? prevPanel { get; set; }
    SceneObject Owner { get; }
}

/// <summary>
/// Where a match reaches pieces built elsewhere: the replay, the weapons, the ads and analytics, the replay
/// screen. Each is empty until its piece sets it; an empty one does nothing (and answers null).
/// The functions answer for the current world.
/// </summary>
public static class MatchSeams
{
    /// <summary>The scene's replay recorder, or null.</summary>
    public static Func<IReplayRecorder?>? Replay { get; set; }

    /// <summary>Fits the saved attachment (the "currentUpgrade" index) on the car's weapon.</summary>
    public static Action<SceneObject, int>? ArmWeapon { get; set; }

    /// <summary>The ad manager shows a medium-rectangle ad at the named placement.</summary>
    public static Action<string>? ShowRectangleAd { get; set; }

    /// <summary>The ad manager loads medium-rectangle ads one after another.</summary>
    public static Action? LoadRectangleAd { get; set; }

    /// <summary>The ad manager shows a rewarded ad at the named placement and calls back when it pays.</summary>
    public static Action<Action, string>? ShowReward { get; set; }

    /// <summary>Analytics: an event without parameters.</summary>
    public static Action<string>? LogEvent { get; set; }

    /// <summary>Makes the replay screen from its template under the given parent.</summary>
    public static Func<Transform, IReplayScreen?>? CreateReplayScreen { get; set; }
}
