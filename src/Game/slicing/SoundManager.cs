using Corvel.Core;
using Platform.Audio;
using Platform.Scene;

namespace Tessaro;

/// <summary>Plays the slice sound on every successful cut.</summary>
public sealed class SoundManager : Behaviour
{
    private readonly Subscriptions subscriptions = new();

    public AudioSource? source;
    public AudioClip? sliceClip;

    protected override void OnCreate() => subscriptions.On(Events.SuccessfulSlice, OnSuccessfulSlice);

    protected override void OnDestroy() => subscriptions.RemoveAll();

    /// <summary>Plays the clip from its start on the source, cutting off what the source was playing.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (source == null || clip == null) return;
        source.Clip = clip;
        source.Play();
    }

    public void OnSuccessfulSlice(int left, int right) => PlaySound(sliceClip);
}
