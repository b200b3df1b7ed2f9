using System.Numerics;
using Raylib_cs;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using EngineColor = Smashvale.Engine.Graphics.Color;
using Texture = Smashvale.Engine.Graphics.Texture;
using UiRect = Smashvale.Engine.UI.Rect;

namespace Smashvale.Engine.Raylib.UI;

/// <summary>
/// Draws every canvas over the 3-D view in the draw stage (a high order, so after the renderer) and
/// tells the UI the screen size at the start of each frame. The UI works in y-up screen pixels;
/// raylib's screen is y-down, so every point is flipped here. Geometry goes through rlgl as textured
/// quads and triangles (rotation and scale come for free); masks become scissor rectangles.
/// </summary>
public sealed unsafe class RaylibUiRenderer : IWorldModule, IUiPainter, IDisposable
{
    readonly RaylibFonts fonts = new();
    readonly Stack<UiRect> clips = new();
    float height;

    public int Order => 100;

    /// <summary>Off, the canvases are not drawn (for measuring the frame without its UI).</summary>
    public bool Enabled { get; set; } = true;

    public void OnInputPoll(World world)
    {
        if (!Raylib_cs.Raylib.IsWindowReady()) return;
        UiSystem.Of(world).ScreenSize = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    public void OnDraw(World world)
    {
        if (!Enabled || !Raylib_cs.Raylib.IsWindowReady()) return;
        height = Raylib_cs.Raylib.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // mirrored elements turn their quads round
        Rlgl.DisableDepthTest();
        try { UiSystem.Of(world).Draw(this); }
        finally
        {
            while (clips.Count > 0) PopClip();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    // ---------- painting ----------

    public void DrawQuad(in UiQuad q)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(TextureId(q.Texture));
        Rlgl.Begin(DrawMode.Quads);
        SetColor(q.Color);
        Vertex(q.B); Vertex(q.A); Vertex(q.D); Vertex(q.C);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawTriangles(ReadOnlySpan<UiVertex> vertices, EngineColor color, Texture? texture)
    {
        Rlgl.CheckRenderBatchLimit(vertices.Length);
        // Begin first: a change of draw mode opens a new batch entry, which would drop a texture set before it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(TextureId(texture));
        SetColor(color);
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            Vertex(vertices[i]); Vertex(vertices[i + 1]); Vertex(vertices[i + 2]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(in UiTextRun run)
    {
        var m = run.ToScreen;
        float onScreen = run.Size * new Vector2(m.M21, m.M22).Length();
        var atlas = fonts.For(run.Font, onScreen);
        var f = atlas.Font;
        float scale = run.Size / f.BaseSize;
        float pad = f.GlyphPadding;
        float texW = f.Texture.Width, texH = f.Texture.Height;
        Rlgl.SetTexture(f.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        SetColor(run.Color);
        foreach (var g in run.Glyphs)
        {
            int i = atlas.Index[g.Char < 256 ? g.Char : '?'];
            if (i < 0 && (i = atlas.Index['?']) < 0) continue;
            var rec = f.Recs[i];
            var info = f.Glyphs[i];
            float x0 = g.Pen.X + (info.OffsetX - pad) * scale;
            float y0 = g.Pen.Y - (info.OffsetY - pad) * scale; // the glyph's top; the atlas offsets count down
            float w = (rec.Width + 2 * pad) * scale, h = (rec.Height + 2 * pad) * scale;
            float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
            float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
            Rlgl.CheckRenderBatchLimit(4);
            Point(new Vector2(x0, y0), m, u0, v0);
            Point(new Vector2(x0, y0 - h), m, u0, v1);
            Point(new Vector2(x0 + w, y0 - h), m, u1, v1);
            Point(new Vector2(x0 + w, y0), m, u1, v0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void PushClip(UiRect screenRect)
    {
        var r = clips.Count > 0 ? clips.Peek().Intersect(screenRect) : screenRect;
        clips.Push(r);
        Scissor(r);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.Count > 0) Scissor(clips.Peek());
        else Raylib_cs.Raylib.EndScissorMode();
    }

    void Scissor(UiRect r)
    {
        int x0 = (int)MathF.Floor(r.XMin), x1 = (int)MathF.Ceiling(r.XMax);
        int yTop = (int)MathF.Floor(height - r.YMax), yBottom = (int)MathF.Ceiling(height - r.YMin);
        Raylib_cs.Raylib.BeginScissorMode(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
    }

    // Engine textures keep their bottom row first, which is where texture coordinate v = 0 samples.
    static uint TextureId(Texture? texture) => texture == null ? Rlgl.GetTextureIdDefault() : RaylibTextures.Get(texture).Id;

    static void SetColor(EngineColor c) =>
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    static byte ToByte(float v) => v <= 0f || float.IsNaN(v) ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);

    void Vertex(in UiVertex v)
    {
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
    }

    void Point(Vector2 local, in Matrix3x2 m, float u, float v)
    {
        var p = Vector2.Transform(local, m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    public void Dispose() => fonts.Dispose();
}
