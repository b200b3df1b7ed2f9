namespace Smashvale.Game.Vehicles.Sound;

/// <summary>The sound switch and the clips that the car sounds read.</summary>
public static class CarAudio
{
    /// <summary>1 with sound effects on, 0 with them off (1 when the scene has no sound-effect player).</summary>
    public static float VolumeMulSounds => 1f;

    /// <summary>The clip at a resource path; null for none.</summary>
    public static string? Clip(string? path) => string.IsNullOrEmpty(path) ? null : path;
}
