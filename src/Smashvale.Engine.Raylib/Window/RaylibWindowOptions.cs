namespace Smashvale.Engine.Raylib.Window;

/// <summary>How the game window opens.</summary>
public sealed record RaylibWindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Smashvale";
    public bool Fullscreen { get; init; }
    /// <summary>Opens without showing the window (tests, benchmarks); it still draws and reads back.</summary>
    public bool Hidden { get; init; }
    /// <summary>Frame-rate cap; 0 draws as fast as it can.</summary>
    public int TargetFps { get; init; } = 60;
    public bool VSync { get; init; }
}
