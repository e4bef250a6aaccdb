namespace Platform.Tests.Audio;

/// <summary>Audio tests make their engine current, which is process-wide, so they run on their own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioCollection
{
    public const string Name = "Audio engine";
}
