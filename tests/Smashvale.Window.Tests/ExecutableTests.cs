using System.Diagnostics;

namespace Smashvale.Window.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Options_parse_into_the_run_they_ask_for()
    {
        var o = CommandLine.Parse(["--size", "800x450", "--fullscreen", "--scene", "Menu1", "--frames", "30", "--screenshot", "out/a.png"], out var error)!;
        Assert.Null(error);
        Assert.Equal((800, 450, true, "Menu1", 30, "out/a.png", false), (o.Width, o.Height, o.Fullscreen, o.Scene, o.Frames, o.Screenshot, o.Headless));
        var plain = CommandLine.Parse([], out _)!;
        Assert.Equal((1280, 720, 0, (string?)null), (plain.Width, plain.Height, plain.Frames, plain.Scene));
        Assert.True(CommandLine.Parse(["--headless", "--frames", "5"], out _)!.Headless);
    }

    [Theory]
    [InlineData("--size", "12", "--size")]
    [InlineData("--size", "0x10", "--size")]
    [InlineData("--frames", "-3", "--frames")]
    [InlineData("--frames", "many", "--frames")]
    [InlineData("--scene", "", "--scene")]
    [InlineData("--screenshot", "--frames", "--screenshot")]
    [InlineData("--bogus", "", "unknown option")]
    [InlineData("--headless", "--screenshot=x", "unknown option")]
    public void Mistakes_are_named_not_guessed(string option, string value, string complaint)
    {
        string[] args = value.Length == 0 ? [option] : [option, value];
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(complaint, error);
    }

    [Fact]
    public void A_screenshot_needs_a_window()
    {
        Assert.Null(CommandLine.Parse(["--headless", "--screenshot", "a.png"], out var error));
        Assert.Contains("window", error);
    }
}

/// <summary>The executable itself, started as the player starts it.</summary>
public sealed class ExecutableTests
{
    static (int code, string output) Start(bool withDisplay, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Smashvale.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!withDisplay) psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException("Smashvale did not finish."); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void Without_a_display_it_explains_xvfb_run_and_exits_with_status_2()
    {
        var (code, output) = Start(withDisplay: false, "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("xvfb-run", output);
    }

    [Fact]
    public void Headless_it_runs_the_first_scene_for_the_frames_asked()
    {
        var (code, output) = Start(withDisplay: false, "--headless", "--frames", "120");
        Assert.Equal(0, code);
        Assert.Contains("ran 120 frames headless (2 s of game time)", output);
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
}
