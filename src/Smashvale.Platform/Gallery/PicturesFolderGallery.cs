using System.Globalization;
using System.Text;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Platform.Gallery;

/// <summary>
/// The gallery on the desktop: a save writes the next drawn frame's 3-D view (no UI) as a PNG into the
/// album's folder under the user's pictures folder (XDG_PICTURES_DIR where set, else ~/Pictures), with a
/// name that no earlier photo has (time, then a counter). Every save is answered once: the file's path, "DENIED"
/// when the folder cannot be written, "TIMEOUT" when the capture has not come back within the limit, or an error.
/// </summary>
public sealed class PicturesFolderGallery : IGalleryService, IWorldModule
{
    public const double DefaultTimeoutSeconds = 10;
    public const string Extension = ".png";

    sealed class Pending(Action<string> saved, Action<string> failed, double deadline)
    {
        public readonly Action<string> Saved = saved, Failed = failed;
        public readonly double Deadline = deadline;
        public bool answered;
    }

    readonly World world;
    readonly List<Pending> pending = [];
    int counter;

    public PicturesFolderGallery(World world, string? root = null, double timeoutSeconds = DefaultTimeoutSeconds)
    {
        this.world = world;
        Root = root;
        TimeoutSeconds = timeoutSeconds;
        if (world.GetModule<PicturesFolderGallery>() == null) world.AddModule(this);
    }

    public double TimeoutSeconds { get; }

    /// <summary>The folder the albums go in; the user's pictures folder when not set.</summary>
    public string? Root { get; set; }

    /// <summary>The user's pictures folder: XDG_PICTURES_DIR where set, else Pictures in the home folder.</summary>
    public static string PicturesFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
    }

    public string AlbumFolder(string album) => Path.Combine(Root ?? PicturesFolder(), SafeName(album, "Photos"));

    /// <summary>
    /// A file in <paramref name="folder"/> that does not exist yet: prefix, local time to the second, and a
    /// counter that runs on through the session (and past any file already there), so two photos in one second never share a name.
    /// </summary>
    public string NextPath(string folder, string prefix, DateTime now)
    {
        string stem = SafeName(prefix, "Screenshot") + "_" + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        while (true)
        {
            counter++;
            var path = Path.Combine(folder, stem + "_" + counter.ToString("D3", CultureInfo.InvariantCulture) + Extension);
            if (!File.Exists(path)) return path;
        }
    }

    /// <summary>Letters, digits, '-' and '_' only: a name from a caller never leaves its folder.</summary>
    static string SafeName(string? name, string fallback)
    {
        var sb = new StringBuilder();
        foreach (char c in name ?? "")
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_') sb.Append(c);
        return sb.Length > 0 ? sb.ToString() : fallback;
    }

    public void SaveScreenshot(string fileNamePrefix, string album, Action<string> saved, Action<string> failed)
    {
        string folder = AlbumFolder(album);
        string path;
        try
        {
            // Without a window the capture fails at the end of the frame; no folder is made for it.
            if (GraphicsScene.Of(world).HasRenderer) Directory.CreateDirectory(folder);
            path = NextPath(folder, fileNamePrefix, DateTime.Now);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"[Gallery] cannot write to '{folder}': {e.Message}");
            saved("DENIED");
            return;
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"[Gallery] cannot make the album folder '{folder}': {e.Message}");
            failed(e.Message);
            return;
        }

        var p = new Pending(saved, failed, world.Clock.RealTime + TimeoutSeconds);
        pending.Add(p);
        GraphicsScene.Of(world).CaptureView(path, result => Answer(p, result));
    }

    void Answer(Pending p, ViewCaptureResult result)
    {
        if (p.answered)
        {
            // The caller heard "TIMEOUT" already; a photo that came late is still a photo.
            if (result.Saved) Log.Info($"[Gallery] a late photo was saved to '{result.Path}'.");
            return;
        }
        p.answered = true;
        pending.Remove(p);
        if (result.Saved)
        {
            Log.Info($"[Gallery] photo saved to '{result.Path}'.");
            p.Saved(result.Path);
        }
        else p.Failed(string.IsNullOrEmpty(result.Error) ? "The photo could not be saved." : result.Error!);
    }

    void IWorldModule.OnFrameEnd(World w)
    {
        if (pending.Count == 0) return;
        double now = w.Clock.RealTime;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var p = pending[i];
            if (now < p.Deadline) continue;
            p.answered = true;
            pending.RemoveAt(i);
            Log.Warning("[Gallery] the capture did not come back in time.");
            p.Saved("TIMEOUT");
        }
    }
}
