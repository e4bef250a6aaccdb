/*
 * Turns play and stop requests into raylib calls along two paths: ordinary clips go through a
 * small pool of voices per clip, looping ones through one music stream per clip. Both are loaded
 * at a clip's first use and kept until Dispose. An owner on a voice or stream marks it as in use;
 * Play sets it, and Stop, StopMain and Update clear it. Open must succeed before anything else,
 * and Update must run each frame, since it feeds the streams and releases finished voices.
 */
using Raylib_cs;
using Platform.Audio;
using Platform.Scene;

namespace Platform.Desktop.Audio;

/// <summary>
/// Plays what the engine's audio sources ask for on the sound device. Each clip gets a few sound copies (raylib
/// aliases) so one-shots overlap; looping clips play as music streams, which loop without a gap. Volume and mute
/// are read from the sources every frame.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 5;

    /// <summary>
    /// Parallel arrays, one index per voice; only indices below Count hold a loaded sound. Index 0
    /// owns the samples and the rest are aliases sharing them.
    /// </summary>
    private sealed class ClipVoices
    {
        public readonly Sound[] Sounds = new Sound[VoicesPerClip];
        public readonly AudioSource?[] Owner = new AudioSource?[VoicesPerClip];
        public readonly float[] Scale = new float[VoicesPerClip];
        /// <summary>
        /// True for a source's main sound, false for a one-shot, so that StopMain can spare the
        /// one-shots.
        /// </summary>
        public readonly bool[] Main = new bool[VoicesPerClip];
        /// <summary>
        /// Serial of the voice's latest start; the lowest one is the oldest and is taken first when
        /// all are busy.
        /// </summary>
        public readonly long[] Started = new long[VoicesPerClip];
        public int Count;
    }

    /// <summary>
    /// One per clip, so a clip loops for one source at a time.
    /// </summary>
    private sealed class LoopStream
    {
        public Music Music;
        /// <summary>
        /// The encoded clip the stream decodes from while playing; it has to outlive Music.
        /// </summary>
        public WavBytes? Bytes;
        public AudioSource? Owner;
    }

    private readonly Engine engine;
    /// <summary>
    /// Keyed by object identity: two clip objects with equal content still load separately. The
    /// list beside it holds the same entries for index loops without an enumerator.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipVoices> clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<ClipVoices> voices = new();
    private readonly Dictionary<AudioClip, LoopStream> loops = new(ReferenceEqualityComparer.Instance);
    private readonly List<LoopStream> streams = new();
    private long playSerial;
    /// <summary>
    /// Starts at a value outside the volume range, so the first Update sends the master volume.
    /// </summary>
    private float appliedMaster = -1f;
    private bool paused;

    private RaylibAudio(Engine engine) => this.engine = engine;

    /// <summary>Opens the sound device; null (after one information line in the log) when there is none.</summary>
    public static RaylibAudio? Open(Engine engine)
    {
        AlsaQuiet.Install();
        // raylib reports a missing device as a warning of its own; the one log line below says it instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Info("No sound device: the game runs silently.");
            return null;
        }
        return new RaylibAudio(engine);
    }

    /// <summary>
    /// A main sound replaces the source's previous main sound or loop, while a one-shot leaves them
    /// playing. A looping source ignores volumeScale.
    /// </summary>
    public void Play(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (!oneShot) StopMain(source);
        if (!oneShot && source.Loop)
        {
            PlayLoop(source, clip);
            return;
        }
        var v = VoicesOf(clip);
        if (v.Count == 0) return;
        int pick = -1;
        for (int i = 0; i < v.Count && pick < 0; i++)
            if (v.Owner[i] == null || !Raylib.IsSoundPlaying(v.Sounds[i])) pick = i;
        if (pick < 0)
        {
            // With all voices busy, the oldest start gives way: for serials 7, 3, 9, 5, 8 the pick
            // moves from index 0 to 1 and stays there.
            pick = 0;
            for (int i = 1; i < v.Count; i++) if (v.Started[i] < v.Started[pick]) pick = i;
            Raylib.StopSound(v.Sounds[pick]);
        }
        v.Owner[pick] = source;
        v.Main[pick] = !oneShot;
        v.Scale[pick] = volumeScale;
        v.Started[pick] = ++playSerial;
        Raylib.SetSoundVolume(v.Sounds[pick], VolumeOf(source, volumeScale));
        Raylib.PlaySound(v.Sounds[pick]);
    }

    /// <summary>
    /// Silences everything the source owns, one-shots included, unlike StopMain.
    /// </summary>
    public void Stop(AudioSource source)
    {
        for (int c = 0; c < voices.Count; c++)
        {
            var v = voices[c];
            for (int i = 0; i < v.Count; i++)
                if (v.Owner[i] == source) { Raylib.StopSound(v.Sounds[i]); v.Owner[i] = null; }
        }
        for (int i = 0; i < streams.Count; i++)
            if (streams[i].Owner == source) { Raylib.StopMusicStream(streams[i].Music); streams[i].Owner = null; }
    }

    /// <summary>Keeps streams fed and volumes in step with the sources; call once per frame.</summary>
    public void Update()
    {
        float master = engine.Audio.MasterVolume;
        if (master != appliedMaster)
        {
            Raylib.SetMasterVolume(master);
            appliedMaster = master;
        }
        for (int c = 0; c < voices.Count; c++)
        {
            var v = voices[c];
            for (int i = 0; i < v.Count; i++)
            {
                var owner = v.Owner[i];
                if (owner == null) continue;
                // A paused sound also reports as not playing, so the finished check is skipped
                // during a pause; otherwise the voice would lose its owner and never be resumed.
                if (!owner.IsAlive || (!paused && !Raylib.IsSoundPlaying(v.Sounds[i])))
                {
                    Raylib.StopSound(v.Sounds[i]);
                    v.Owner[i] = null;
                    continue;
                }
                Raylib.SetSoundVolume(v.Sounds[i], VolumeOf(owner, v.Scale[i]));
            }
        }
        for (int i = 0; i < streams.Count; i++)
        {
            var s = streams[i];
            if (s.Owner == null) continue;
            if (!s.Owner.IsAlive)
            {
                Raylib.StopMusicStream(s.Music);
                s.Owner = null;
                continue;
            }
            Raylib.SetMusicVolume(s.Music, VolumeOf(s.Owner, 1f));
            // Refills the stream's buffers from the decoder; without this call each frame the
            // music runs dry.
            Raylib.UpdateMusicStream(s.Music);
        }
    }

    /// <summary>Holds every sound while the window is minimised, and lets them go on after.</summary>
    public void SetPaused(bool pause)
    {
        // Repeated calls with the same state do nothing.
        if (pause == paused) return;
        paused = pause;
        for (int c = 0; c < voices.Count; c++)
        {
            var v = voices[c];
            for (int i = 0; i < v.Count; i++)
            {
                if (v.Owner[i] == null) continue;
                if (pause) Raylib.PauseSound(v.Sounds[i]);
                else Raylib.ResumeSound(v.Sounds[i]);
            }
        }
        for (int i = 0; i < streams.Count; i++)
        {
            if (streams[i].Owner == null) continue;
            if (pause) Raylib.PauseMusicStream(streams[i].Music);
            else Raylib.ResumeMusicStream(streams[i].Music);
        }
    }

    /// <summary>
    /// Clears the way for a new main sound: stops the source's main voices and its loop, but not
    /// its one-shots.
    /// </summary>
    private void StopMain(AudioSource source)
    {
        for (int c = 0; c < voices.Count; c++)
        {
            var v = voices[c];
            for (int i = 0; i < v.Count; i++)
                if (v.Owner[i] == source && v.Main[i]) { Raylib.StopSound(v.Sounds[i]); v.Owner[i] = null; }
        }
        for (int i = 0; i < streams.Count; i++)
            if (streams[i].Owner == source) { Raylib.StopMusicStream(streams[i].Music); streams[i].Owner = null; }
    }

    private void PlayLoop(AudioSource source, AudioClip clip)
    {
        if (!loops.TryGetValue(clip, out var s))
        {
            s = new LoopStream { Bytes = new WavBytes(clip) };
            fixed (byte* type = WavType) s.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, s.Bytes.Pointer, s.Bytes.Length);
            // Stored even when loading failed, so the warning appears once and later plays return
            // quietly.
            loops[clip] = s;
            streams.Add(s);
            if (!Raylib.IsMusicValid(s.Music)) engine.Log.Warning($"The sound '{clip.Name}' cannot be looped on this device.");
        }
        if (!Raylib.IsMusicValid(s.Music)) return;
        // Another source still holds this clip's stream: stopping rewinds it, so the new owner
        // hears it from the start.
        if (s.Owner != null && s.Owner != source) Raylib.StopMusicStream(s.Music);
        s.Music.Looping = true;
        s.Owner = source;
        Raylib.SetMusicVolume(s.Music, VolumeOf(source, 1f));
        Raylib.PlayMusicStream(s.Music);
    }

    /// <summary>
    /// Ends in a zero byte because raylib reads the file type as a C string.
    /// </summary>
    private static readonly byte[] WavType = ".wav\0"u8.ToArray();

    private ClipVoices VoicesOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var v)) return v;
        v = new ClipVoices();
        // Registered before loading, so a clip that fails stays cached with Count 0 and is silent
        // without another attempt.
        clips[clip] = v;
        voices.Add(v);
        var samples = clip.Samples;
        uint bytes = (uint)(samples.Length * sizeof(float));
        // raylib frees the wave's samples with its own allocator.
        var data = (float*)Raylib.MemAlloc(bytes);
        if (data == null) return v;
        samples.CopyTo(new Span<float>(data, samples.Length));
        // SampleCount takes frames, not single values: 1000 stereo frames are 2000 floats, or 8000
        // bytes.
        var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = (uint)clip.Channels, Data = data };
        var first = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(first))
        {
            engine.Log.Warning($"The sound '{clip.Name}' cannot be played on this device.");
            return v;
        }
        v.Sounds[0] = first;
        v.Count = 1;
        for (int i = 1; i < VoicesPerClip; i++)
        {
            var alias = Raylib.LoadSoundAlias(first);
            // Settles for fewer voices when an alias fails, keeping the loaded ones contiguous
            // from index 0.
            if (!Raylib.IsSoundValid(alias)) break;
            v.Sounds[v.Count++] = alias;
        }
        return v;
    }

    /// <summary>
    /// Mute wins over volume; otherwise 0.5 at scale 0.8 gives 0.4.
    /// </summary>
    private static float VolumeOf(AudioSource s, float scale) => s.Mute ? 0f : s.Volume * scale;

    public void Dispose()
    {
        foreach (var v in voices)
        {
            // Aliases go before the sound whose samples they share, each stream before its bytes,
            // and the device last, as unloading needs it open.
            for (int i = v.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(v.Sounds[i]);
            if (v.Count > 0) Raylib.UnloadSound(v.Sounds[0]);
            v.Count = 0;
        }
        voices.Clear();
        clips.Clear();
        foreach (var s in streams)
        {
            if (Raylib.IsMusicValid(s.Music)) Raylib.UnloadMusicStream(s.Music);
            s.Bytes?.Dispose();
        }
        streams.Clear();
        loops.Clear();
        Raylib.CloseAudioDevice();
    }
}
