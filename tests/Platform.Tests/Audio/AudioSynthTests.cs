/*
 * Measures synthesised clips directly, with no stored reference audio: peak level, silence at the
 * ends, length, and pitch or brightness. Make builds one clip per effect kind so that a single
 * theory can hold them to the same rules, and CrossingRate turns sign changes into a rate that
 * stands in for frequency. The remaining tests cover the music loop's seam, the envelope's curve
 * and the shapes a clip accepts. Each test builds its own clips, so none depends on another having
 * run.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class AudioSynthTests
{
    private const int Rate = AudioSynth.SampleRate;

    /// <summary>
    /// The 0.5 volume in these calls is the peak that the shared theory asserts, so a new kind
    /// needs the same volume as well as its own InlineData row.
    /// </summary>
    private static AudioClip Make(string kind) => kind switch
    {
        "sweep" => AudioSynth.Sweep(kind, 300f, 900f, new Envelope(0.01f, 0.3f), Waveform.Triangle, 0.5f),
        "click" => AudioSynth.Click(kind, volume: 0.5f),
        "chime" => AudioSynth.Chime(kind, 880f, 0.8f, 0.5f),
        "noise" => AudioSynth.NoiseBurst(kind, new Envelope(0.02f, 0.25f), 0.6f, 0.5f),
        "notes" => AudioSynth.Notes(kind, [523f, 659f, 784f], 0.12f, volume: 0.5f),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>Zero crossings per second over a stretch of the clip.</summary>
    private static float CrossingRate(AudioClip clip, float fromSeconds, float toSeconds)
    {
        var s = clip.Samples;
        // The window must lie inside a mono clip: indices count samples, not frames, and the
        // result is divided by the requested span even when the end is clamped.
        int a = (int)(fromSeconds * clip.SampleRate), b = Math.Min(s.Length, (int)(toSeconds * clip.SampleRate));
        int n = 0;
        // Zero counts as non-negative, so a stretch of pure silence yields no crossings. Starting
        // at a + 1 keeps the earlier sample of each pair inside the window.
        for (int i = a + 1; i < b; i++) if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
        return n / (toSeconds - fromSeconds);
    }

    [Theory]
    [InlineData("sweep")]
    [InlineData("click")]
    [InlineData("chime")]
    [InlineData("noise")]
    [InlineData("notes")]
    public void Effects_start_and_end_in_silence_and_peak_at_their_volume(string kind)
    {
        var clip = Make(kind);
        var s = clip.Samples;
        float peak = 0f;
        foreach (var v in s) peak = Math.Max(peak, MathF.Abs(v));

        Assert.Equal(0.5f, peak, 3);
        Assert.True(MathF.Abs(s[0]) < 0.01f, $"first sample {s[0]}");
        Assert.True(MathF.Abs(s[^1]) < 0.01f, $"last sample {s[^1]}");
        Assert.Equal(Rate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
    }

    [Fact]
    public void A_sweep_lasts_its_envelope_and_glides_to_the_end_pitch()
    {
        var clip = AudioSynth.Sweep("up", 200f, 800f, new Envelope(0.05f, 0.45f));

        Assert.Equal((int)MathF.Round(0.5f * Rate), clip.FrameCount);
        Assert.Equal(0.5f, clip.Length, 3);
        // A sine crosses zero twice per period.
        float early = CrossingRate(clip, 0.05f, 0.1f) / 2f;
        float late = CrossingRate(clip, 0.4f, 0.45f) / 2f;
        // One crossing in a 0.05 s window is worth 10 Hz, hence the wide ranges. A straight-line
        // glide would average 290 Hz here (200 + 600 * 0.15), so the upper bound also demands a
        // slow start.
        Assert.InRange(early, 200f, 260f);
        Assert.InRange(late, 650f, 800f);
    }

    [Fact]
    public void A_chime_rings_at_its_pitch()
    {
        var clip = AudioSynth.Chime("bell", 440f, 1f);
        // The partials above the fundamental fade first, so late in the ring the fundamental dominates.
        Assert.InRange(CrossingRate(clip, 0.5f, 0.8f) / 2f, 420f, 470f);
    }

    [Fact]
    public void Noise_bursts_are_repeatable_per_seed_and_brighter_ones_move_faster()
    {
        var env = new Envelope(0.01f, 0.3f);
        var dull = AudioSynth.NoiseBurst("thud", env, 0.05f, 0.5f, seed: 3);
        var bright = AudioSynth.NoiseBurst("hiss", env, 1f, 0.5f, seed: 3);
        var again = AudioSynth.NoiseBurst("thud", env, 0.05f, 0.5f, seed: 3);
        var other = AudioSynth.NoiseBurst("thud", env, 0.05f, 0.5f, seed: 4);

        Assert.True(dull.Samples.SequenceEqual(again.Samples));
        Assert.False(dull.Samples.SequenceEqual(other.Samples));
        // The window opens after the 0.01 s attack and closes before the 0.31 s end, so both clips
        // are compared while they sound.
        Assert.True(CrossingRate(bright, 0.05f, 0.2f) > 4f * CrossingRate(dull, 0.05f, 0.2f));
    }

    [Fact]
    public void The_music_loop_lasts_eight_bars_and_has_no_seam()
    {
        var clip = AudioSynth.MusicLoop("theme", bpm: 96f, volume: 0.25f);
        var s = clip.Samples;

        // Eight bars of four beats at 60 / 96 = 0.625 s each make 20 s.
        Assert.Equal(8 * 4 * 60f / 96f, clip.Length, 2);
        float peak = 0f;
        foreach (var v in s) peak = Math.Max(peak, MathF.Abs(v));
        Assert.Equal(0.25f, peak, 3);
        // Across the seam the wave moves like it does on either side of it: no jump where the loop restarts.
        float localStep = 0f;
        // Takes the largest of the 63 steps after the start and the 63 before the end, as the
        // yardstick for the seam.
        for (int i = 1; i < 64; i++)
        {
            localStep = Math.Max(localStep, MathF.Abs(s[i] - s[i - 1]));
            localStep = Math.Max(localStep, MathF.Abs(s[^i] - s[^(i + 1)]));
        }
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= 1.5f * localStep, $"seam jump {seam} against steps of {localStep} next to it");
        // Without this a silent loop would pass, since a seam of 0 is within 1.5 times a step of
        // 0.
        Assert.True(localStep > 1e-4f, "the loop is silent at its seam");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.3f, 0.25f)]
    [InlineData(0.5f, 0f)]
    [InlineData(2f, 0f)]
    public void An_envelope_rises_over_its_attack_and_falls_to_silence_over_its_decay(float t, float gain)
    {
        // Halfway up the 0.1 s attack the gain is 0.5, but halfway down the 0.4 s decay (t = 0.3)
        // it is 0.25, so the fall is curved while the rise is straight at that point.
        var env = new Envelope(0.1f, 0.4f);
        Assert.Equal(0.5f, env.Length, 5);
        Assert.Equal(gain, env.Gain(t), 4);
    }

    [Theory]
    [InlineData(0, 1, 4)]
    [InlineData(44100, 3, 6)]
    [InlineData(44100, 2, 5)]
    public void A_clip_refuses_a_shape_it_cannot_have(int rate, int channels, int samples)
    {
        // Each row breaks one rule: a zero rate, three channels although 6 divides evenly, and 5
        // samples that cannot be split over two channels.
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", new float[samples], rate, channels));
    }

    [Fact]
    public void A_stereo_clip_counts_frames_per_channel()
    {
        var clip = new AudioClip("wide", new float[2000], 1000, 2);
        Assert.Equal(1000, clip.FrameCount);
        Assert.Equal(1f, clip.Length);
    }
}
