/*
 * Covers a store of int, float and string preferences that is saved as JSON. Most tests save with
 * one instance and read back with another opened on the same path, because only a second instance
 * shows what reached the disk. Several put the folder into the state that an interrupted or
 * damaged save leaves, with a ".tmp" file, a ".bak" file or unreadable content, and check which
 * values win and what is kept. The rest cover the store without a file, the autosave timing under
 * a hand-driven clock, and the static facade, which needs a live HeadlessHost.
 */
using System.Diagnostics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Storage;
using Smashvale.Engine.Tests.Support;

namespace Smashvale.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// A type of its own, because Assert.Throws accepts only the exact type: a real I/O error
    /// inside Save cannot pass for the simulated crash.
    /// </summary>
    sealed class SimulatedCrash : Exception;

    /// <summary>
    /// Leaves one finished save on disk and no backup yet. The returned store is still live, so a
    /// second Save by the caller turns these values into the backup.
    /// </summary>
    static PreferenceStore SavedStore(string path, int coins, string name)
    {
        var s = PreferenceStore.OpenFile(path);
        s.SetInt("Coins", coins);
        s.SetString("PlayerName", name);
        s.Save();
        return s;
    }

    [Fact]
    public void All_three_kinds_survive_a_save_and_reopen()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var store = PreferenceStore.OpenFile(path);
        store.SetInt("Coins", 1250);
        store.SetInt("currentUpgrade", -1);
        store.SetInt("Max", int.MaxValue);
        store.SetFloat("PlayerRank", 0.1f);
        store.SetFloat("Tiny", float.Epsilon);
        // NaN has no number form in JSON, so the file must spell it some other way. The floats
        // around it are compared exactly after reopening, so their text form may not lose
        // precision.
        store.SetFloat("Broken", float.NaN);
        store.SetString("PlayerName", "Zoë \"the\" Rammer ✓");
        store.SetString("FreeMoney", "12_1_0");
        store.SetString("Empty", "");
        store.Save();
        Assert.False(store.IsDirty);

        var back = PreferenceStore.OpenFile(path);
        Assert.Equal(9, back.Count);
        Assert.Equal(1250, back.GetInt("Coins"));
        Assert.Equal(-1, back.GetInt("currentUpgrade"));
        Assert.Equal(int.MaxValue, back.GetInt("Max"));
        Assert.Equal(0.1f, back.GetFloat("PlayerRank"));
        Assert.Equal(float.Epsilon, back.GetFloat("Tiny"));
        Assert.True(float.IsNaN(back.GetFloat("Broken")));
        Assert.Equal("Zoë \"the\" Rammer ✓", back.GetString("PlayerName"));
        Assert.Equal("12_1_0", back.GetString("FreeMoney"));
        Assert.True(back.HasKey("Empty"));
        Assert.Equal("", back.GetString("Empty", "x"));
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_the_backup()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var store = SavedStore(path, 10, "A");
        store.SetInt("Coins", 20);
        store.Save();
        store.SetInt("Coins", 30);
        store.Save();

        // After saves of 10, 20 and 30 the file holds 30 and the backup 20. Only one generation is
        // kept, so 10 is gone, and the list of names shows that no temp file stays behind.
        Assert.Equal(30, PreferenceStore.OpenFile(path).GetInt("Coins"));
        Assert.Equal(20, PreferenceStore.OpenFile(path + ".bak").GetInt("Coins"));
        Assert.Equal(["prefs.json", "prefs.json.bak"], dir.Names());
    }

    [Fact]
    public void A_crash_between_the_temp_write_and_the_rename_keeps_the_old_values()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var store = SavedStore(path, 10, "Old");
        store.SetInt("Coins", 99);
        store.SetString("PlayerName", "New");
        // The hook runs inside Save when the temp file is complete but not yet renamed, so
        // throwing from it leaves the disk as a process dying at that point would.
        store.BeforeCommit = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(store.Save);
        Assert.True(File.Exists(path + ".tmp"), "the crash left the finished temp file behind");

        using var log = Log.Capture();
        // The leftover temp file is complete and newer (99, "New"), yet opening must take the main
        // file: a temp file counts for nothing until it is renamed. Opening also deletes it and
        // logs that it did so.
        var reopened = PreferenceStore.OpenFile(path);
        Assert.Equal(10, reopened.GetInt("Coins"));
        Assert.Equal("Old", reopened.GetString("PlayerName"));
        Assert.True(log.Contains("unfinished save"), log.ToString());
        Assert.False(File.Exists(path + ".tmp"));

        // The next save goes through and the backup holds the old values.
        reopened.SetInt("Coins", 11);
        reopened.Save();
        Assert.Equal(11, PreferenceStore.OpenFile(path).GetInt("Coins"));
        Assert.Equal(10, PreferenceStore.OpenFile(path + ".bak").GetInt("Coins"));
    }

    [Fact]
    public void A_half_written_temp_file_is_ignored()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        SavedStore(path, 10, "Old");
        // The text stops inside the "ints" object and cannot be parsed. The 10 has to come from
        // the main file, without the broken 9 getting in the way.
        File.WriteAllText(path + ".tmp", "{\"format\":1,\"ints\":{\"Coins\":9");
        Assert.Equal(10, PreferenceStore.OpenFile(path).GetInt("Coins"));
    }

    /// <summary>
    /// Each row is a label for failure messages and the content to write. Some rows are not JSON at
    /// all; others parse but break the format, such as 1.5 under "ints", a format number of 2, or
    /// one key stored under two kinds. In each case the whole file must be refused, not read in
    /// part.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "" },
        { "truncated", "{\"format\":1,\"ints\":{\"Coins\":5" },
        { "not an object", "[1,2,3]" },
        { "int as text", "{\"ints\":{\"Coins\":\"lots\"}}" },
        { "fraction as int", "{\"ints\":{\"Coins\":1.5}}" },
        { "unknown section", "{\"bools\":{\"x\":true}}" },
        { "newer format", "{\"format\":2,\"ints\":{}}" },
        { "format as text", "{\"format\":\"1\",\"ints\":{}}" },
        { "section as array", "{\"strings\":[\"a\"]}" },
        { "key twice", "{\"ints\":{\"Coins\":1},\"strings\":{\"Coins\":\"1\"}}" },
        { "binary noise", "\u0001\u0002PK\u0003\u0004" },
    };

    [Theory, MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_the_backup_is_read(string what, string content)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var store = SavedStore(path, 10, "Backup");
        store.SetInt("Coins", 20);
        store.Save(); // the file holds 20, the backup 10
        File.WriteAllText(path, content);

        using var log = Log.Capture();
        var reopened = PreferenceStore.OpenFile(path);
        // 10 can come only from the backup: the main file held 20 before it was damaged, and a
        // store started from defaults would give 0.
        Assert.Equal(10, reopened.GetInt("Coins"));
        Assert.Equal("Backup", reopened.GetString("PlayerName"));
        Assert.True(log.Contains("cannot be read", LogLevel.Error), $"{what}: {log}");
        Assert.True(log.Contains("Moved", LogLevel.Error), $"{what}: {log}");
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        // The moved file must keep its content to the character, so that a user's values can still
        // be rescued by hand.
        Assert.Equal(content, File.ReadAllText(aside));

        // Saving writes a fresh file and leaves the moved file alone.
        reopened.SetInt("Coins", 15);
        reopened.Save();
        Assert.Equal(15, PreferenceStore.OpenFile(path).GetInt("Coins"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void With_file_and_backup_damaged_the_store_starts_from_defaults_and_keeps_both()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, "{oops");
        File.WriteAllText(path + ".bak", "also bad");

        using var log = Log.Capture();
        var store = PreferenceStore.OpenFile(path);
        Assert.Equal(0, store.Count);
        Assert.Equal(7, store.GetInt("Coins", 7));
        // The wide pattern counts both moved files, the main one and the backup.
        Assert.Equal(2, Directory.GetFiles(dir.Path, "*.corrupt-*").Length);
        Assert.Equal(2, log.Count("Moved"));

        store.SetInt("Coins", 1);
        store.Save();
        Assert.Equal(1, PreferenceStore.OpenFile(path).GetInt("Coins"));
        // The narrower pattern matches the main file's copy alone, since the moved backup has a
        // different name; Single would throw on two matches.
        Assert.Equal("{oops", File.ReadAllText(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*").Single()));
    }

    [Fact]
    public void A_missing_file_with_a_backup_reads_the_backup()
    {
        // A replace interrupted after the old file became the backup leaves only the backup.
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        // SetInt changes only the store in memory and no Save follows, so the file still holds 10
        // when it is moved. The move itself relies on a first save making no backup, because
        // File.Move throws when the target exists.
        SavedStore(path, 10, "x").SetInt("Coins", 20);
        File.Move(path, path + ".bak");
        using var log = Log.Capture();
        Assert.Equal(10, PreferenceStore.OpenFile(path).GetInt("Coins"));
        Assert.True(log.Contains("backup", LogLevel.Warning), log.ToString());
    }

    [Fact]
    public void A_new_folder_and_file_are_created_on_first_save()
    {
        using var dir = new TempFolder();
        // Neither "config" nor "smashvale" exists yet. Opening has to accept that and give an
        // empty store, and Save has to create both levels.
        var path = Path.Combine(dir.Path, "config", "smashvale", "prefs.json");
        var store = PreferenceStore.OpenFile(path);
        Assert.Equal(0, store.Count);
        store.SetInt("SCB", 1);
        store.Save();
        Assert.Equal(1, PreferenceStore.OpenFile(path).GetInt("SCB"));
    }

    [Fact]
    public void Each_key_answers_only_for_the_kind_it_was_stored_as()
    {
        // Without a path the store lives in memory only, which is enough to test lookups.
        var s = new PreferenceStore();
        s.SetString("Text", "5");
        s.SetInt("Whole", 5);
        s.SetFloat("Real", 2.5f);

        // Nothing is converted between kinds: the text "5" is not parsed as an int and the int 5
        // is not widened to a float. A lookup of the wrong kind gives the caller's default, just
        // as a missing key does, while HasKey still answers true.
        Assert.Equal(7, s.GetInt("Text", 7));
        Assert.Equal(1.5f, s.GetFloat("Text", 1.5f));
        Assert.Equal(1.5f, s.GetFloat("Whole", 1.5f));
        Assert.Equal("d", s.GetString("Whole", "d"));
        Assert.Equal(7, s.GetInt("Real", 7));
        Assert.Equal("d", s.GetString("Real", "d"));
        Assert.True(s.HasKey("Text") && s.HasKey("Whole") && s.HasKey("Real"));

        // Storing another kind under a key replaces the value.
        s.SetString("Whole", "now text");
        // A key has one kind at a time, so storing text drops the int 5 and GetInt falls back to
        // 0.
        Assert.Equal(0, s.GetInt("Whole"));
        Assert.Equal("now text", s.GetString("Whole"));
    }

    [Fact]
    public void Deleting_marks_the_store_changed_and_reaches_the_file()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var s = SavedStore(path, 5, "n");
        // Removing a key that is not there changes nothing, so it must not mark the store dirty
        // and cause a needless write.
        s.DeleteKey("absent");
        Assert.False(s.IsDirty);
        s.DeleteKey("Coins");
        Assert.True(s.IsDirty);
        s.Save();
        Assert.False(PreferenceStore.OpenFile(path).HasKey("Coins"));
        // An emptied store must still be written as a file. With no main file, opening would fall
        // back to the backup and bring the deleted values back.
        s.DeleteAll();
        s.Save();
        Assert.Equal(0, PreferenceStore.OpenFile(path).Count);
    }

    [Fact]
    public void Autosave_waits_until_changes_have_rested_and_skips_a_clean_store()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        long now = 0;
        var s = PreferenceStore.OpenFile(path);
        // Replaces the clock with a local that the test moves by hand. It counts in Stopwatch
        // ticks, so Stopwatch.Frequency is one second and the test need not sleep.
        s.Ticks = () => now;
        s.AutosaveDelay = TimeSpan.FromSeconds(2);

        s.SetInt("Coins", 1);
        now += Stopwatch.Frequency; // 1 s
        Assert.False(s.SaveIfDirty());
        s.SetInt("Coins", 2); // a new change restarts the wait
        // The clock now stands at 2.5 s: more than the 2 s delay since the first change, but only
        // 1.5 s since the second, so nothing is saved. One more second makes it 2.5 s since the
        // last change, and the save goes through.
        now += (long)(1.5 * Stopwatch.Frequency);
        Assert.False(s.SaveIfDirty());
        Assert.False(File.Exists(path));
        now += Stopwatch.Frequency;
        Assert.True(s.SaveIfDirty());
        Assert.Equal(2, PreferenceStore.OpenFile(path).GetInt("Coins"));
        // However long the wait, a store without changes is not written again.
        now += 10 * Stopwatch.Frequency;
        Assert.False(s.SaveIfDirty());

        // Setting a value it already has is no change.
        s.SetInt("Coins", 2);
        Assert.False(s.IsDirty);
    }

    [Fact]
    public void An_in_memory_store_never_touches_the_disk()
    {
        var s = new PreferenceStore();
        s.SetInt("a", 1);
        // With no file to write, Save still clears the dirty flag, so the autosave check after it
        // has nothing to do.
        s.Save();
        Assert.Null(s.FilePath);
        Assert.False(s.IsDirty);
        Assert.False(s.SaveIfDirty());
    }

    [Fact]
    public void The_static_facade_uses_the_current_worlds_store()
    {
        // The host has to exist before the first Prefs call, because the facade passes each call
        // to the store of the current world. Values are set on one side and read on the other to
        // show that both are the same store.
        using var host = new HeadlessHost();
        Prefs.SetInt("Coins", 3);
        Prefs.SetFloat("f", 0.5f);
        Prefs.SetString("s", "v");
        Assert.Equal(3, host.World.Prefs.GetInt("Coins"));
        Assert.Equal(0.5f, Prefs.GetFloat("f"));
        Assert.Equal("v", Prefs.GetString("s"));
        Assert.True(Prefs.HasKey("s"));
        Prefs.DeleteKey("s");
        Assert.False(host.World.Prefs.HasKey("s"));
        Prefs.DeleteAll();
        Prefs.Save();
        Assert.Equal(0, host.World.Prefs.Count);
    }
}
