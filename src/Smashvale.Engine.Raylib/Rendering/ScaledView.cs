using Raylib_cs;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;

namespace Smashvale.Engine.Raylib.Rendering;

/// <summary>
/// The 3-D view drawn at a fraction of the window's pixels into an off-screen target, then stretched over
/// the screen (smoothed) before the UI draws at full size. A software rasteriser's cost follows the
/// pixels shaded, so this is the lower graphics settings' largest saving.
/// </summary>
internal sealed class ScaledView : IDisposable
{
    /// <summary>Below this the view is too coarse to play; at or above 1 the view is drawn straight to the screen.</summary>
    public const float MinScale = 0.25f;

    RenderTexture2D target;
    bool failed;

    public int Width => target.Texture.Width;
    public int Height => target.Texture.Height;
    public bool Active { get; private set; }

    /// <summary>Scale of the view for a requested scale: 1 (straight to the screen) or a value in [<see cref="MinScale"/>, 1).</summary>
    public static float Effective(float requested) =>
        float.IsNaN(requested) || requested >= 1f ? 1f : Math.Max(MinScale, requested);

    /// <summary>The view's size in pixels for a screen size and scale (at least one pixel each way).</summary>
    public static (int width, int height) SizeFor(int screenWidth, int screenHeight, float scale) =>
        (Math.Max(1, (int)(screenWidth * scale)), Math.Max(1, (int)(screenHeight * scale)));

    /// <summary>A screen rectangle in the view's pixels, its edges rounded so that neighbouring viewports still meet.</summary>
    public static PixelRect Scale(PixelRect r, float sx, float sy)
    {
        int x0 = (int)MathF.Round(r.X * sx), y0 = (int)MathF.Round(r.Y * sy);
        int x1 = (int)MathF.Round((r.X + r.Width) * sx), y1 = (int)MathF.Round((r.Y + r.Height) * sy);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Starts drawing into a target of this size (made or remade as needed) and clears it; false (drawing
    /// goes to the screen) when the scale is 1 or the target cannot be made.
    /// </summary>
    public bool Begin(int width, int height, float scale)
    {
        Active = false;
        if (Effective(scale) >= 1f || failed) return false;
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            Release();
            target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            if (target.Id == 0 || !Raylib_cs.Raylib.IsRenderTextureValid(target))
            {
                failed = true;
                Log.Warning($"[Renderer] no off-screen target of {width}x{height}: the view is drawn at the window's size.");
                Release();
                return false;
            }
            Raylib_cs.Raylib.SetTextureFilter(target.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        Active = true;
        return true;
    }

    /// <summary>Goes back to the screen and stretches the view over all of it, as it is (no blending).</summary>
    public void End(int screenWidth, int screenHeight)
    {
        if (!Active) return;
        Active = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        Rlgl.DisableColorBlend();
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height); // render targets are stored bottom row first
        Raylib_cs.Raylib.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, screenWidth, screenHeight), default, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void Release()
    {
        if (target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose() => Release();
}
