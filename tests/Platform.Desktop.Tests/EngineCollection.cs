namespace Platform.Desktop.Tests;

/// <summary>Tests that run an engine share the current-engine slot, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
