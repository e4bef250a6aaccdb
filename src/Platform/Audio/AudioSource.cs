using Platform.Scene;

namespace Platform.Audio;

/// <summary>
/// Plays clips from its object: one main clip (<see cref="Play"/> restarts it, cutting off what it was playing) and
/// any number of overlapping one-shots. A muted source keeps playing silently. Disabling the source or deactivating
/// its object stops everything it plays. Sound runs in real time, whatever the time scale.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // Full room when the source is made (with its scene), so its plays in the game grow nothing.
    private readonly List<AudioPlay> history = new(AudioMixer.HistoryCapacity);
    private float volume = 1f;
    private bool playing;
    private double startedAt;
    private AudioClip? playingClip;
    private double oneShotsEndAt = double.NegativeInfinity;

    /// <summary>The main clip, played by <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }
    /// <summary>Silences the source; plays still start and are recorded.</summary>
    public bool Mute { get; set; }
    /// <summary>The main clip starts over when it ends.</summary>
    public bool Loop { get; set; }
    /// <summary>Starts the main clip each time the source becomes enabled on an active object.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Loudness, 0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True while the main clip is playing (muted or not).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!playing || playingClip == null) return false;
            if (Loop) return true;
            return Engine.Audio.Now - startedAt < playingClip.Length;
        }
    }

    /// <summary>True while any one-shot started on this source is still sounding.</summary>
    public bool IsPlayingOneShot => Engine.Audio.Now < oneShotsEndAt;

    /// <summary>The clip the main play started with (null before the first play).</summary>
    public AudioClip? PlayingClip => playingClip;

    /// <summary>The most recent plays of this source, oldest first (at most <see cref="AudioMixer.HistoryCapacity"/>).</summary>
    public IReadOnlyList<AudioPlay> History => history;

    /// <summary>Plays started on this source, muted ones included.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays <see cref="Clip"/> from its start, cutting off the main clip that was playing. Nothing without a clip or while inactive.</summary>
    public void Play()
    {
        var clip = Clip;
        if (clip == null || !IsActiveAndEnabled) return;
        playing = true;
        playingClip = clip;
        startedAt = Engine.Audio.Now;
        Remember(Engine.Audio.Record(this, clip, oneShot: false, 1f));
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        var mixer = Engine.Audio;
        oneShotsEndAt = Math.Max(oneShotsEndAt, mixer.Now + clip.Length);
        Remember(mixer.Record(this, clip, oneShot: true, Math.Clamp(volumeScale, 0f, 1f)));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        bool wasSounding = playing || oneShotsEndAt > double.NegativeInfinity;
        playing = false;
        oneShotsEndAt = double.NegativeInfinity;
        if (wasSounding && owner != null) Engine.Audio.Stopped(this);
    }

    private void Remember(AudioPlay play)
    {
        AudioMixer.Keep(history, play);
        PlayCount++;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (AudioSource)source;
        Clip = s.Clip; Mute = s.Mute; Loop = s.Loop; PlayOnEnable = s.PlayOnEnable; Volume = s.Volume;
    }

    protected internal override void Attached() => Engine.Tracked<AudioSource>().Add(this);
    protected internal override void Detached() => Engine.Tracked<AudioSource>().Remove(this);
}
