namespace Smashvale.Game.Content.Cars;

/// <summary>What the roof-line does over a stretch of the body; decides where glass goes.</summary>
public enum Section { Nose, Hood, Windshield, Roof, RearWindow, Deck, Tail }

/// <summary>
/// One key station of a body's side profile, from the front bumper (T = 0) to the rear bumper (T = 1).
/// Heights are metres above the ground; widths are fractions of the car's half width.
/// </summary>
public readonly record struct Station(float T, Section Section, float Bottom, float Top, float Belt, float Width = 1f, float RoofWidth = 0.95f);

/// <summary>The proportions of one body style: length, width, the side profile and where its wheels sit.</summary>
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
    public static readonly CarShape Hatchback = new("Hatchback", 3.9f, 1.72f,
    [
        new(0.00f, Section.Nose, 0.32f, 0.62f, 0.60f),
        new(0.06f, Section.Hood, 0.26f, 0.80f, 0.78f),
        new(0.24f, Section.Hood, 0.26f, 0.92f, 0.90f),
        new(0.40f, Section.Windshield, 0.26f, 1.40f, 0.95f, 1f, 0.78f),
        new(0.78f, Section.Roof, 0.26f, 1.44f, 0.97f, 1f, 0.78f),
        new(0.96f, Section.RearWindow, 0.28f, 1.12f, 0.97f, 0.98f, 0.80f),
        new(1.00f, Section.Tail, 0.34f, 0.90f, 0.88f, 0.96f),
    ], 0.32f, 0.22f, 0.16f, 0.84f);

    public static readonly CarShape Sedan = new("Sedan", 4.6f, 1.8f,
    [
        new(0.00f, Section.Nose, 0.32f, 0.64f, 0.62f),
        new(0.05f, Section.Hood, 0.26f, 0.80f, 0.78f),
        new(0.30f, Section.Hood, 0.26f, 0.94f, 0.92f),
        new(0.45f, Section.Windshield, 0.26f, 1.42f, 0.96f, 1f, 0.78f),
        new(0.70f, Section.Roof, 0.26f, 1.44f, 0.98f, 1f, 0.78f),
        new(0.84f, Section.RearWindow, 0.27f, 1.04f, 1.00f, 1f, 0.86f),
        new(0.97f, Section.Deck, 0.30f, 1.02f, 1.00f, 0.98f),
        new(1.00f, Section.Tail, 0.34f, 0.74f, 0.72f, 0.96f),
    ], 0.34f, 0.24f, 0.16f, 0.82f);

    public static readonly CarShape Coupe = new("Coupe", 4.4f, 1.84f,
    [
        new(0.00f, Section.Nose, 0.24f, 0.52f, 0.50f),
        new(0.06f, Section.Hood, 0.20f, 0.70f, 0.68f),
        new(0.34f, Section.Hood, 0.20f, 0.84f, 0.82f),
        new(0.50f, Section.Windshield, 0.20f, 1.26f, 0.86f, 1f, 0.74f),
        new(0.66f, Section.Roof, 0.20f, 1.28f, 0.88f, 1f, 0.74f),
        new(0.90f, Section.RearWindow, 0.22f, 0.94f, 0.90f, 1f, 0.86f),
        new(1.00f, Section.Tail, 0.28f, 0.84f, 0.82f, 0.96f),
    ], 0.34f, 0.26f, 0.17f, 0.83f);

    public static readonly CarShape Muscle = new("Muscle", 4.9f, 1.9f,
    [
        new(0.00f, Section.Nose, 0.28f, 0.70f, 0.68f),
        new(0.04f, Section.Hood, 0.24f, 0.88f, 0.86f),
        new(0.40f, Section.Hood, 0.24f, 0.98f, 0.96f),
        new(0.52f, Section.Windshield, 0.24f, 1.34f, 0.98f, 1f, 0.76f),
        new(0.66f, Section.Roof, 0.24f, 1.36f, 1.00f, 1f, 0.76f),
        new(0.88f, Section.RearWindow, 0.25f, 1.02f, 0.98f, 1f, 0.88f),
        new(1.00f, Section.Tail, 0.30f, 0.96f, 0.94f, 0.98f),
    ], 0.36f, 0.28f, 0.15f, 0.83f);

    public static readonly CarShape Pickup = new("Pickup", 5.1f, 1.92f,
    [
        new(0.00f, Section.Nose, 0.42f, 0.90f, 0.88f),
        new(0.04f, Section.Hood, 0.38f, 1.08f, 1.06f),
        new(0.24f, Section.Hood, 0.38f, 1.14f, 1.12f),
        new(0.34f, Section.Windshield, 0.38f, 1.78f, 1.16f, 1f, 0.82f),
        new(0.50f, Section.Roof, 0.38f, 1.80f, 1.18f, 1f, 0.82f),
        new(0.53f, Section.RearWindow, 0.38f, 1.22f, 1.18f, 1f, 0.96f),
        new(0.97f, Section.Deck, 0.40f, 1.20f, 1.18f, 1f),
        new(1.00f, Section.Tail, 0.44f, 1.10f, 1.08f, 0.98f),
    ], 0.40f, 0.28f, 0.16f, 0.80f);

    public static readonly CarShape Van = new("Van", 4.9f, 1.95f,
    [
        new(0.00f, Section.Nose, 0.36f, 0.86f, 0.84f),
        new(0.05f, Section.Hood, 0.32f, 1.04f, 1.02f),
        new(0.14f, Section.Hood, 0.32f, 1.12f, 1.10f),
        new(0.28f, Section.Windshield, 0.32f, 2.00f, 1.16f, 1f, 0.90f),
        new(0.98f, Section.Roof, 0.32f, 2.04f, 1.18f, 1f, 0.90f),
        new(1.00f, Section.Tail, 0.36f, 1.96f, 1.18f, 0.98f, 0.88f),
    ], 0.36f, 0.26f, 0.14f, 0.84f);

    public static readonly CarShape Truck = new("Truck", 6.0f, 2.3f,
    [
        new(0.00f, Section.Nose, 0.50f, 1.10f, 1.08f),
        new(0.05f, Section.Hood, 0.46f, 1.40f, 1.38f),
        new(0.14f, Section.Hood, 0.46f, 1.50f, 1.48f),
        new(0.20f, Section.Windshield, 0.46f, 2.40f, 1.56f, 1f, 0.92f),
        new(0.32f, Section.Roof, 0.46f, 2.44f, 1.58f, 1f, 0.92f),
        new(0.34f, Section.Deck, 0.46f, 2.70f, 2.68f, 1f, 1f),
        new(0.99f, Section.Deck, 0.46f, 2.70f, 2.68f, 1f, 1f),
        new(1.00f, Section.Tail, 0.48f, 2.64f, 2.62f, 0.98f, 0.98f),
    ], 0.52f, 0.36f, 0.16f, 0.78f);

    /// <summary>The tank's hull: a low slab with a sloped glacis; its turret and tracks are added apart.</summary>
    public static readonly CarShape TankHull = new("Tank", 6.4f, 3.2f,
    [
        new(0.00f, Section.Nose, 0.50f, 0.80f, 0.78f, 0.90f),
        new(0.18f, Section.Hood, 0.40f, 1.45f, 1.43f, 0.94f),
        new(0.96f, Section.Deck, 0.40f, 1.50f, 1.48f, 0.94f),
        new(1.00f, Section.Tail, 0.50f, 1.30f, 1.28f, 0.90f),
    ], 0.45f, 0.5f, 0.15f, 0.85f, 0.05f);

    public static IReadOnlyList<CarShape> All { get; } = [Hatchback, Sedan, Coupe, Muscle, Pickup, Van, Truck, TankHull];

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
