// Test classes run in parallel: each test's runtime, game state and kept log lines belong to its own
// flow. Tests that change what the whole process shares go into the "Process-wide" collection below.

namespace Tolva.Game.Tests;

/// <summary>Tests that change or measure what the whole process shares (the garbage collector and the
/// shared array pool): they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide";
}

/// <summary>Tests that pace themselves by the wall clock or count on the order in which real sockets
/// deliver (a child process killed at random moments, a race through a lossy relay, two clients asking
/// the service together): the load of tests beside them would change what they measure, so they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeCollection
{
    public const string Name = "Real time";
}
