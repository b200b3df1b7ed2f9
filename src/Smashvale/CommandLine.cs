/*
 * Turns the executable's arguments into an immutable record of run options, or into one error
 * message. Parse starts from the defaults and walks the arguments left to right, replacing the
 * record with a changed copy for each option, so a repeated option keeps its last value. The first
 * mistake ends the walk with null and a message; on success the error is null.
 */
using System.Globalization;

namespace Smashvale;

/// <summary>The executable's options: <c>--size WxH --fullscreen --scene NAME --frames N --screenshot PATH --headless --seed N</c>.</summary>
public sealed record CommandLine
{
    public const string Usage = "usage: Smashvale [--size WxH] [--fullscreen] [--scene NAME] [--frames N] [--screenshot PATH] [--headless] [--seed N]";

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? Scene { get; init; }
    /// <summary>Frames to run before quitting; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    /// <summary>The seed of the world's random streams; none lets the run choose (fixed headless, the clock in a window).</summary>
    public int? Seed { get; init; }
    public bool Help { get; init; }

    /// <summary>Parses the arguments; on a mistake returns null and says what was wrong in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument as the option's value and moves the loop's own index past
            // it, so it is not read again as an option. At the end of the list, or before another
            // "--" option, it takes nothing: "--scene --headless" gives null and the scene error.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                // Parsing goes on after this, so a later mistake still returns null instead of the
                // help flag.
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--size":
                {
                    var v = Value();
                    var parts = v?.Split('x', 'X');
                    // A missing value leaves parts null, which fails the pattern too; "1280x720x2"
                    // splits into three and is refused.
                    if (parts is not { Length: 2 } || !TryPositive(parts[0], out int w) || !TryPositive(parts[1], out int h))
                    {
                        error = $"--size wants WIDTHxHEIGHT in pixels (e.g. 1280x720), not '{v}'.";
                        return null;
                    }
                    o = o with { Width = w, Height = h };
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!TryPositive(v, out int n)) { error = $"--frames wants a positive number of frames, not '{v}'."; return null; }
                    o = o with { Frames = n };
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--scene wants a scene name."; return null; }
                    o = o with { Scene = v };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // Unlike the sizes and frames, 0 is accepted here; a sign, a space or an
                    // overflow fails.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed wants a whole number from 0 to {int.MaxValue}, not '{v}'.";
                        return null;
                    }
                    o = o with { Seed = seed };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot wants a file path."; return null; }
                    o = o with { Screenshot = v };
                    break;
                }
                default:
                    error = $"unknown option '{a}'.";
                    return null;
            }
        }
        // Checked after the loop so that the order of the two options does not matter.
        if (o.Headless && o.Screenshot != null) { error = "--screenshot needs a window; it cannot go with --headless."; return null; }
        return o;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", " 5" and "-5" fail, as do null, "0" and
    /// numbers beyond int.
    /// </summary>
    static bool TryPositive(string? s, out int v) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v > 0;
}
