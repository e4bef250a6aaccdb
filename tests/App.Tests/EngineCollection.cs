namespace App.Tests;

/// <summary>Tests that run the whole game in this process share the current-engine slot, so they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
