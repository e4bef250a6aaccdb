/*
 * Drives audio sources through an engine with no real sound: a recording output notes the play and
 * stop calls, and time moves only when Step runs frames. A test makes a source, plays clips, steps
 * the engine, and compares the source's state, its history, the mixer's history and the recorded
 * calls. The mixer is shared by the sources of the current engine, which is made new for each test
 * and must be current before a scene object is created. The last tests cover the bounded play
 * record and removal from the mixer.
 */
using Platform.Audio;
using Platform.Scene;

namespace Platform.Tests.Audio;

[Collection(AudioCollection.Name)]
public sealed class AudioSourceTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly Engine engine = new Engine(new EngineOptions()).MakeCurrent();
    /// <summary>
    /// Attached in the constructor, so it sees a test's calls from the first on. Tests of a missing
    /// or late player set the mixer's output to null themselves.
    /// </summary>
    private readonly RecordingOutput output = new();

    public AudioSourceTests() => engine.Audio.Output = output;

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Silence at 1,000 samples a second, so the array's length sets the playing time: 0.5 s is 500
    /// samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        new(name, new float[(int)(seconds * 1000)], 1000);

    private AudioSource Source(string name = "speaker")
    {
        var o = new SceneObject(name);
        return o.AddComponent<AudioSource>();
    }

    /// <summary>
    /// Runs whole frames of 1/60 s: 0.5 s is 30 frames. Rounding matters, as the division can land
    /// just under a whole number and a cast alone would lose a frame.
    /// </summary>
    private void Step(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) engine.Frame(Frame);
    }

    [Fact]
    public void Play_starts_the_clip_over_and_cuts_off_the_one_before()
    {
        var s = Source();
        var a = Clip("a", 1f);
        var b = Clip("b", 1f);
        s.Clip = a;
        s.Play();
        Step(0.5f);
        s.Clip = b;
        s.Play();

        Assert.Same(b, s.PlayingClip);
        Assert.True(s.IsPlaying);
        Assert.Equal(new[] { "play a on speaker", "play b on speaker" }, output.Calls);
        // The history runs from oldest to newest and keeps a play that was cut off.
        Assert.Equal(new[] { a, b }, s.History.Select(p => p.Clip));
        Step(0.8f);
        Assert.True(s.IsPlaying); // b restarted at 0.5 s, so it still sounds at 1.3 s
        // By now 1.1 s have passed since b started, more than its length of 1 s.
        Step(0.3f);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// The clip lasts 0.5 s, with checks on both sides of its end at 0.4 and 0.6 s. In the last row
    /// a game clock at triple speed would have counted 1.2 s after 0.4 s, yet the clip still
    /// sounds.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.4f, true)]
    [InlineData(false, 1f, 0.6f, false)]
    [InlineData(true, 1f, 5f, true)]
    [InlineData(false, 0f, 0.6f, false)] // sound runs in real time: a stopped game clock does not stretch it
    [InlineData(false, 3f, 0.4f, true)]
    public void A_clip_plays_for_its_length_in_real_time_unless_it_loops(bool loop, float timeScale, float after, bool playing)
    {
        var s = Source();
        s.Clip = Clip("tone", 0.5f);
        s.Loop = loop;
        engine.Clock.TimeScale = timeScale;
        s.Play();
        Step(after);
        Assert.Equal(playing, s.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_leave_the_main_clip_alone()
    {
        var s = Source();
        var music = Clip("music", 10f);
        var pop = Clip("pop", 0.2f);
        s.Clip = music;
        s.Play();
        s.PlayOneShot(pop);
        s.PlayOneShot(pop, 0.5f);

        Assert.Same(music, s.Clip);
        Assert.True(s.IsPlaying);
        Assert.True(s.IsPlayingOneShot);
        // Oldest first: the main clip, then the two one-shots. The volume given to a one-shot is
        // recorded with that play only.
        Assert.Equal(new[] { false, true, true }, s.History.Select(p => p.OneShot));
        Assert.Equal(new[] { 1f, 1f, 0.5f }, s.History.Select(p => p.Volume));
        Assert.Equal(2, engine.Audio.CountPlays(pop));
        // Long enough for both 0.2 s one-shots to end while the 10 s main clip goes on, so the two
        // states are tracked apart.
        Step(0.25f);
        Assert.False(s.IsPlayingOneShot);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_muted_source_still_plays_and_the_record_says_it_was_muted()
    {
        var s = Source();
        s.Mute = true;
        s.PlayOneShot(Clip("click", 0.1f));
        s.Mute = false;
        s.PlayOneShot(Clip("click", 0.1f));

        // The record holds the mute setting as it was at the moment of each play, so clearing it
        // later does not change earlier entries.
        Assert.Equal(new[] { true, false }, s.History.Select(p => p.Muted));
        Assert.Equal(2, s.PlayCount);
        // The output is told about the muted play too; muting does not hold back the call.
        Assert.Equal(2, output.Calls.Count);
    }

    [Fact]
    public void Stop_silences_the_main_clip_and_the_one_shots()
    {
        var s = Source();
        s.Clip = Clip("loop", 1f);
        s.Loop = true;
        s.Play();
        s.PlayOneShot(Clip("pop", 1f));
        s.Stop();

        Assert.False(s.IsPlaying);
        Assert.False(s.IsPlayingOneShot);
        // The last call names only the source, so one stop has to silence the main clip and the
        // one-shots together.
        Assert.Equal("stop speaker", output.Calls[^1]);
    }

    [Fact]
    public void Deactivating_the_object_stops_it_and_an_inactive_source_ignores_plays()
    {
        var s = Source();
        s.Clip = Clip("loop", 1f);
        s.Loop = true;
        s.Play();
        // Deactivating sends the same stop to the output as Stop does. The two plays that follow
        // are dropped entirely: not counted, not recorded and not sent.
        s.SceneObject.SetActive(false);

        Assert.False(s.IsPlaying);
        s.Play();
        s.PlayOneShot(Clip("pop", 0.1f));
        Assert.Equal(1, s.PlayCount);
        Assert.Equal(new[] { "play loop on speaker", "stop speaker" }, output.Calls);
    }

    [Fact]
    public void Play_on_enable_starts_the_clip_whenever_the_object_becomes_active()
    {
        var o = new SceneObject("music");
        // Deactivated before the source is added, so the clip and PlayOnEnable are in place before
        // the first activation. On an active object the source would already be enabled by then.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.Clip = Clip("theme", 5f);
        s.PlayOnEnable = true;
        Assert.Equal(0, s.PlayCount);

        o.SetActive(true);
        o.SetActive(false);
        o.SetActive(true);

        // One play for each of the two activations; the deactivation between them stopped the
        // first.
        Assert.Equal(2, s.PlayCount);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_nothing_plays()
    {
        var s = Source();
        s.Play();
        s.PlayOneShot(null);
        Assert.Equal(0, s.PlayCount);
        Assert.False(s.IsPlaying);
        Assert.Empty(output.Calls);
    }

    [Fact]
    public void Without_a_host_player_the_state_is_kept_all_the_same()
    {
        engine.Audio.Output = null;
        var s = Source();
        s.Clip = Clip("tone", 1f);
        s.Play();
        // Whether a clip is playing is worked out on the engine's side, so game code that waits
        // for a sound to end works without a player too.
        Assert.True(s.IsPlaying);
        Assert.Equal(1, engine.Audio.PlayCount);
        Assert.Same(s, engine.Audio.History[0].Source);
    }

    [Fact]
    public void A_player_attached_late_is_handed_the_clips_still_playing()
    {
        engine.Audio.Output = null;
        var music = Source("music");
        music.Clip = Clip("theme", 10f);
        // Of the three sources only this one qualifies later: the blip of 0.1 s is over after the
        // half second, and the quiet one was never played.
        music.Loop = true;
        music.Play();
        var blip = Source("blip");
        blip.Clip = Clip("blip", 0.1f);
        blip.Play();
        var quiet = Source("quiet");
        quiet.Clip = Clip("never", 1f);
        Step(0.5f);

        var late = new RecordingOutput();
        // Assigning the output is what hands over the running clips, so the calls are there
        // without another frame.
        engine.Audio.Output = late;

        Assert.Equal(new[] { "play theme on music" }, late.Calls);
    }

    /// <summary>
    /// NaN has its own row because an ordinary clamp lets it through: its comparisons are false,
    /// and Math.Clamp returns NaN. Here it has to become silence.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_stays_between_silent_and_full(float set, float expected)
    {
        var s = Source();
        s.Volume = set;
        engine.Audio.MasterVolume = set;
        Assert.Equal(expected, s.Volume);
        Assert.Equal(expected, engine.Audio.MasterVolume);
    }

    [Fact]
    public void A_copy_of_a_template_keeps_the_settings_but_not_the_record()
    {
        var template = SceneObject.CreateTemplate("speaker");
        var t = template.AddComponent<AudioSource>();
        t.Clip = Clip("chime", 1f);
        t.Loop = true;
        t.Mute = true;
        t.Volume = 0.3f;

        // The settings are copied and the clip is shared by reference, while the counts part ways:
        // playing the copy leaves the template at zero.
        var copy = engine.Instantiate(t);
        copy.Play();

        Assert.Same(t.Clip, copy.Clip);
        Assert.True(copy.Loop);
        Assert.True(copy.Mute);
        Assert.Equal(0.3f, copy.Volume);
        Assert.Equal(1, copy.PlayCount);
        Assert.Equal(0, t.PlayCount);
        Assert.Contains(copy, engine.Audio.Sources.AsEnumerable());
    }

    [Fact]
    public void The_record_keeps_the_latest_plays_and_counts_them_all()
    {
        var s = Source();
        // 44 plays more than the record holds, so entries 0 to 43 are pushed out and clips[44]
        // becomes the oldest one kept. The counters still include the lost plays.
        var clips = new AudioClip[AudioMixer.HistoryCapacity + 44];
        for (int i = 0; i < clips.Length; i++)
        {
            clips[i] = Clip($"c{i}", 0.01f);
            s.PlayOneShot(clips[i]);
        }

        Assert.Equal(clips.Length, s.PlayCount);
        Assert.Equal(clips.Length, engine.Audio.PlayCount);
        Assert.Equal(AudioMixer.HistoryCapacity, s.History.Count);
        Assert.Same(clips[44], s.History[0].Clip);
        Assert.Same(clips[^1], engine.Audio.History[^1].Clip);
    }

    [Fact]
    public void Playing_past_the_record_on_a_new_source_and_mixer_grows_neither_record()
    {
        // No output of the test's own: its log of plays would be measured too.
        engine.Audio.Output = null;
        var s = Source();
        var clip = Clip("tick", 0.01f);
        // Played once before measuring, so whatever a first play sets up, such as the records'
        // storage, is not counted.
        s.PlayOneShot(clip);

        // Measured once: only the first plays could grow the records. A little room for the per-thread counter's
        // noise; growing both to their capacity costs some 20 KB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Goes past the capacity, so the measurement covers both the filling of the records and
        // the replacing of old entries.
        for (int i = 0; i < AudioMixer.HistoryCapacity + 44; i++) s.PlayOneShot(clip);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 1024, $"the plays allocated {allocated} B");
        Assert.Equal(AudioMixer.HistoryCapacity, s.History.Count);
        Assert.Equal(AudioMixer.HistoryCapacity, engine.Audio.History.Count);
    }

    [Fact]
    public void Destroyed_sources_leave_the_mixer()
    {
        var s = Source();
        // DestroyNow takes effect at once, so the source must be gone from the mixer without a
        // frame being run.
        s.SceneObject.DestroyNow();
        Assert.DoesNotContain(s, engine.Audio.Sources.AsEnumerable());
    }
}

internal static class TrackedSetTestExtensions
{
    /// <summary>
    /// Lets the xUnit and LINQ calls above walk a tracked set by index. It yields lazily and reads
    /// Count anew at each step, so the set should not change while it is being walked.
    /// </summary>
    public static IEnumerable<T> AsEnumerable<T>(this TrackedSet<T> set) where T : Component
    {
        for (int i = 0; i < set.Count; i++) yield return set[i];
    }
}
