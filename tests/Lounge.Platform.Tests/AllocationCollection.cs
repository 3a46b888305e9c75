namespace Lounge.Platform.Tests;

/// <summary>
/// Tests that count a thread's allocated bytes run alone: tests on other threads make the count drift by a few
/// kilobytes now and then.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
