namespace Smashvale.Game.Tests.Match;

/// <summary>
/// Tests that set the shell's ad seams, or make the game call them, run on their own: the seams are
/// process-wide, and other tests count the calls they see.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellSeamsCollection
{
    public const string Name = "Shell seams";
}
