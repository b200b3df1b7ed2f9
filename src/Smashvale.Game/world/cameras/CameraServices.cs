using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Cameras;

/// <summary>The driving cameras as the effects see them; a world service while the camera rig is enabled.</summary>
public interface IDrivingCameras
{
    /// <summary>The engine camera of the active driving camera.</summary>
    Camera? CurrentCam { get; }
}

/// <summary>The main menu's garage camera as the driving cameras reach it; a world service while the main menu is enabled.</summary>
public interface IMenuCameraTransition
{
    /// <summary>Stops the garage camera's glide (the player cycles cameras).</summary>
    void CancelCameraTransition();
}

/// <summary>The photo-mode screen as its camera reads it: the car to frame, whether a capture runs, the photo camera in use.</summary>
public interface IPhotoModeView
{
    Transform? target { get; }
    bool takingScreenshot { get; }
    Camera? photoCamCurrent { get; }
}
