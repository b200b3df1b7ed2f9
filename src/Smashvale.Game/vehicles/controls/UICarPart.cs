/*
 * Fades an icon's colour toward the target stored by SetColorTarget, a little each frame, starting
 * from the flash colour when one was painted.
 */
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Vehicles;

/// <summary>A car part's status icon: its colour eases toward a target, after an optional flash.</summary>
public sealed class UICarPart : Component
{
    public Image? img;
    public Color color = Color.White;

    protected override void OnWake() => img ??= GetComponent<Image>();

    public void SetColorTarget(Color c, bool flash, Color hitFlashColor)
    {
        color = c;
        if (flash && img != null) img.Color = hitFlashColor;
    }

    protected override void OnFrame()
    {
        if (img == null) return;
        var now = img.Color;
        var gap = new Color(color.R - now.R, color.G - now.G, color.B - now.B, color.A - now.A);
        // Within about 0.00001 of the target the image is left alone.
        if (gap.R * gap.R + gap.G * gap.G + gap.B * gap.B + gap.A * gap.A < 1e-10f) return;
        // A 0.1 s frame closes a fifth of the gap; the clamp stops frames over 0.5 s overshooting.
        img.Color = now + gap * Mathf.Clamp(World.Clock.FrameDelta * 2f, 0f, 1f);
    }
}
