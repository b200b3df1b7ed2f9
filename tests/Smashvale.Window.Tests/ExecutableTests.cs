/*
 * Tests the game's command line on two levels. CommandLineTests calls the parser in-process and
 * checks options, defaults and complaints. ExecutableTests starts the built game as a child
 * process through Player, which owns a temporary home folder, and judges it by exit code, console
 * output and the files left in that home. Tests that need state to carry over run several
 * processes on one Player; tests that must keep runs apart create one Player for each.
 */
using System.Diagnostics;

namespace Smashvale.Window.Tests;

/// <summary>
/// Parse returns options with a null error, or null options with an error text, so each test checks
/// both halves of that contract.
/// </summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Options_parse_into_the_run_they_ask_for()
    {
        var o = CommandLine.Parse(["--size", "800x450", "--fullscreen", "--scene", "Menu1", "--frames", "30", "--screenshot", "out/a.png"], out var error)!;
        Assert.Null(error);
        Assert.Equal((800, 450, true, "Menu1", 30, "out/a.png", false), (o.Width, o.Height, o.Fullscreen, o.Scene, o.Frames, o.Screenshot, o.Headless));
        var plain = CommandLine.Parse([], out _)!;
        // Frames 0 sets no limit: the close-button test below starts the game without options and
        // it runs until its window is closed.
        Assert.Equal((1280, 720, 0, (string?)null), (plain.Width, plain.Height, plain.Frames, plain.Scene));
        Assert.True(CommandLine.Parse(["--headless", "--frames", "5"], out _)!.Headless);
        Assert.Equal(7, CommandLine.Parse(["--headless", "--seed", "7"], out _)!.Seed);
        Assert.Null(plain.Seed);
    }

    /// <summary>
    /// Each row gives an option, its value and a part of the expected complaint. An option name is
    /// not swallowed as a value, so "--screenshot --frames" complains about --screenshot, and the
    /// "--name=value" form counts as an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--size", "12", "--size")]
    [InlineData("--size", "0x10", "--size")]
    [InlineData("--frames", "-3", "--frames")]
    [InlineData("--frames", "many", "--frames")]
    [InlineData("--scene", "", "--scene")]
    [InlineData("--screenshot", "--frames", "--screenshot")]
    [InlineData("--seed", "-1", "--seed")]
    [InlineData("--seed", "seven", "--seed")]
    [InlineData("--seed", "", "--seed")]
    [InlineData("--bogus", "", "unknown option")]
    [InlineData("--headless", "--screenshot=x", "unknown option")]
    public void Mistakes_are_named_not_guessed(string option, string value, string complaint)
    {
        // An empty value stands for a missing one: the row with "--seed" and "" is parsed as the
        // single argument --seed, not as an empty string after it.
        string[] args = value.Length == 0 ? [option] : [option, value];
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(complaint, error);
    }

    /// <summary>
    /// Both options are valid alone; it is the combination that has to be refused, as headless
    /// there is no picture to save.
    /// </summary>
    [Fact]
    public void A_screenshot_needs_a_window()
    {
        Assert.Null(CommandLine.Parse(["--headless", "--screenshot", "a.png"], out var error));
        Assert.Contains("window", error);
    }
}

/// <summary>
/// The executable itself, started as the player starts it: each run gets a home folder of its own with
/// nothing in it (no ~/.config, no ~/.local/share) and starts in an empty current folder.
/// </summary>
public sealed class ExecutableTests
{
    sealed class Player : IDisposable
    {
        /// <summary>
        /// The fresh Guid keeps homes apart, so tests and processes running at the same time do not
        /// read each other's coins or logs.
        /// </summary>
        public string Home { get; } = Path.Combine(Path.GetTempPath(), "smashvale-tests", "home-" + Guid.NewGuid().ToString("N"));
        public string Cwd => Path.Combine(Home, "cwd");
        public string Prefs => Path.Combine(Home, ".config", "smashvale", "prefs.json");
        public string LogFolder => Path.Combine(Home, ".local", "share", "smashvale");

        /// <summary>
        /// The current folder lies inside Home, so this one call makes both, while .config and
        /// .local stay absent for the game to create.
        /// </summary>
        public Player() => Directory.CreateDirectory(Cwd);

        /// <summary>
        /// Maps true to null, which keeps DISPLAY, and false to the empty string, which removes it.
        /// </summary>
        public (int code, string output) Start(bool withDisplay, params string[] args) => Start(withDisplay ? null : "", args);

        /// <summary>Runs the game; <paramref name="display"/> null keeps the test's DISPLAY, "" removes it, anything else replaces it.</summary>
        public (int code, string output) Start(string? display, params string[] args)
        {
            using var p = Launch(display, args);
            // Both streams are read before the wait begins. A child that fills a redirected pipe
            // nobody reads would block on writing and run into the timeout.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000)) { p.Kill(); throw new TimeoutException("Smashvale did not finish."); }
            // Result waits for each stream to end, so the text is complete: standard output first,
            // then standard error.
            return (p.ExitCode, stdout.Result + stderr.Result);
        }

