using Xunit;

namespace Gobble.TestSupport;

/// <summary>
/// Tests run in parallel, each host in its own engine context. Two kinds keep to a collection: tests that open a
/// window share the one GL window in turn, and tests that count this thread's allocations run alone, after the rest.
/// </summary>
public static class TestCollections
{
    public const string Window = "window";
    public const string Alone = "alone";
}

[CollectionDefinition(TestCollections.Window)]
public sealed class WindowCollection { }

[CollectionDefinition(TestCollections.Alone, DisableParallelization = true)]
public sealed class AloneCollection { }
