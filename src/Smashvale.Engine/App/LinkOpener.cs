using System.ComponentModel;
using System.Diagnostics;
using Smashvale.Engine.Diagnostics;

namespace Smashvale.Engine.App;

/// <summary>
/// Checks links before anything opens them: only absolute http and https links with a host pass. A
/// passing link goes to the desktop's opener as a single argument, without a shell.
/// </summary>
internal sealed class LinkOpener
{
    public Func<Uri, bool> Opener { get; set; } = OpenWithDesktop;

    public bool Open(string? url)
    {
        if (!TryParse(url, out var uri))
        {
            Log.Warning($"[Application] Refused to open the link \"{Printable(url)}\": only absolute http and https links are opened.");
            return false;
        }
        Log.Info($"[Application] Opening the link {uri.AbsoluteUri}");
        try { return Opener(uri); }
        catch (Exception e)
        {
            Log.Error($"[Application] Opening {uri.AbsoluteUri} failed: {e.Message}");
            return false;
        }
    }

    public static bool TryParse(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    public static bool OpenWithDesktop(Uri uri)
    {
        var start = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open",
            UseShellExecute = false,
        };
        // The escaped absolute form always begins with the scheme, so the opener can never read it as an option.
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Error($"[Application] The desktop opener \"{start.FileName}\" could not be started: {e.Message}");
            return false;
        }
    }

    /// <summary>A refused link as it can be logged: control characters shown as '?', at most 200 characters.</summary>
    static string Printable(string? s)
    {
        if (s == null) return "(none)";
        var chars = s.Length > 200 ? s[..200].ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars) + (s.Length > 200 ? "…" : "");
    }
}
