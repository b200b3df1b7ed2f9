using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Cameras;

/// <summary>Where the cameras reach screens built elsewhere; each is empty until its screen sets it, and held per world.</summary>
public static class CameraSeams
{
    sealed class State { public Action? cancelMenuCameraTransition; }
    static readonly Core.WorldLocal<State> state = new();

    /// <summary>The main menu's <c>CancelCameraTransition</c>: stops the garage camera's glide when the player cycles cameras; empty without a main menu.</summary>
    public static Action? CancelMenuCameraTransition { get => state.Value.cancelMenuCameraTransition; set => state.Value.cancelMenuCameraTransition = value; }
}

/// <summary>The photo-mode screen as its camera reads it: the car to frame, whether a capture runs, the photo camera in use.</summary>
public interface IPhotoModeView
{
    Transform? target { get; }
    bool takingScreenshot { get; }
    Camera? photoCamCurrent { get; }
}
