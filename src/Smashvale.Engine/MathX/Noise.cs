/*
 * Hashes the four corners of the cell around a point through a shuffled table and blends their
 * gradients into one value. The table is built once and only read afterwards, so the result
 * depends on the coordinates alone.
 */
namespace Smashvale.Engine.MathX;

/// <summary>Smooth two-dimensional gradient noise with values in 0..1 (0.5 on every whole-number point).</summary>
public static class Noise
{
    static readonly byte[] Perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        // A fixed shuffle, so the noise field is the same in every run.
        var rng = new Rng(0x5EED);
        var p = new byte[512];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        // The second copy spares Perlin a wrap: its largest index is 255 + 255 + 1 = 511.
        Array.Copy(p, 0, p, 256, 256);
        return p;
    }

    public static float Perlin(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        // The mask wraps negatives too (-1 becomes 255), so the field repeats every 256 units.
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        float xf = x - fx, yf = y - fy;
        float u = Fade(xf), v = Fade(yf);
        var p = Perm;
        int aa = p[p[xi] + yi], ab = p[p[xi] + yi + 1];
        int ba = p[p[xi + 1] + yi], bb = p[p[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        float n = Lerp(x1, x2, v); // about -1..1
        return Mathf.Clamp01(0.5f + 0.5f * n);
    }

    /// <summary>
    /// The slope is zero at 0 and 1, so neighbouring cells join without a crease.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);
    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Dot product of the corner's gradient with the offset from it, hence 0 at the corner itself.
    /// </summary>
    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
