namespace Platform.Audio;

/// <summary>The host's sound player. The mixer tells it what starts and stops; it reads volume and mute from the sources.</summary>
public interface IAudioOutput
{
    /// <summary>A clip starts on a source: the source's main clip (cutting off its previous one) or an overlapping one-shot.</summary>
    void Play(AudioSource source, AudioClip clip, bool oneShot, float volumeScale);

    /// <summary>Everything the source plays stops.</summary>
    void Stop(AudioSource source);
}
