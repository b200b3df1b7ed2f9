using System.Numerics;
using Smashvale.Engine.MathX;

namespace Smashvale.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one screen pixel times <see cref="Canvas.ConstantScale"/>.</summary>
    ConstantPixelSize,
    /// <summary>The canvas is scaled from its reference resolution to the screen, blending width and height.</summary>
    ScaleWithScreenSize,
    /// <summary>
    /// The whole reference resolution fits the screen (the smaller of the width and height ratios), and the
    /// canvas grows along the other axis: pieces pinned to the edges never come closer than at the reference.
    /// </summary>
    Expand,
}

/// <summary>
/// The root of a UI tree drawn over the 3-D view. Canvases draw in ascending <see cref="SortOrder"/>
/// (higher on top, and pointer clicks try the top canvas first). With a reference resolution the
/// canvas is scaled so that it fits the screen: the scale is a geometric blend of the width ratio
/// and the height ratio, <see cref="MatchWidthOrHeight"/> 0 matching the width and 1 the height.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    float match, constantScale = 1f;
    Vector2 reference = new(1280f, 720f);

    public int SortOrder { get; set; }
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution
    {
        get => reference;
        set => reference = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
    }

    public float MatchWidthOrHeight { get => match; set => match = Mathf.Clamp01(value); }
    public float ConstantScale { get => constantScale; set => constantScale = MathF.Max(1e-3f, value); }

    /// <summary>Screen pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return constantScale;
            var screen = ScreenSize;
            if (ScaleMode == CanvasScaleMode.Expand) return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
            float logW = MathF.Log2(screen.X / reference.X), logH = MathF.Log2(screen.Y / reference.Y);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    Vector2 ScreenSize => Owner.World != null ? UiSystem.Of(Owner.World).ScreenSize : UiSystem.DefaultScreenSize;

    internal override void Register(RectTransform rt) => rt.canvas = this;
    internal override void Unregister(RectTransform rt) { if (rt.canvas == this) rt.canvas = null; }

    protected internal override void OnEnable() => UiSystem.Of(World).AddCanvas(this);
    protected internal override void OnDisable() => Owner.World?.GetModule<UiSystem>()?.RemoveCanvas(this);
}

/// <summary>Fades a subtree (alpha multiplies down) and can make it non-interactive or let clicks through.</summary>
public sealed class CanvasGroup : UiBehaviour
{
    float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f; }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    internal override void Register(RectTransform rt) => rt.canvasGroup = this;
    internal override void Unregister(RectTransform rt) { if (rt.canvasGroup == this) rt.canvasGroup = null; }
}

/// <summary>Clips what its children draw, and the pointer, to its own rectangle (scroll views use it).</summary>
public sealed class RectMask : UiBehaviour
{
    internal override void Register(RectTransform rt) => rt.mask = this;
    internal override void Unregister(RectTransform rt) { if (rt.mask == this) rt.mask = null; }
}
