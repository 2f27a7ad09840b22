// Test classes run in parallel: each test's runtime, game state and kept log lines belong to its own
// flow. Tests that change what the whole process shares go into the "Process-wide" collection below.

namespace Tolva.Engine.Tests;

/// <summary>Tests that change or measure what the whole process shares (environment variables, the
/// garbage collector and the shared array pool): they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide";
}
