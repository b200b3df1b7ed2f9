using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Cameras;

/// <summary>Where the cameras reach screens built elsewhere; each is empty until its screen sets it.</summary>
public static class CameraSeams
{
    /// <summary>The main menu's <c>CancelCameraTransition</c>: stops the garage camera's glide when the player cycles cameras; empty without a main menu.</summary>
    public static Action? CancelMenuCameraTransition { get; set; }
}

/// <summary>The photo-mode screen as its camera reads it: the car to frame, whether a capture runs, the photo camera in use.</summary>
public interface IPhotoModeView
{
    Transform? target { get; }
    bool takingScreenshot { get; }
    Camera? photoCamCurrent { get; }
}
