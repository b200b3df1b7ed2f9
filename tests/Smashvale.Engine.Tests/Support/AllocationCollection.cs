namespace Smashvale.Engine.Tests.Support;

/// <summary>
/// Tests that count this thread's allocations run alone: the physics library keeps shared pools, and a
/// test stepping another world at the same time can make this thread refill them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counting";
}
