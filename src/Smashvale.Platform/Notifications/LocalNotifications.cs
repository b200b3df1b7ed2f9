using System.Text.Json;
using Smashvale.Engine.Diagnostics;

namespace Smashvale.Platform.Notifications;

/// <summary>A notification that has fallen due: what the game shows as its toast.</summary>
public readonly record struct DueNotification(int Id, string ChannelId, string Title, string Text);

/// <summary>
/// The desktop's local notifications: scheduled notices are kept in notifications.json in the player's data
/// folder, so that one falling due while the game is closed is shown at the next start. The game asks for
/// the due ones (<see cref="TakeDue"/>) and shows each as a toast; a repeating one is then moved on by
/// its interval (once, however many intervals were missed).
/// </summary>
public sealed class LocalNotifications : INotificationService
{
    public const string FileName = "notifications.json";

    sealed class Entry
    {
        public int Id { get; set; }
        public string Channel { get; set; } = "";
        public string Title { get; set; } = "";
        public string Text { get; set; } = "";
        public DateTime FireTime { get; set; }
        public double RepeatSeconds { get; set; }
    }

    sealed class Stored
    {
        public int NextId { get; set; }
        public List<Entry> Scheduled { get; set; } = [];
    }

    readonly string? path;
    readonly Func<DateTime> now;
    readonly Stored state;
    readonly HashSet<string> channels = [];

    /// <summary>Keeps the schedule in memory only when <paramref name="directory"/> is null; <paramref name="now"/> is the local clock.</summary>
    public LocalNotifications(string? directory, Func<DateTime>? now = null)
    {
        path = directory == null ? null : Path.Combine(directory, FileName);
        this.now = now ?? (() => DateTime.Now);
        state = Read() ?? new Stored();
    }

    public int ScheduledCount => state.Scheduled.Count;

    public void RegisterChannel(string id, string name, string description) => channels.Add(id);

    public int Schedule(string channelId, in LocalNotification n)
    {
        if (!channels.Contains(channelId)) Log.Warning($"[Notifications] Channel \"{channelId}\" is not registered; the notice is kept anyway.");
        double repeat = n.RepeatInterval is { } r && r > TimeSpan.Zero ? r.TotalSeconds : 0;
        var entry = new Entry { Id = ++state.NextId, Channel = channelId, Title = n.Title ?? "", Text = n.Text ?? "", FireTime = n.FireTime, RepeatSeconds = repeat };
        state.Scheduled.Add(entry);
        Write();
        return entry.Id;
    }

    public void CancelAll()
    {
        state.Scheduled.Clear();
        Write();
    }

    /// <summary>
    /// Moves every notice due by now into <paramref name="due"/>, in fire-time order: a one-off one leaves the
    /// schedule, a repeating one is set to its next time after now. Answers how many were added.
    /// </summary>
    public int TakeDue(List<DueNotification> due)
    {
        var t = now();
        int added = 0;
        bool changed = false;
        state.Scheduled.Sort((a, b) => a.FireTime.CompareTo(b.FireTime));
        for (int i = 0; i < state.Scheduled.Count; i++)
        {
            var e = state.Scheduled[i];
            if (e.FireTime > t) break;
            due.Add(new DueNotification(e.Id, e.Channel, e.Title, e.Text));
            added++;
            changed = true;
            if (e.RepeatSeconds > 0)
            {
                long missed = (long)Math.Floor((t - e.FireTime).TotalSeconds / e.RepeatSeconds) + 1;
                e.FireTime = e.FireTime.AddSeconds(missed * e.RepeatSeconds);
            }
            else { state.Scheduled.RemoveAt(i); i--; }
        }
        if (changed) Write();
        return added;
    }

    /// <summary>The next fire time of the notice <paramref name="id"/>, if it is still scheduled.</summary>
    public DateTime? FireTimeOf(int id) => state.Scheduled.FirstOrDefault(e => e.Id == id)?.FireTime;

    Stored? Read()
    {
        if (path == null || !File.Exists(path)) return null;
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path));
            if (stored?.Scheduled == null) throw new JsonException("no schedule in the file");
            stored.Scheduled.RemoveAll(e => e == null || e.RepeatSeconds < 0 || double.IsNaN(e.RepeatSeconds));
            stored.NextId = Math.Max(stored.NextId, stored.Scheduled.Count == 0 ? 0 : stored.Scheduled.Max(e => e.Id));
            return stored;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            // Kept aside for a look, never silently overwritten.
            string aside = path + ".bad";
            Log.Error($"[Notifications] Cannot read {path} ({e.Message}); it is moved to {aside} and the schedule starts empty.");
            try { File.Move(path, aside, overwrite: true); } catch (Exception m) when (m is IOException or UnauthorizedAccessException) { }
            return null;
        }
    }

    void Write()
    {
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(state));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Notifications] Cannot write {path} ({e.Message}); the schedule lasts for this run only.");
        }
    }

}
