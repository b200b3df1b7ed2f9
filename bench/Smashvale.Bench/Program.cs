/*
 * Runs one benchmark chosen by the first command-line argument and hands it the remaining
 * arguments. Modes are found by reflection over this assembly, so a new one needs only a public
 * parameterless constructor and a distinct Name.
 */
using System.Reflection;

namespace Smashvale.Bench;

/// <summary>One benchmark mode, run by name: <c>dotnet run -c Release --project bench/Smashvale.Bench -- NAME</c>.</summary>
public interface IBenchMode
{
    string Name { get; }
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var modes = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchMode).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchMode)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Name)
            .ToList();
        var name = args.Length > 0 ? args[0] : "";
        // The match is exact and case-sensitive; an unknown name prints the sorted mode names to
        // the error stream and returns 2.
        var mode = modes.FirstOrDefault(m => m.Name == name);
        if (mode == null)
        {
            Console.Error.WriteLine($"usage: Smashvale.Bench <{string.Join("|", modes.Select(m => m.Name))}> [options]");
            return 2;
        }
        mode.Run(args.Skip(1).ToArray());
        return 0;
    }
}
