using Smashvale.Engine.Scene;

namespace Smashvale.Game.Effects;

/// <summary>Where the effects ask pieces built elsewhere; empty until that piece sets it.</summary>
public static class EffectsSeams
{
    /// <summary>The transform of the driving camera now in use (the camera manager's current camera), or null.</summary>
    public static Func<Transform?>? CurrentDrivingCamera { get; set; }
}
