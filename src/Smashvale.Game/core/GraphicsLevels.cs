using Smashvale.Engine.Graphics;

namespace Smashvale.Game.Core;

/// <summary>
/// What each graphics setting draws on the desktop: how far the cameras see, how many point lights light a
/// view, the share of smoke, sparks and dust emitted and, at the two lowest, the cheaper forms of drawing:
/// light worked out at the vertices, and at Ultra Low the 3-D view drawn at the share of the window's size
/// the setting renders at (the UI stays sharp). The window keeps its size at every level.
/// </summary>
public static class GraphicsLevels
{
    public static RenderQuality For(Utility.GraphicsQuality q) => q switch
    {
        Utility.GraphicsQuality.High => RenderQuality.Full,
        Utility.GraphicsQuality.Medium => new RenderQuality(500f, 4, 0.75f),
        Utility.GraphicsQuality.Low => new RenderQuality(250f, 2, 0.5f, VertexLighting: true),
        Utility.GraphicsQuality.UltraLow => new RenderQuality(150f, 0, 0.3f, ViewScale: Utility.UltraLowResolutionScale, VertexLighting: true),
        _ => RenderQuality.Full,
    };
}
