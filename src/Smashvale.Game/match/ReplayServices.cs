using Smashvale.Engine.Scene;

namespace Smashvale.Game.Match;

/// <summary>The scene's replay recorder as the match managers drive it; a world service while the recorder is enabled.</summary>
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

/// <summary>Makes the replay screen from its template under the given parent; registered where the game boots.</summary>
public interface IReplayScreenFactory
{
    IReplayScreen? CreateReplayScreen(Transform parent);
}
