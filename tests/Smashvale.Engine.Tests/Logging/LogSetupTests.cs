/*
 * Checks how logging and saving behave when things go wrong, and where their files go. The
 * handlers in LogSetup are called directly with hand-made event arguments, so no real crash is
 * needed. An unhandled exception sets a process-wide crash flag that blocks preference saves,
 * whereas a failed background task is only logged. The remaining tests cover log rotation between
 * sessions and the environment variables that move the files. Temporary folders keep the written
 * files apart from the user's own.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Storage;
using Smashvale.Engine.Tests.Support;

namespace Smashvale.Engine.Tests.Logging;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. These need that because
/// the crash flag, the running log session and the environment variables are shared by the whole
/// process.
/// </summary>
[Collection(ProcessWideState.Name)]
public class LogSetupTests
{
    [Fact]
    public void An_unhandled_exception_is_logged_and_no_save_follows_it()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var store = PreferenceStore.OpenFile(path);
        store.SetInt("Coins", 100);
        store.Save();
        store.SetInt("Coins", -5); // half-updated state at the moment of the crash
        // With no delay the changed store is due for saving at once, so the refusal below cannot
        // be put down to the autosave timer.
        store.AutosaveDelay = TimeSpan.Zero;
        // The flag outlives this test, so it is reset in the finally block even when an assertion
        // fails; left set, it would block saves in later tests.
        try
        {
            using var log = Log.Capture();
            LogSetup.OnUnhandledException(null, new UnhandledExceptionEventArgs(new InvalidOperationException("boom"), true));
            Assert.True(CrashGuard.IsCrashing);
            Assert.True(log.Contains("boom", LogLevel.Error), log.ToString());

            store.Save();
            Assert.False(store.SaveIfDirty());
            Assert.True(log.Contains("Not saving", LogLevel.Warning), log.ToString());
            // A second store opened on the same path reads what is on disk: still 100, not the -5
            // held in memory.
            Assert.Equal(100, PreferenceStore.OpenFile(path).GetInt("Coins"));
        }
        finally { CrashGuard.Reset(); }
    }

    [Fact]
    public void An_unobserved_task_failure_is_logged_without_stopping_saves()
    {
        using var log = Log.Capture();
        var args = new UnobservedTaskExceptionEventArgs(new AggregateException(new TimeoutException("late")));
        LogSetup.OnUnobservedTaskException(null, args);
        // Observed turns true only when the handler calls SetObserved on the arguments.
        Assert.True(args.Observed);
        Assert.False(CrashGuard.IsCrashing);
        Assert.True(log.Contains("late", LogLevel.Error), log.ToString());
    }

    [Fact]
    public void The_session_writes_a_log_file_and_keeps_the_previous_run()
    {
        using var dir = new TempFolder();
        var first = LogSetup.Start(dir.Path);
        try
        {
            // Starting again while a session runs returns that session; a second rotation here
            // would push the current log aside.
            Assert.Same(first, LogSetup.Start(dir.Path));
            Log.Warning("first run line");
        }
        finally { first.Dispose(); }
        // Logged between sessions, so it must reach neither file.
        Log.Info("after the session");

        // The block disposes the session before the files are read. Starting it moved the first
        // run's log to the previous file name.
        using (var second = LogSetup.Start(dir.Path))
            Log.Error("second run line");

        string current = File.ReadAllText(dir.File(LogSetup.FileName));
        string previous = File.ReadAllText(dir.File(LogSetup.PreviousFileName));
        Assert.Contains("second run line", current);
        Assert.DoesNotContain("first run line", current);
        Assert.Contains("first run line", previous);
        Assert.DoesNotContain("after the session", previous + current);
    }

    [Fact]
    public void Environment_variables_choose_the_preference_file_and_log_folder()
    {
        // The caller's values are kept and put back in the finally block, since the variables
        // belong to the process and not to this test.
        var oldPrefs = Environment.GetEnvironmentVariable(PreferenceStore.PathVariable);
        var oldLogs = Environment.GetEnvironmentVariable(LogSetup.DirectoryVariable);
        try
        {
            // Setting null removes the variable, so the built-in default paths are tested even on
            // a machine that defines it.
            Environment.SetEnvironmentVariable(PreferenceStore.PathVariable, null);
            Environment.SetEnvironmentVariable(LogSetup.DirectoryVariable, null);
            Assert.EndsWith(Path.Combine("smashvale", "prefs.json"), PreferenceStore.DefaultPath());
            Assert.StartsWith(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), PreferenceStore.DefaultPath());
            Assert.EndsWith("smashvale", LogSetup.DefaultDirectory());

            Environment.SetEnvironmentVariable(PreferenceStore.PathVariable, "/tmp/x/p.json");
            Environment.SetEnvironmentVariable(LogSetup.DirectoryVariable, "/tmp/x/logs");
            Assert.Equal("/tmp/x/p.json", PreferenceStore.DefaultPath());
            Assert.Equal("/tmp/x/logs", LogSetup.DefaultDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable(PreferenceStore.PathVariable, oldPrefs);
            Environment.SetEnvironmentVariable(LogSetup.DirectoryVariable, oldLogs);
        }
    }
}
