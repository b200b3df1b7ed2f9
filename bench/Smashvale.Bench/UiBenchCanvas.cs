/*
 * Builds a fixed tree of UI objects once, in the constructor, so that a benchmark has the same
 * scene to draw on each run. Two local functions do the work: Place makes a positioned child, and
 * Add puts a component on it and counts it. The constructor keeps the red bar, the dial, the first
 * slider and the scroll list in fields, and Animate sets those four from the frame number alone.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Bench;

/// <summary>
/// A HUD-like canvas of 50 widgets for the drawing benchmarks: a title, ten labelled buttons, five
/// sliders, a masked scroll list of twelve icons, two filled bars, three labels and a radial dial. <see cref="Animate"/>
/// moves the fills, a slider and the list every frame, as a live HUD would.
/// </summary>
public sealed class UiBenchCanvas
{
    readonly Image bar, dial;
    readonly Slider slider;
    readonly ScrollRect list;

    /// <summary>
    /// Counts the components made through Add: 1 title, 20 for buttons, 10 for sliders, 1 list
    /// background, 12 icons, 2 bars, 3 labels and 1 dial make 50.
    /// </summary>
    public int Widgets { get; }

    public UiBenchCanvas(World world)
    {
        // The SceneObject constructor is given no world, so this world is made current before the
        // first object is created.
        world.MakeCurrent();
        UiSystem.Of(world);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = new SceneObject("Canvas_Bench").AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1280, 720)).RectTransform;
        int n = 0;
        // Both anchors get the same point, so SizeDelta is the plain size and pos is an offset
        // from that point of the parent.
        RectTransform Place(RectTransform parent, Vector2 anchor, Vector2 pos, Vector2 size)
        {
            var o = new SceneObject("w" + n);
            o.Transform.SetParent(parent.Transform, false);
            return o.AddComponent<RectTransform>(r => { r.AnchorMin = r.AnchorMax = anchor; r.AnchoredPosition = pos; r.SizeDelta = size; });
        }
        // Only what is added here counts as a widget; Button, Slider, ScrollRect and the layout
        // components go through AddComponent directly and leave n alone.
        T Add<T>(RectTransform rt, Action<T> init) where T : Component, new() { n++; return rt.Owner.AddComponent(init); }

        Add<Text>(Place(root, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(600, 60)), t => { t.Value = "Smashvale Garage"; t.FontSize = 40; t.Alignment = TextAnchor.MiddleCenter; });
        for (int i = 0; i < 10; i++)
        {
            var b = Place(root, new Vector2(0, 1), new Vector2(140, -120 - i * 52), new Vector2(220, 44));
            Add<Image>(b, img => img.Color = new Color(0.2f, 0.3f, 0.6f, 0.9f));
            b.Owner.AddComponent<Button>();
            var label = Place(b, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 40));
            Add<Text>(label, t => { t.Value = "Button " + (i + 1); t.FontSize = 22; t.Alignment = TextAnchor.MiddleCenter; });
        }
        Slider? first = null;
        for (int i = 0; i < 5; i++)
        {
            var track = Place(root, new Vector2(1, 1), new Vector2(-200, -140 - i * 50), new Vector2(300, 16));
            Add<Image>(track, img => img.Color = new Color(0.15f, 0.15f, 0.15f));
            var s = track.Owner.AddComponent<Slider>();
            var fill = Place(track, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            fill.Stretch();
            Add<Image>(fill, img => img.Color = new Color(0.9f, 0.6f, 0.1f));
            s.FillRect = fill;
            // The five sliders start at 0, 0.25, 0.5, 0.75 and 1.
            s.Value = i / 4f;
            first ??= s;
        }
        slider = first!;
        var view = Place(root, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(320, 240));
        Add<Image>(view, img => img.Color = new Color(0, 0, 0, 0.4f));
        var content = Place(view, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(320, 0));
        // With the pivot on the top edge, the height that the fitter sets extends downwards from
        // the top of the view.
        content.Pivot = new Vector2(0.5f, 1);
        // Three cells with gaps and padding take 310 of the 320 width, so twelve icons need four
        // rows: 410 high in a view of 240, which leaves 170 to scroll.
        content.Owner.AddComponent<GridLayoutGroup>(g => { g.CellSize = new Vector2(90, 90); g.Spacing = new Vector2(10, 10); g.Padding = new RectOffset(10, 10, 10, 10); });
        content.Owner.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        for (int i = 0; i < 12; i++)
            Add<Image>(Place(content, Vector2.Zero, Vector2.Zero, Vector2.One), img => img.Color = new Color(0.3f + 0.05f * i, 0.8f, 0.4f));
        list = view.Owner.AddComponent<ScrollRect>(s => { s.Content = content; s.Horizontal = false; });
        bar = Add<Image>(Place(root, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(500, 24)), img => { img.Color = Color.Red; img.Type = ImageType.Filled; });
        Add<Image>(Place(root, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(500, 12)), img => { img.Color = Color.Green; img.Type = ImageType.Filled; img.FillMethod = FillMethod.Vertical; img.FillAmount = 0.6f; });
        string[] labels = ["Coins 12 500", "Speed 0 km/h", "Lap 1/3"];
        for (int i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            Add<Text>(Place(root, new Vector2(1, 0), new Vector2(-400, 60 + i * 30), new Vector2(220, 28)), t => { t.Value = label; t.FontSize = 22; t.Alignment = TextAnchor.MiddleRight; });
        }
        dial = Add<Image>(Place(root, new Vector2(1, 0), new Vector2(-100, 100), new Vector2(140, 140)), img => { img.Color = Color.Yellow; img.Type = ImageType.Filled; img.FillMethod = FillMethod.Radial360; });
        Widgets = n;
    }

    public void Animate(int frame)
    {
        // The remainder is taken in integers before the float division, so t climbs from 0 to
        // 239/240 and restarts every 240 frames. Frame 60 gives 0.25: bar and slider at 0.25, dial
        // and list at 0.75.
        float t = frame % 240 / 240f;
        bar.FillAmount = t;
        dial.FillAmount = 1f - t;
        slider.Value = t;
        list.VerticalNormalizedPosition = 1f - t;
    }
}
