namespace Rollmorph.Engine.Tests;

/// <summary>
/// Tests that count the bytes a frame allocates run on their own, after the parallel ones, so work
/// that other tests start on shared statics (caches, the running engine) cannot land in their count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}
