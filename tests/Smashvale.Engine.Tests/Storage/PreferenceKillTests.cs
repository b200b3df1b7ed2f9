using System.Diagnostics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Storage;
using Smashvale.Engine.Tests.Support;

namespace Smashvale.Engine.Tests.Storage;

/// <summary>A process killed at any moment of a save never leaves a preference file that reads back damaged.</summary>
public class PreferenceKillTests
{
    [Fact]
    public void A_save_killed_at_any_moment_reads_back_whole_with_the_old_or_the_new_value()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var random = new Random(5);
        int midSave = 0;
        for (int round = 0; round < 25; round++)
        {
            int lastPrinted = RunAndKill(path, random.Next(0, 40));

            if (File.Exists(path + ".tmp")) midSave++;
            using var log = Log.Capture();
            var store = PreferenceStore.OpenFile(path);
            Assert.False(log.Contains("cannot be read"), $"round {round}: {log}");
            int n = store.GetInt("n");
            // The kill may land after a save's rename and before its number was printed: then it is one ahead.
            Assert.True(n == lastPrinted || n == lastPrinted + 1, $"round {round}: printed {lastPrinted}, file holds {n}");
            string pad = store.GetString("pad");
            if (n > 0) Assert.Equal(new string((char)('0' + n % 10), 40_000 + n % 1000), pad);
        }
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
        // Saving is nearly all the writer does, so most kills land inside one (the temp file is left behind).
        Assert.True(midSave > 0, "no kill landed inside a save");
    }

    /// <summary>Starts the writer, lets it save for a few milliseconds past its first save, kills it; returns the last value it printed.</summary>
    static int RunAndKill(string path, int extraMilliseconds)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Smashvale.PrefsWriter.dll"));
        psi.ArgumentList.Add(path);
        using var p = Process.Start(psi)!;
        string? first = p.StandardOutput.ReadLine();
        Assert.NotNull(first);
        Thread.Sleep(extraMilliseconds);
        p.Kill(); // SIGKILL: no handler, no flush, no cleanup
        Assert.True(p.WaitForExit(10_000), "the writer did not die");
        int last = int.Parse(first!);
        for (string? line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
            if (int.TryParse(line, out int v)) last = v;
        return last;
    }
}
