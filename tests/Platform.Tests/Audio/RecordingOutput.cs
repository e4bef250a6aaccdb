using Platform.Audio;

namespace Platform.Tests.Audio;

/// <summary>A host player that only writes down what it was told.</summary>
internal sealed class RecordingOutput : IAudioOutput
{
    public readonly List<string> Calls = new();

    public void Play(AudioSource source, AudioClip clip, bool oneShot, float volumeScale) =>
        Calls.Add($"{(oneShot ? "oneshot" : "play")} {clip.Name} on {source.Name}");

    public void Stop(AudioSource source) => Calls.Add($"stop {source.Name}");
}
