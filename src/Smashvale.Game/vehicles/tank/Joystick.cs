using System.Numerics;
using Smashvale.Engine.Input;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Widgets;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// One of the tank's on-screen sticks, read from the raw fingers (the mouse is one): a square area at the
/// bottom of the screen whose first touch moves the knob and gives −1..1 per axis; a short tap fires the
/// gun. Touches are ignored while the game is paused.
/// </summary>
public sealed class Joystick : Component, ITankStick
{
    /// <summary>The touch area; its anchors are fractions of the screen, its lower edge on the screen's.</summary>
    public RectTransform? area;
    /// <summary>The knob, placed in screen pixels over its parent's lower-left corner.</summary>
    public RectTransform? stick;
    public float areaSize = 300f;
    /// <summary>Whose canvas scale turns pixels into the knob's units.</summary>
    public RectTransform? rT;
    /// <summary>Dead zone per axis.</summary>
    public Vector2 minInput = new(0.08f, 0.08f);
    public Vector2 inputPos;
    public Vector2 input;
    public Vector2 stickPos;
    /// <summary>The area in screen pixels, origin at the bottom left.</summary>
    public Rect areaRect;
    public int frameCounter;
    /// <summary>The longest tap, in frames.</summary>
    public int frameThreshold = 12;

    Vector2 ITankStick.input => input;

    protected override void OnStart()
    {
        if (area == null) return;
        var screen = TouchScreen.Resolution;
        float x = area.AnchorMin.X * screen.X, y = area.AnchorMin.Y * screen.Y;
        areaSize = (area.AnchorMax.X - area.AnchorMin.X) * screen.X;
        area.AnchorMax = new Vector2(area.AnchorMax.X, screen.Y > 0f ? areaSize / screen.Y : 0f);
        area.AnchoredPosition = Vector2.Zero;
        areaRect = new Rect(x, y, areaSize, areaSize);
    }

    protected override void OnFrame()
    {
        inputPos = areaRect.Center;
        if (World.Clock.TimeScale != 0f) ReadTouches();
        var corner = areaRect.Min;
        var p = Vector2.Clamp(inputPos, corner, areaRect.Max);
        var rel = areaSize > 0f ? (p - corner) / areaSize : new Vector2(0.5f);
        input = 2f * (rel - new Vector2(0.5f));
        if (MathF.Abs(input.X) < minInput.X) input.X = 0f;
        if (MathF.Abs(input.Y) < minInput.Y) input.Y = 0f;

        stickPos = p - corner - new Vector2(areaSize / 2f);
        float max = areaSize / 2.5f;
        if (stickPos.Length() > max) stickPos = Mathf.SafeNormalize(stickPos) * max;
        if (stick != null)
        {
            float scale = rT?.Canvas?.ScaleFactor ?? 1f;
            if (!(scale > 0f)) scale = 1f;
            stick.AnchoredPosition = (stickPos + corner + new Vector2(areaSize / 2f)) / scale;
        }
    }

    void ReadTouches()
    {
        foreach (var t in Input.Touches)
        {
            if (!TouchScreen.Contains(t.Position, areaRect)) continue;
            if (t.Phase == TouchPhase.Began) frameCounter = 0;
            else if (t.Phase == TouchPhase.Ended)
            {
                if (frameCounter <= frameThreshold) CarPlayer.I?.TankAimTap();
            }
            else frameCounter++;
            inputPos = t.Position;
            break;
        }
    }
}
