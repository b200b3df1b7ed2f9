namespace Smashvale.Bench;

/// <summary>Runs one benchmark mode, named by the first argument.</summary>
public static class Program
{
    static readonly Dictionary<string, Func<string[], int>> Modes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["physics"] = PhysicsBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Modes.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine($"usage: Smashvale.Bench <{string.Join("|", Modes.Keys)}> [options]");
            return 2;
        }
        return run(args[1..]);
    }
}
