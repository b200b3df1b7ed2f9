/*
 * Builds the small 3-D scenes that window tests draw, and judges the colours they read back. The
 * builders create objects without naming a world, so they are called inside a window run. Basic
 * joins them into a ready scene, to which a test adds its own objects before drawing frames and
 * checking pixels at the place ScreenOf gives.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Raylib.Rendering;

namespace Smashvale.Window.Tests;

/// <summary>Small scenes for pixel checks: a camera, a sun, a ground and coloured cubes.</summary>
public static class TestScene
{
    /// <summary>
    /// As bytes this is about (51, 77, 128). Blue is less than twice green, so the sky does not
    /// pass IsBlue.
    /// </summary>
    public static readonly Color Sky = new(0.2f, 0.3f, 0.5f);

    public static Camera Camera(Vector3 position, Vector3 lookAt, string name = "Camera")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        // The direction is worked out from where the camera stands, so the position must be set
        // first.
        o.Transform.LookAt(lookAt);
        return o.AddComponent<Camera>(c => c.Background = Sky);
    }

    public static Light Sun(Vector3 eulerDegrees, float intensity = 1f)
    {
        var o = new SceneObject("Sun");
        o.Transform.EulerAngles = eulerDegrees;
        return o.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = intensity; });
    }

    public static MeshRenderer Object(string name, Mesh mesh, Color color, Vector3 position, Shading shading = Shading.Lit)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMesh = mesh;
        // Each object gets a material of its own, so changing one leaves the others alone.
        r.SharedMaterial = new Material(name, color, shading);
        return r;
    }

    /// <summary>
    /// The grey has equal channels, so it passes none of the three colour tests below under white
    /// light.
    /// </summary>
    public static MeshRenderer Ground(float size = 30f) =>
        Object("Ground", MeshShapes.Grid(size, size, 4), new Color(0.45f, 0.45f, 0.45f), Vector3.Zero);

    /// <summary>Ground, camera behind and above the origin looking at it, and the sun over the camera's shoulder.</summary>
    public static Camera Basic()
    {
        Ground();
        Sun(new Vector3(40f, 20f, 0f));
        return Camera(new Vector3(0f, 3f, -8f), new Vector3(0f, 0.5f, 0f));
    }

    /// <summary>
    /// Compares channels with each other because shading darkens a colour: (90, 40, 40) is still
    /// red, (90, 50, 50) is not. The floor of 70 keeps near-black pixels out.
    /// </summary>
    public static bool IsRed(Color32 c) => c.R > 70 && c.R > 2 * c.G && c.R > 2 * c.B;
    public static bool IsGreen(Color32 c) => c.G > 70 && c.G > 2 * c.R && c.G > 2 * c.B;
    public static bool IsBlue(Color32 c) => c.B > 70 && c.B > 2 * c.R && c.B > 2 * c.G;
    public static int Brightness(Color32 c) => c.R + c.G + c.B;

    /// <summary>How many pixels two pictures of the same size differ in.</summary>
    public static int Differing(ScreenPixels a, ScreenPixels b)
    {
        int n = 0;
        // A pixel that is off by one level counts as much as one of another colour.
        for (int i = 0; i < a.Pixels.Length; i++) if (a.Pixels[i] != b.Pixels[i]) n++;
        return n;
    }

    public static bool Near(Color32 a, Color b, int tolerance = 6)
    {
        // Converted to bytes first, so the tolerance is in steps of 255. It applies to each
        // channel by itself, and alpha is ignored.
        Color32 e = b;
        return Math.Abs(a.R - e.R) <= tolerance && Math.Abs(a.G - e.G) <= tolerance && Math.Abs(a.B - e.B) <= tolerance;
    }

    public static (int x, int y) ScreenOf(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }
}
