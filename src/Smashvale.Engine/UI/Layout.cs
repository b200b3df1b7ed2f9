using System.Numerics;

namespace Smashvale.Engine.UI;

/// <summary>Sizes a layout uses for an element in place of its own; −1 leaves a size to the element.</summary>
public sealed class LayoutElement : UiBehaviour
{
    /// <summary>Layout groups leave this element where it is.</summary>
    public bool IgnoreLayout { get; set; }
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;

    internal override void Register(RectTransform rt) => rt.layoutElement = this;
    internal override void Unregister(RectTransform rt) { if (rt.layoutElement == this) rt.layoutElement = null; }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Resizes its element to what its content wants: a layout group's children or a text's lines.</summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    internal override void Register(RectTransform rt) => rt.fitter = this;
    internal override void Unregister(RectTransform rt) { if (rt.fitter == this) rt.fitter = null; }
}

/// <summary>Places its active children (those not ignoring layout) inside its padding.</summary>
public abstract class LayoutGroup : UiBehaviour
{
    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    internal override void Register(RectTransform rt) => rt.layoutGroup = this;
    internal override void Unregister(RectTransform rt) { if (rt.layoutGroup == this) rt.layoutGroup = null; }

    /// <summary>The size the group needs for its children as they are now.</summary>
    public abstract Vector2 PreferredSize();
    /// <summary>Moves (and, where the group controls them, sizes) its children.</summary>
    public abstract void Arrange();

    protected int ChildCount
    {
        get
        {
            int n = 0;
            var t = Transform;
            for (int i = 0; i < t.ChildCount; i++) if (Laid(t.GetChild(i).Owner.GetComponent<RectTransform>())) n++;
            return n;
        }
    }

    /// <summary>The k-th child that takes part in the layout.</summary>
    protected RectTransform? Child(ref int cursor)
    {
        var t = Transform;
        while (cursor < t.ChildCount)
        {
            var rt = t.GetChild(cursor++).Owner.GetComponent<RectTransform>();
            if (Laid(rt)) return rt;
        }
        return null;
    }

    static bool Laid(RectTransform? rt) =>
        rt != null && rt.Owner.ActiveSelf && !(rt.layoutElement is { IgnoreLayout: true } le && le.IsActiveAndEnabled);

    /// <summary>Puts a child's upper-left corner at (x, y) below and right of the parent's upper-left corner, with a size.</summary>
    protected static void Place(RectTransform child, float x, float y, float width, float height)
    {
        child.SetInsetAndSizeFromParentEdge(RectEdge.Left, x, width);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, y, height);
    }
}

/// <summary>Stacks children top to bottom with a spacing; it can set their widths to its own and their heights to what they want.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Children take the group's inner width.</summary>
    public bool ChildControlWidth { get; set; } = true;
    /// <summary>Children take their preferred heights.</summary>
    public bool ChildControlHeight { get; set; }

    public override Vector2 PreferredSize()
    {
        float width = 0f, height = 0f;
        int n = 0, cursor = 0;
        while (Child(ref cursor) is { } c)
        {
            var size = ChildSize(c, -1f);
            width = MathF.Max(width, size.X);
            height += size.Y;
            n++;
        }
        if (n > 1) height += Spacing * (n - 1);
        return new Vector2(width + Padding.Horizontal, height + Padding.Vertical);
    }

    public override void Arrange()
    {
        var rect = RectTransform.Rect;
        float innerW = rect.Width - Padding.Horizontal;
        float total = PreferredSize().Y - Padding.Vertical;
        float y = Padding.Top + MathF.Max(0f, rect.Height - Padding.Vertical - total) * (1f - ChildAlignment.Vertical());
        int cursor = 0;
        while (Child(ref cursor) is { } c)
        {
            var size = ChildSize(c, innerW);
            float w = ChildControlWidth ? innerW : size.X;
            float x = Padding.Left + (innerW - w) * ChildAlignment.Horizontal();
            Place(c, x, y, w, size.Y);
            y += size.Y + Spacing;
        }
    }

    Vector2 ChildSize(RectTransform c, float innerW)
    {
        var own = c.Rect.Size;
        if (!ChildControlHeight) return own;
        var pref = LayoutSizes.Preferred(c, ChildControlWidth && innerW >= 0f ? innerW : own.X);
        return new Vector2(own.X, pref.Y >= 0f ? pref.Y : own.Y);
    }
}

