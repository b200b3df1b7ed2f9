using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Hud;

/// <summary>The frame-rate label: the average over every half second of real time, green at 30 and above, red below, yellow at 10 or less.</summary>
public sealed class UIFPS : Component
{
    public static readonly Color Good = new(0f, 1f, 0f), Poor = new(1f, 0f, 0f), Bad = new(1f, 0.92156863f, 0.015686275f);

    public Text? text;
    public float frequency = 0.5f;
    public int nbDecimal = 1;
    public float accum;
    public int frames;
    public Color color = Color.White;
    public double t;

    static readonly string[] Formats = [.. Enumerable.Range(0, 11).Select(d => "F" + d)];

    // The figure is written as characters, so a refresh makes no string; one is made only when read.
    readonly char[] figure = new char[64];   // room for any float at ten decimals
    int figureLength;

    /// <summary>The last figure shown.</summary>
    public string sFPS => new(figure, 0, figureLength);

    protected override void OnStart()
    {
        text ??= GetComponent<Text>();
        t = World.Clock.RealTime;
    }

    protected override void OnFrame()
    {
        var clock = World.Clock;
        frames++;
        // Paused, the frame time is 0: that frame counts as 0 rather than 0/0.
        accum += clock.FrameDelta > 0f ? clock.TimeScale / clock.FrameDelta : 0f;
        if (clock.RealTime - t < frequency) return;
        t = clock.RealTime;
        float fps = frames > 0 ? accum / frames : 0f;
        fps.TryFormat(figure, out figureLength, Formats[Math.Clamp(nbDecimal, 0, 10)], System.Globalization.CultureInfo.InvariantCulture);
        color = ColorFor(fps);
        if (text != null)
        {
            text.SetValue(figure.AsSpan(0, figureLength));
            text.Color = color;
        }
        accum = 0f;
        frames = 0;
    }

    public static Color ColorFor(float fps) => fps >= 30f ? Good : fps > 10f ? Poor : Bad;
}
