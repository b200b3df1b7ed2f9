namespace Smashvale.Engine.Diagnostics;

/// <summary>
/// The executable's logging: stderr plus a log file in the user's data folder, and the last word on
/// exceptions nobody caught. A crash is logged and stops every later save (<see cref="CrashGuard"/>).
/// </summary>
public static class LogSetup
{
    /// <summary>Environment variable naming the folder of the log file.</summary>
    public const string DirectoryVariable = "SMASHVALE_LOG_DIR";
    public const string FileName = "smashvale.log";
    /// <summary>The log of the run before, kept so that a crash can still be read after a restart.</summary>
    public const string PreviousFileName = "smashvale.log.1";

    static readonly object Gate = new();
    static LogSession? active;

    /// <summary>
    /// <see cref="DirectoryVariable"/> when set, else the user's data folder (XDG_DATA_HOME, else
    /// ~/.local/share) + "smashvale"; null when neither is an absolute path, so that nothing is ever
    /// written into the current folder.
    /// </summary>
    public static string? DefaultDirectory()
    {
        var overridden = Environment.GetEnvironmentVariable(DirectoryVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return overridden;
        // DoNotVerify: a data folder that does not exist yet is still the answer (it is created below).
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.IsPathRooted(data) ? Path.Combine(data, "smashvale") : null;
    }

    /// <summary>Starts logging to stderr and the log file, and hooks the unhandled-exception events. Calling it again returns the running session.</summary>
    public static LogSession Start(string? directory = null)
    {
        lock (Gate)
        {
            if (active != null) return active;
            active = new LogSession(directory ?? DefaultDirectory());
            return active;
        }
    }

    internal static void Ended(LogSession session)
    {
        lock (Gate) if (active == session) active = null;
    }

    /// <summary>
    /// Logs an exception that is ending the game and blocks saving from here on, since the state in
    /// memory may be half-updated. The host calls it for an exception that escapes its loop.
    /// </summary>
    public static void ReportCrash(Exception? e, string where = "the game")
    {
        CrashGuard.MarkCrashing();
        Log.Error($"[Crash] Unhandled exception in {where}: {e}");
    }

    internal static void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e) =>
        ReportCrash(e.ExceptionObject as Exception, e.IsTerminating ? "the game (stopping)" : "the game");

    internal static void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        // A forgotten task failed; the game goes on, so saving stays allowed.
        Log.Error($"[Tasks] A background task failed and nobody looked: {e.Exception}");
        e.SetObserved();
    }
}

/// <summary>The sinks and hooks <see cref="LogSetup.Start"/> installed; disposing removes them.</summary>
public sealed class LogSession : IDisposable
{
    readonly ILogSink stderr;
    readonly FileLogSink? file;

    /// <summary>The log file, or null when it could not be created (stderr still works).</summary>
    public string? FilePath => file?.FilePath;

    internal LogSession(string? directory, LogLevel terminalLevel = LogLevel.Warning)
    {
        stderr = new MinimumLevelSink(terminalLevel, new StderrLogSink());
        Log.AddSink(stderr);
        try
        {
            if (directory == null) throw new IOException("there is no user data folder (HOME and XDG_DATA_HOME are not absolute paths)");
            Directory.CreateDirectory(directory);
            string path = Path.Combine(directory, LogSetup.FileName);
            if (File.Exists(path)) File.Move(path, Path.Combine(directory, LogSetup.PreviousFileName), overwrite: true);
            file = new FileLogSink(path);
            Log.AddSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"[Log] No log file in '{directory}' ({e.Message}); logging to stderr only.");
        }
        AppDomain.CurrentDomain.UnhandledException += LogSetup.OnUnhandledException;
        TaskScheduler.UnobservedTaskException += LogSetup.OnUnobservedTaskException;
        if (file != null) Log.Info($"[Log] Logging to {file.FilePath}");
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= LogSetup.OnUnhandledException;
        TaskScheduler.UnobservedTaskException -= LogSetup.OnUnobservedTaskException;
        Log.RemoveSink(stderr);
        if (file != null) { Log.RemoveSink(file); file.Dispose(); }
        LogSetup.Ended(this);
    }
}