public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places children in cells of one size, filling rows (or columns) from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    int constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get => constraintCount; set => constraintCount = Math.Max(1, value); }

    /// <summary>Columns and rows for <paramref name="n"/> children in a group of the given inner width.</summary>
    public (int columns, int rows) Shape(int n, float innerWidth, float innerHeight)
    {
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Min(constraintCount, n);
                rows = (n + constraintCount - 1) / constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Min(constraintCount, n);
                cols = (n + constraintCount - 1) / constraintCount;
                break;
            default:
                if (StartAxis == GridAxis.Horizontal)
                {
                    cols = Math.Clamp((int)MathF.Floor((innerWidth + Spacing.X + 1e-3f) / (CellSize.X + Spacing.X)), 1, n);
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Clamp((int)MathF.Floor((innerHeight + Spacing.Y + 1e-3f) / (CellSize.Y + Spacing.Y)), 1, n);
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    public override Vector2 PreferredSize()
    {
        var rect = RectTransform.Rect;
        var (cols, rows) = Shape(ChildCount, rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical);
        return new Vector2(
            Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
            Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }

    public override void Arrange()
    {
        var rect = RectTransform.Rect;
        float innerW = rect.Width - Padding.Horizontal, innerH = rect.Height - Padding.Vertical;
        int n = ChildCount;
        var (cols, rows) = Shape(n, innerW, innerH);
        float blockW = cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        float x0 = Padding.Left + (innerW - blockW) * ChildAlignment.Horizontal();
        float y0 = Padding.Top + (innerH - blockH) * (1f - ChildAlignment.Vertical());
        int cursor = 0, i = 0;
        while (Child(ref cursor) is { } c)
        {
            int col = StartAxis == GridAxis.Horizontal ? i % cols : i / rows;
            int row = StartAxis == GridAxis.Horizontal ? i / cols : i % rows;
            Place(c, x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
            i++;
        }
    }
}

/// <summary>What an element would like to measure: a layout element's sizes, a group's, a graphic's, else its current size.</summary>
internal static class LayoutSizes
{
    public static Vector2 Preferred(RectTransform rt, float width)
    {
        var own = rt.Rect.Size;
        var p = new Vector2(-1f, -1f);
        if (rt.layoutGroup is { } g && g.IsActiveAndEnabled) p = g.PreferredSize();
        else if (rt.graphic is { } gr && gr.IsActiveAndEnabled) p = gr.PreferredSize(width);
        if (rt.layoutElement is { } le && le.IsActiveAndEnabled)
        {
            if (le.PreferredWidth >= 0f) p.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0f) p.Y = le.PreferredHeight;
        }
        return new Vector2(p.X >= 0f ? p.X : own.X, p.Y >= 0f ? p.Y : own.Y);
    }
}

/// <summary>
/// Lays out a canvas: first bottom-up, fitters size their elements to their (already fitted)
/// content; then top-down, groups place their children. It runs every frame before pointer events
/// and before drawing, so what code changed in a frame is laid out in that frame.
/// </summary>
internal static class LayoutPass
{
    public static void Run(RectTransform root)
    {
        Fit(root);
        Arrange(root);
    }

    static void Fit(RectTransform rt)
    {
        var t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (!child.ActiveSelf) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt != null) Fit(crt);
        }
        if (rt.fitter is not { } f || !f.IsActiveAndEnabled || UiGeometry.IsRoot(rt)) return;
        if (f.HorizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, LayoutSizes.Preferred(rt, -1f).X);
        if (f.VerticalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, LayoutSizes.Preferred(rt, rt.Rect.Width).Y);
    }

    static void Arrange(RectTransform rt)
    {
        if (rt.layoutGroup is { } g && g.IsActiveAndEnabled) g.Arrange();
        var t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (!child.ActiveSelf) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt != null) Arrange(crt);
        }
    }
}
