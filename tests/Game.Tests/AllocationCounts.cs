namespace Quelvar.Game.Tests;

/// <summary>
/// Tests that count the bytes their thread allocates run here, one at a time and apart from all others. A collection
/// started by other tests' garbage while a count runs makes the thread's count jump by the unused rest of its
/// allocation buffer (up to about 8 KB) although the code allocated nothing; beside the other tests this happened
/// in about one full run in eight, alone never.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "Allocation counts";
}
