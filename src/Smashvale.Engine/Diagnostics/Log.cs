using System.Text;

namespace Smashvale.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every log line; the file and stderr writers are sinks, and so is a test's capture.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine's log: error, warning and information levels. Lines go to every registered sink and to
/// the capture of the calling thread, so a test can read what its own code logged while other tests run.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static ILogSink[] sinks = [];
    [ThreadStatic] static List<LogEntry>? capture;

    /// <summary>Lowest level that reaches the sinks (captures always see everything).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        capture?.Add(new LogEntry(level, message));
        if (level < MinimumLevel) return;
        var current = sinks;
        foreach (var sink in current)
        {
            try { sink.Write(level, message); }
            catch { /* a broken sink must never take the game down */ }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Collects the lines this thread logs until the scope is disposed.</summary>
    public static LogCapture Capture() => new();

    public readonly record struct LogEntry(LogLevel Level, string Message);

    public sealed class LogCapture : IDisposable
    {
        readonly List<LogEntry>? previous;
        public List<LogEntry> Entries { get; } = [];

        internal LogCapture()
        {
            previous = capture;
            capture = Entries;
        }

        public bool Contains(string fragment, LogLevel? level = null) =>
            Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level == null || e.Level == level));

        public int Count(string fragment) => Entries.Count(e => e.Message.Contains(fragment, StringComparison.Ordinal));

        public void Dispose()
        {
            if (previous != null) previous.AddRange(Entries);
            capture = previous;
        }

        public override string ToString()
        {
            var sb = new StringBuilder();
            foreach (var e in Entries) sb.Append(e.Level).Append(": ").AppendLine(e.Message);
            return sb.ToString();
        }
    }
}

/// <summary>Writes lines to standard error.</summary>
public sealed class StderrLogSink : ILogSink
{
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine(level switch { LogLevel.Error => "[E] ", LogLevel.Warning => "[W] ", _ => "[I] " } + message);
}

/// <summary>Appends lines to a log file, flushed per line so a crash keeps what led to it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    readonly object gate = new();

    public string FilePath { get; }

    public FileLogSink(string path)
    {
        FilePath = path;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate) writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level,-7} {message}");
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }
}

/// <summary>Passes on the lines of at least one level (the terminal gets warnings and errors, the file everything).</summary>
public sealed class MinimumLevelSink(LogLevel minimum, ILogSink inner) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level >= minimum) inner.Write(level, message);
    }
}
