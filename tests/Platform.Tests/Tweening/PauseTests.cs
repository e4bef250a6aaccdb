/*
 * Checks that pausing stops a tween's clock without losing its place, and that playing goes on
 * from there. Pauses are set on a single tween, by id, through an owning sequence or for the whole
 * service, and the calls that act on several return how many they changed.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class PauseTests
{
    [Fact]
    public void A_paused_tween_keeps_its_place_and_goes_on_from_there()
    {
        var s = Probe.NewService();
        var p = new Probe();
        var t = p.Float(s, 10f, 1f);
        s.Update(0.25f, 0.25f);

        t.Pause();
        // The test overwrites the value during the pause. A paused tween must not write over it,
        // even through 60 frames, which is more than the 0.75 s it has left.
        p.Value = 99f;
        Probe.Step(s, 60);
        Assert.False(t.IsPlaying);
        Assert.Equal(99f, p.Value);
        Assert.Equal(0.25f, t.Elapsed, 5);

        t.Play();
        s.Update(0.5f, 0.5f);
        // Elapsed is 0.25 + 0.5 = 0.75, so the value is 7.5: reckoned from the start value read at
        // first, not from the 99 written in between.
        Assert.Equal(7.5f, p.Value, 4);
        s.Update(0.25f, 0.25f);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_tween_inside_a_sequence_plays_and_pauses_with_its_sequence()
    {
        var s = Probe.NewService();
        var p = new Probe();
        var child = p.Float(s, 10f, 1f);
        var seq = s.CreateSequence().Append(child);
        Assert.True(child.IsPlaying);

        seq.Pause();
        Assert.False(child.IsPlaying);
        seq.Play();
        Assert.True(child.IsPlaying);
    }

    [Fact]
    public void PlayAll_resumes_every_paused_tween_including_one_the_game_paused_itself()
    {
        var s = Probe.NewService();
        var a = new Probe();
        var b = new Probe();
        var gamePaused = a.Float(s, 10f, 1f);
        var other = b.Float(s, 10f, 1f);
        var seq = s.CreateSequence().AppendInterval(1f);
        s.Update(0.25f, 0.25f);
        gamePaused.Pause();

        // One of the three was paused already, so two change. A repeated call finds nothing left
        // to pause and returns 0.
        Assert.Equal(2, s.PauseAll());
        Assert.Equal(0, s.PauseAll());
        s.Update(0.25f, 0.25f);
        Assert.Equal(2.5f, a.Value, 4);
        Assert.Equal(2.5f, b.Value, 4);
        Assert.Equal(0, s.TotalPlayingTweens());

        // The service does not remember who paused what: the tween paused by hand resumes with the
        // others, so three change.
        Assert.Equal(3, s.PlayAll());
        Assert.Equal(0, s.PlayAll());
        s.Update(0.25f, 0.25f);

        Assert.True(gamePaused.IsPlaying && other.IsPlaying && seq.IsPlaying);
        Assert.Equal(5f, a.Value, 4);
        Assert.Equal(5f, b.Value, 4);
    }

    [Fact]
    public void A_tween_paused_in_its_delay_keeps_the_rest_of_the_delay()
    {
        var s = Probe.NewService();
        var p = new Probe();
        var t = p.Float(s, 10f, 1f).SetDelay(0.5f);
        s.Update(0.25f, 0.25f);
        t.Pause();
        // Five paused seconds use up none of the delay. Its last 0.25 s runs after Play, and the
        // half second after that brings the value to 5.
        s.Update(5f, 5f);
        t.Play();

        s.Update(0.25f, 0.25f);
        Assert.Equal(0f, p.Value);
        s.Update(0.5f, 0.5f);
        Assert.Equal(5f, p.Value, 4);
    }

    [Fact]
    public void Pause_and_play_by_id_touch_only_matching_tweens()
    {
        var s = Probe.NewService();
        var a = new Probe();
        var b = new Probe();
        var ta = a.Float(s, 10f, 1f).SetId("ui");
        var tb = b.Float(s, 10f, 1f);

        Assert.Equal(1, s.Pause("ui"));
        s.Update(0.5f, 0.5f);
        Assert.Equal(0f, a.Value);
        Assert.Equal(5f, b.Value, 4);
        Assert.Equal(1, s.Play("ui"));
        Assert.True(ta.IsPlaying && tb.IsPlaying);
    }
}
