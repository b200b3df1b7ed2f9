/*
 * Turns engine textures into GPU texture ids for drawing with rlgl. Id looks the texture up in a
 * dictionary of entries, returns the stored id while version and filter still match, and otherwise
 * uploads the pixels and records the new state. Dispose frees the uploaded textures, which needs
 * the window still open.
 */
using Raylib_cs;
using Smashvale.Engine.Graphics;

namespace Smashvale.Engine.Raylib.UI;

/// <summary>
/// GPU copies of the textures the UI shows, uploaded on first use and again after the texture's
/// version changes. Engine pixels are bottom row first, so texture coordinate v = 0 is the bottom row
/// as the UI expects.
/// </summary>
internal sealed unsafe class UiTextures : IDisposable
{
    sealed class Entry { public uint Id; public int Width, Height, Version = -1; public Graphics.TextureFilter Filter; }

    /// <summary>
    /// Keyed by object identity, so two textures with equal content still get separate GPU copies.
    /// </summary>
    readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Ask again for each use: a change of size replaces the GPU texture, so an earlier id may no
    /// longer be valid.
    /// </summary>
    public uint Id(Texture? texture)
    {
        if (texture == null) return Rlgl.GetTextureIdDefault();
        if (!entries.TryGetValue(texture, out var e)) entries[texture] = e = new Entry();
        // An id of 0 means nothing was uploaded, so a failed load is tried again on the next call.
        if (e.Version == texture.Version && e.Filter == texture.Filter && e.Id != 0) return e.Id;
        fixed (Color32* p = texture.Pixels)
        {
            // Updating in place works only at unchanged dimensions; going from 64x64 to 128x64
            // unloads the old texture and loads another.
            if (e.Id != 0 && e.Width == texture.Width && e.Height == texture.Height)
                Rlgl.UpdateTexture(e.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
            else
            {
                if (e.Id != 0) Rlgl.UnloadTexture(e.Id);
                e.Id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                e.Width = texture.Width;
                e.Height = texture.Height;
            }
        }
        int filter = texture.Filter == Graphics.TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_MAG_FILTER, filter);
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        e.Version = texture.Version;
        e.Filter = texture.Filter;
        return e.Id;
    }

    public void Dispose()
    {
        if (Raylib_cs.Raylib.IsWindowReady())
            foreach (var e in entries.Values)
                if (e.Id != 0) Rlgl.UnloadTexture(e.Id);
        entries.Clear();
    }
}
