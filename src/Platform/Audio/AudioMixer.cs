namespace Platform;

/// <summary>Placeholder until audio lands: the state of every audio source, played by the host.</summary>
public sealed class AudioMixer
{
    internal AudioMixer(Engine engine) { }
}
