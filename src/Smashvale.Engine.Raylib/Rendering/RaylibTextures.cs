using Raylib_cs;
using Smashvale.Engine.Graphics;
using TextureFilter = Smashvale.Engine.Graphics.TextureFilter;
using TextureWrap = Smashvale.Engine.Graphics.TextureWrap;

namespace Smashvale.Engine.Raylib.Rendering;

/// <summary>
/// The GPU copies of engine textures, uploaded on first use and again whenever <see cref="Texture.Apply"/>
/// has run. Engine textures keep their bottom row first, so for raylib's 2-D drawing use
/// <see cref="SourceRect"/> (a flipped source rectangle) to show them upright.
/// </summary>
public static unsafe class RaylibTextures
{
    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version = -1;
        public TextureFilter Filter;
        public TextureWrap Wrap;
        public long LastUsedFrame;
    }

    static readonly Dictionary<Texture, Entry> Entries = new(ReferenceEqualityComparer.Instance);
    static readonly List<Texture> Stale = [];
    static long frame;

    /// <summary>The texture on the GPU, uploaded or refreshed when needed. Call with the window open.</summary>
    public static Texture2D Get(Texture texture) => Get(texture, out _);

    /// <summary>As <see cref="Get(Texture)"/>, saying whether it uploaded (an upload disturbs the active unit's binding).</summary>
    public static Texture2D Get(Texture texture, out bool uploaded)
    {
        uploaded = false;
        if (!Entries.TryGetValue(texture, out var e))
        {
            e = new Entry();
            Entries[texture] = e;
        }
        e.LastUsedFrame = frame;
        if (e.Version == texture.Version && e.Filter == texture.Filter && e.Wrap == texture.Wrap) return e.Gpu;
        uploaded = true;
        var pixels = texture.Pixels;
        fixed (Color32* p = pixels)
        {
            if (e.Gpu.Id != 0 && e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height)
                Rlgl.UpdateTexture(e.Gpu.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
            else
            {
                if (e.Gpu.Id != 0) Rlgl.UnloadTexture(e.Gpu.Id);
                uint id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                e.Gpu = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
        }
        int filter = texture.Filter == TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int wrap = texture.Wrap == TextureWrap.Clamp ? Rlgl.TEXTURE_WRAP_CLAMP : Rlgl.TEXTURE_WRAP_REPEAT;
        Rlgl.TextureParameters(e.Gpu.Id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(e.Gpu.Id, Rlgl.TEXTURE_MAG_FILTER, filter);
        Rlgl.TextureParameters(e.Gpu.Id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(e.Gpu.Id, Rlgl.TEXTURE_WRAP_T, wrap);
        e.Version = texture.Version;
        e.Filter = texture.Filter;
        e.Wrap = texture.Wrap;
        return e.Gpu;
    }

    /// <summary>The whole texture as a raylib source rectangle, flipped so it draws upright in 2-D.</summary>
    public static Rectangle SourceRect(Texture texture) => new(0, 0, texture.Width, -texture.Height);

    public static int Count => Entries.Count;

    /// <summary>Frees textures not used for <paramref name="unusedFrames"/> frames; the renderer calls it once a frame.</summary>
    internal static void EndFrame(int unusedFrames)
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var (t, e) in Entries) if (frame - e.LastUsedFrame > unusedFrames) Stale.Add(t);
        foreach (var t in Stale)
        {
            Rlgl.UnloadTexture(Entries[t].Gpu.Id);
            Entries.Remove(t);
        }
        Stale.Clear();
    }

    /// <summary>Frees every texture; call before the window closes.</summary>
    public static void UnloadAll()
    {
        foreach (var e in Entries.Values) if (e.Gpu.Id != 0) Rlgl.UnloadTexture(e.Gpu.Id);
        Entries.Clear();
    }
}
