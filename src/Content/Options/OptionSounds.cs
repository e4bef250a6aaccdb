using Platform.Audio;

namespace Content.Options;

/// <summary>The seven short effects of the options manager and the gentle music loop, synthesized once per run.</summary>
public static class OptionSounds
{
    private static readonly Lazy<AudioClip> click = new(() => AudioSynth.Click("click", 1700f, 0.4f));
    private static readonly Lazy<AudioClip> hold = new(() =>
        AudioSynth.Sweep("fall", 620f, 170f, new Envelope(0.004f, 0.34f), Waveform.Triangle, 0.45f));
    private static readonly Lazy<AudioClip> success = new(() =>
        AudioSynth.Notes("success", [AudioSynth.NoteHz(72), AudioSynth.NoteHz(76), AudioSynth.NoteHz(79), AudioSynth.NoteHz(84)], 0.09f, Waveform.Triangle, 0.45f));
    private static readonly Lazy<AudioClip> failed = new(() =>
        AudioSynth.Notes("failed", [AudioSynth.NoteHz(67), AudioSynth.NoteHz(63), AudioSynth.NoteHz(59)], 0.14f, Waveform.Square, 0.28f));
    private static readonly Lazy<AudioClip> package = new(() =>
        AudioSynth.NoiseBurst("package", new Envelope(0.03f, 0.2f), 0.35f, 0.4f, seed: 7));
    private static readonly Lazy<AudioClip> packagePut = new(() =>
        AudioSynth.Sweep("package put", 230f, 85f, new Envelope(0.002f, 0.13f), Waveform.Sine, 0.6f));
    private static readonly Lazy<AudioClip> money = new(() => AudioSynth.Chime("cash", 1568f, 0.6f, 0.38f));
    private static readonly Lazy<AudioClip> music = new(() => AudioSynth.MusicLoop("garden loop", 84f, 0.22f));

    /// <summary>
    /// Starts synthesizing the music loop (some 80 ms of work, the largest of the first scene's build) on a worker
    /// thread, so it is ready or nearly so when the scene asks for it; the first reader waits for the one result.
    /// </summary>
    public static void PrepareAhead() => ThreadPool.QueueUserWorkItem(static _ => _ = music.Value);

    public static AudioClip Click => click.Value;
    public static AudioClip Fall => hold.Value;
    public static AudioClip Success => success.Value;
    public static AudioClip Failed => failed.Value;
    public static AudioClip Package => package.Value;
    public static AudioClip PackagePut => packagePut.Value;
    public static AudioClip Cash => money.Value;
    public static AudioClip Music => music.Value;
}
