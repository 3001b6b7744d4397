namespace Pelvrin.Tests;

/// <summary>
/// Tests that count the bytes their thread allocates run alone, after the parallel ones: a collection running on
/// other threads at the same moment triggers collections that shift this thread's count by a few kilobytes.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation";
}
