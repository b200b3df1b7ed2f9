using System.Numerics;
using Smashvale.Engine.Input;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Widgets;

/// <summary>
/// The raw fingers as the driving widgets read them. Their rectangles are screen pixels with the origin at
/// the top left, while touches have it at the bottom left, so the vertical test flips the touch.
/// </summary>
public static class TouchScreen
{
    /// <summary>The screen's size in pixels now.</summary>
    public static Vector2 Resolution => UiSystem.Current.ScreenSize;

    /// <summary>Whether a touch lies strictly inside a top-left-origin screen rectangle.</summary>
    public static bool Inside(Vector2 touch, in Rect topLeftRect, float screenHeight)
    {
        float y = screenHeight - touch.Y;
        return touch.X > topLeftRect.X && touch.X < topLeftRect.X + topLeftRect.Width
            && y > topLeftRect.Y && y < topLeftRect.Y + topLeftRect.Height;
    }

    /// <summary>Whether any finger that is down lies strictly inside the rectangle.</summary>
    public static bool AnyInside(in Rect topLeftRect)
    {
        float h = Resolution.Y;
        foreach (var t in Input.Touches)
            if (t.IsDown && Inside(t.Position, topLeftRect, h)) return true;
        return false;
    }

    /// <summary>
    /// Strictly inside horizontally, and above the lower edge up to the upper edge (both exclusive)
    /// vertically, in the rectangle's own frame.
    /// </summary>
    public static bool Contains(Vector2 point, in Rect rect) =>
        point.X > rect.X && point.X < rect.XMax && point.Y > rect.Y && point.Y < rect.YMax;

    /// <summary>Whether the screen's resolution differs from <paramref name="old"/> in width or height.</summary>
    public static bool ResolutionChanged(Vector2 old)
    {
        var now = Resolution;
        return now.X != old.X || now.Y != old.Y;
    }
}