        /// <summary>Starts the game and leaves it running.</summary>
        public Process Launch(string? display, params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Cwd };
            // The game's assembly is expected beside the test assembly and is run by the dotnet
            // host found on the path.
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Smashvale.dll"));
            foreach (var a in args) psi.ArgumentList.Add(a);
            // The child's environment starts as a copy of the test's, so variables have to be
            // removed explicitly and not just left unset.
            if (display == "") psi.Environment.Remove("DISPLAY");
            else if (display != null) psi.Environment["DISPLAY"] = display;
            psi.Environment["HOME"] = Home;
            // Any of these could point the game away from HOME, and then Prefs and LogFolder would
            // name files it does not use.
            foreach (var v in new[] { "XDG_CONFIG_HOME", "XDG_DATA_HOME", "SMASHVALE_PREFS", "SMASHVALE_LOG_DIR" }) psi.Environment.Remove(v);
            return Process.Start(psi)!;
        }

        public void Dispose()
        {
            // A folder that cannot be deleted is left behind, so that cleaning up does not turn a
            // passed test into a failed one.
            try { Directory.Delete(Home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// For runs judged by exit code and output alone: the home is deleted before the result is
    /// returned.
    /// </summary>
    static (int code, string output) Start(bool withDisplay, params string[] args)
    {
        using var player = new Player();
        return player.Start(withDisplay, args);
    }

    [Theory]
    [InlineData("")]      // not set
    [InlineData(":4711")] // set to a display that is not there
    public void Without_a_display_it_explains_xvfb_run_and_exits_with_status_2(string display)
    {
        using var player = new Player();
        var (code, output) = player.Start(display, "--frames", "1");
        Assert.True(code == 2, $"exit {code}: {output}");
        Assert.Contains("there is no display", output);
        Assert.Contains("xvfb-run", output);
    }

    /// <summary>
    /// Both matches share one Player, so the preference file is all that links the processes. The
    /// second match need not win anything, hence only "not fewer" is asked of it.
    /// </summary>
    [Fact]
    public void Coins_won_in_one_headless_match_are_there_when_the_next_process_starts()
    {
        using var player = new Player();
        var first = CoinsOfMatch(player);
        Assert.True(first.before == 0 && first.after > 0, $"first match: {first}");
        var second = CoinsOfMatch(player);
        Assert.Equal(first.after, second.before);
        Assert.True(second.after >= second.before);
    }

    /// <summary>
    /// The output names the new total first: "coins 120 (was 0)" has 120 in group 1 and 0 in group
    /// 2, and comes back as (0, 120).
    /// </summary>
    static (int before, int after) CoinsOfMatch(Player player)
    {
        var (code, output) = player.Start(withDisplay: false, "--headless", "--scene", "TracksDemolition");
        Assert.True(code == 0, output);
        var m = System.Text.RegularExpressions.Regex.Match(output, @"coins (\d+) \(was (\d+)\)");
        Assert.True(m.Success, output);
        return (int.Parse(m.Groups[2].Value), int.Parse(m.Groups[1].Value));
    }

    /// <summary>
    /// Each process has its own home, so both begin without coins and the seed is what they have in
    /// common. Start blocks, so Task.Run is what lets the two run side by side.
    /// </summary>
    [Fact]
    public async Task Two_processes_with_the_same_seed_play_the_same_match()
    {
        using var a = new Player();
        using var b = new Player();
        string[] args = ["--headless", "--scene", "TracksDemolition", "--seed", "7"];
        var runs = await Task.WhenAll(new[] { a, b }.Select(p => Task.Run(() => p.Start(withDisplay: false, args))));
        var (first, second) = (runs[0], runs[1]);
        Assert.True(first.code == 0 && second.code == 0, first.output + second.output);
        Assert.Contains("standings", first.output);
        Assert.Matches(@"seed 7, cars' pose hash [0-9a-f]{16}", first.output);
        // Everything but the wall-clock speed of the run is the same to the character.
        static string Played(string output) => System.Text.RegularExpressions.Regex.Replace(output, @"in [0-9.]+ s, [0-9.]+ game seconds per wall second", "in (wall time)");
        Assert.Equal(Played(first.output), Played(second.output));
    }

    /// <summary>
    /// The main file is broken JSON and the backup holds 77 coins, so a starting balance of 77 can
    /// only come from the backup. The damaged text must survive unchanged under its new name, and
    /// the match's result must be saved under the usual one.
    /// </summary>
    [Fact]
    public void A_damaged_preference_file_is_moved_aside_with_a_log_line_and_the_backup_is_played_from()
    {
        using var player = new Player();
        Directory.CreateDirectory(Path.GetDirectoryName(player.Prefs)!);
        File.WriteAllText(player.Prefs, "{\"format\":1,\"ints\":{\"Coins\":12"); // cut off mid-write by something else
        File.WriteAllText(player.Prefs + ".bak", "{\"format\":1,\"ints\":{\"Coins\":77},\"floats\":{},\"strings\":{}}");
        var match = CoinsOfMatch(player);
        Assert.Equal(77, match.before);
        string log = File.ReadAllText(Path.Combine(player.LogFolder, "smashvale.log"));
        Assert.Contains("cannot be read", log);
        Assert.Contains("Moved", log);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(player.Prefs)!, "prefs.json.corrupt-*"));
        Assert.Equal("{\"format\":1,\"ints\":{\"Coins\":12", File.ReadAllText(aside));
        Assert.Equal(match.after, Smashvale.Engine.Storage.PreferenceStore.OpenFile(player.Prefs).GetInt("Coins"));
    }

    /// <summary>
    /// The two runs differ only in frame count. The second must move the first one's log to
    /// smashvale.log.1 before writing its own, so both files hold an opening line.
    /// </summary>
    [Fact]
    public void The_log_goes_to_the_data_folder_it_creates_and_keeps_the_previous_run()
    {
        using var player = new Player();
        Assert.Equal(0, player.Start(withDisplay: false, "--headless", "--frames", "2").code);
        Assert.Equal(0, player.Start(withDisplay: false, "--headless", "--frames", "3").code);
        string log = File.ReadAllText(Path.Combine(player.LogFolder, "smashvale.log"));
        string previous = File.ReadAllText(Path.Combine(player.LogFolder, "smashvale.log.1"));
        Assert.Contains("Logging to", log);
        Assert.Contains("Logging to", previous);
        Assert.Empty(Directory.GetFileSystemEntries(player.Cwd)); // nothing is written where the game was started
        Assert.True(File.Exists(player.Prefs), "the preferences are saved in ~/.config/smashvale");
    }

    /// <summary>
    /// A headless frame advances the game by 1/60 s whatever the wall clock does, so 120 frames are
    /// reported as exactly 2 s.
    /// </summary>
    [Fact]
    public void Headless_it_runs_the_first_scene_for_the_frames_asked()
    {
        var (code, output) = Start(withDisplay: false, "--headless", "--frames", "120");
        Assert.Equal(0, code);
        Assert.Matches(@"ran 120 frames headless \(2 s of game time in [0-9.]+ s, [0-9.]+ game seconds per wall second\)", output);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_list_of_scenes()
    {
        var (code, output) = Start(withDisplay: false, "--headless", "--scene", "Nowhere");
        Assert.Equal(1, code);
        Assert.Contains("no scene 'Nowhere'", output);
        Assert.Contains("Boot", output);
    }

    [WindowFact]
    public void In_a_window_it_saves_the_last_frame_at_the_size_asked()
    {
        var dir = HostTestExtensions.ArtifactPath("executable");
        // A picture left by an earlier run would let the test pass without the game saving
        // anything.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        var path = Path.Combine(dir, "last-frame.png"); // the folder is made on the way
        var (code, output) = Start(withDisplay: true, "--size", "320x180", "--frames", "3", "--screenshot", path);
        Assert.True(code == 0, output);
        var png = File.ReadAllBytes(path);
        Assert.Equal(0x89, png[0]);
        // PNG header: width and height are big-endian at bytes 16 and 20.
        Assert.Equal(320, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        Assert.Equal(180, (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
    }

    [WindowFact]
    public void A_window_larger_than_the_screen_is_clamped_to_it_with_a_log_line()
    {
        var (code, output) = Start(withDisplay: true, "--size", "99999x99999", "--frames", "2");
        Assert.True(code == 0, output);
        Assert.Contains("99999x99999 does not fit the screen", output);
    }

    [WindowFact]
    public void The_window_close_button_ends_the_game_cleanly_and_saves_the_preferences()
    {
        using var player = new Player();
        using var game = player.Launch(display: null); // as a player starts it: no options, through the loading screen to the menu
        // Reading starts at once and is awaited only for the failure message; it also keeps the
        // game from blocking on a full pipe.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            // Polling ends when the window exists, after 60 s, or once the game has exited. Which
            // of these happened is settled by the Close check below.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!XWindows.Exists("Smashvale") && DateTime.UtcNow < until && !game.HasExited) Thread.Sleep(100);
            Thread.Sleep(1500); // into the menu
            Assert.True(XWindows.Close("Smashvale"), "the game's window did not appear");
            Assert.True(game.WaitForExit(30_000), "the game went on after its window was closed");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {stdout.Result}{stderr.Result}");
            Assert.True(File.Exists(player.Prefs), "no preferences were saved");
            Assert.Contains("Quitting.", File.ReadAllText(Path.Combine(player.LogFolder, "smashvale.log")));
        }
        finally
        {
            // Reached with the game still running only when a check failed; without this its
            // window would stay open for the tests that follow.
            if (!game.HasExited) game.Kill();
        }
    }
}
