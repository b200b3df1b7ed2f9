namespace Smashvale.Game.Content.Cars;

/// <summary>What the roof-line does over a stretch of the body; decides where glass goes.</summary>
public enum Section { Nose, Hood, Windshield, Roof, RearWindow, Deck, Tail }

/// <summary>
/// One key station of a body's side profile, from the front bumper (T = 0) to the rear bumper (T = 1).
/// Heights are metres above the ground; widths are fractions of the car's half width.
/// </summary>
public readonly record struct Station(float T, Section Section, float Bottom, float Top, float Belt, float Width = 1f, float RoofWidth = 0.95f);

/// <summary>The proportions of one body style: length, width, the side profile and where its wheels sit (data of <see cref="CarBodies"/>).</summary>
public sealed record CarShape(
    string Style,
    float Length,
    float Width,
    Station[] Profile,
    float WheelRadius,
    float WheelWidth,
    float FrontAxle,   // fraction of the length from the front
    float RearAxle,
    float TrackInset = 0.12f)
{
    public float Height => Profile.Max(s => s.Top);

    /// <summary>The profile at <paramref name="t"/>, eased between key stations so the hull stays smooth.</summary>
    public Station At(float t)
    {
        if (t <= Profile[0].T) return Profile[0] with { T = t };
        for (int i = 1; i < Profile.Length; i++)
        {
            var a = Profile[i - 1];
            var b = Profile[i];
            if (t > b.T) continue;
            float k = b.T - a.T < 1e-6f ? 1f : (t - a.T) / (b.T - a.T);
            k = k * k * (3f - 2f * k);
            float L(float x, float y) => x + (y - x) * k;
            // The section of a span is the section of its far end: the windshield rises toward it.
            return new Station(t, b.Section, L(a.Bottom, b.Bottom), L(a.Top, b.Top), L(a.Belt, b.Belt), L(a.Width, b.Width), L(a.RoofWidth, b.RoofWidth));
        }
        return Profile[^1] with { T = t };
    }
}
