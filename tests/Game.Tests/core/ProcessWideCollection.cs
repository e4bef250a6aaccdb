namespace Game.Tests.Core;

/// <summary>
/// Tests that touch process-wide state (the named events, the current engine) run here: one at a time, after the
/// parallel tests, so no other test's subscriber or engine can cut in.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}
