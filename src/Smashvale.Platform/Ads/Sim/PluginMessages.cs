using System.Collections.Concurrent;
using System.Text;
using Smashvale.Engine.Diagnostics;

namespace Smashvale.Platform.Ads.Sim;

/// <summary>A placement that takes the native-ad plugin's messages.</summary>
public interface IPluginMessageReceiver
{
    void OnPluginMessage(string method, string body);
}

/// <summary>
/// Carries the native-ad plugin's answers to the game's placements, on the main thread. A message reaches
/// only a placement registered under its unique name and only one of the eight answer methods; anything
/// else is dropped with a log line (its text escaped: it comes from outside the game).
/// </summary>
public sealed class PluginMessages
{
    public static readonly IReadOnlySet<string> Methods = new HashSet<string>
    {
        "OnAdLoaded", "OnAdFailedToLoad", "OnAdShown", "OnAdShowFailed",
        "OnAdShowSuccess", "OnAdClicked", "OnAdDestroyed", "OnAdPaid",
    };

    readonly Dictionary<string, IPluginMessageReceiver> receivers = [];
    readonly ConcurrentQueue<(string target, string method, string body)> queue = new();

    /// <summary>Registers a placement under <paramref name="name"/>; false (and a log line) when the name is empty or taken.</summary>
    public bool Register(string name, IPluginMessageReceiver receiver)
    {
        if (string.IsNullOrEmpty(name)) { Log.Error("[NativeAds] A placement needs a name."); return false; }
        if (receivers.TryGetValue(name, out var other) && !ReferenceEquals(other, receiver))
        {
            Log.Error($"[NativeAds] The placement name '{Escape(name)}' is taken; this placement gets no messages.");
            return false;
        }
        receivers[name] = receiver;
        return true;
    }

    public void Unregister(string name, IPluginMessageReceiver receiver)
    {
        if (receivers.TryGetValue(name, out var r) && ReferenceEquals(r, receiver)) receivers.Remove(name);
    }

    /// <summary>Queues a message from the plugin; any thread.</summary>
    public void Post(string target, string method, string body) => queue.Enqueue((target ?? "", method ?? "", body ?? ""));

    public int Pending => queue.Count;

    /// <summary>Delivers the queued messages; main thread only.</summary>
    public void Dispatch()
    {
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var m))
        {
            if (!Methods.Contains(m.method)) { Log.Warning($"[NativeAds] Dropped a message for an unknown method '{Escape(m.method)}'."); continue; }
            if (!receivers.TryGetValue(m.target, out var r)) { Log.Warning($"[NativeAds] Dropped {m.method} for an unknown placement '{Escape(m.target)}'."); continue; }
            try { r.OnPluginMessage(m.method, m.body); }
            catch (Exception e) { Log.Error($"[NativeAds] {m.method} for '{Escape(m.target)}' failed: {e.Message}"); }
        }
    }

    /// <summary>Text from the plugin, safe for one log line: control characters written as \uXXXX, long texts cut.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, 200));
        foreach (char c in text.Length > 200 ? text[..200] : text)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        }
        return text.Length > 200 ? sb.Append('…').ToString() : sb.ToString();
    }
}
