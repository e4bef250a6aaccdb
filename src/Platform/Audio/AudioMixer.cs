using Platform.Scene;

namespace Platform.Audio;

/// <summary>
/// The state of every audio source of one engine and a record of what they played. A host that can make sound
/// attaches an <see cref="Output"/>; without one (headless, no sound device) the state is kept and nothing is heard.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>How many recent plays <see cref="History"/> keeps.</summary>
    public const int HistoryCapacity = 256;

    private readonly Engine engine;
    // Full room from the start: a game plays sounds all the time, and growing the history would make garbage in play.
    private readonly List<AudioPlay> history = new(HistoryCapacity);
    private float masterVolume = 1f;
    private IAudioOutput? output;

    internal AudioMixer(Engine engine) { this.engine = engine; }

    /// <summary>
    /// The host's player; null plays nothing. A player attached after sources started (the first scene is built
    /// before the window opens) is handed the main clips that are still playing.
    /// </summary>
    public IAudioOutput? Output
    {
        get => output;
        set
        {
            output = value;
            if (value == null) return;
            var sources = Sources;
            for (int i = 0; i < sources.Count; i++)
            {
                var s = sources[i];
                if (s.IsPlaying && s.PlayingClip != null) value.Play(s, s.PlayingClip, oneShot: false, 1f);
            }
        }
    }

    /// <summary>Volume applied to every source, 0..1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Plays started on every source since the engine began (muted ones included).</summary>
    public int PlayCount { get; private set; }

    /// <summary>The most recent plays of every source, oldest first.</summary>
    public IReadOnlyList<AudioPlay> History => history;

    /// <summary>The live audio sources.</summary>
    public TrackedSet<AudioSource> Sources => engine.Tracked<AudioSource>();

    /// <summary>Plays of <paramref name="clip"/> still held in <see cref="History"/>.</summary>
    public int CountPlays(AudioClip clip)
    {
        int n = 0;
        for (int i = 0; i < history.Count; i++) if (ReferenceEquals(history[i].Clip, clip)) n++;
        return n;
    }

    internal AudioPlay Record(AudioSource source, AudioClip clip, bool oneShot, float volume)
    {
        var play = new AudioPlay(source, clip, oneShot, source.Mute, volume, engine.Clock.FrameCount, engine.Clock.RealTime);
        Keep(history, play);
        PlayCount++;
        output?.Play(source, clip, oneShot, volume);
        return play;
    }

    internal void Stopped(AudioSource source) => output?.Stop(source);

    internal double Now => engine.Clock.RealTime;

    internal static void Keep(List<AudioPlay> list, AudioPlay play)
    {
        if (list.Count == HistoryCapacity) list.RemoveAt(0);
        list.Add(play);
    }
}
