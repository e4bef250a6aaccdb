using Platform.Audio;

namespace Content.Slicing;

/// <summary>The slicing game's sounds, synthesized.</summary>
public static class SliceSounds
{
    /// <summary>
    /// A crisp slice: a bright hiss that snaps in and dies within a tenth of a second, over a falling whistle that
    /// gives the blade its swish and a low knock for the board.
    /// </summary>
    public static AudioClip Slice()
    {
        var hiss = AudioSynth.NoiseBurst("hiss", new Envelope(0.002f, 0.09f), brightness: 0.92f, volume: 1f, seed: 7);
        var swish = AudioSynth.Sweep("swish", 2600f, 700f, new Envelope(0.004f, 0.12f), Waveform.Sine, volume: 1f);
        var knock = AudioSynth.Sweep("knock", 180f, 90f, new Envelope(0.003f, 0.07f), Waveform.Triangle, volume: 1f);
        return Mix("slice", 0.55f, (hiss, 1f), (swish, 0.45f), (knock, 0.5f));
    }

    /// <summary>A miss: a dull, low thud of the blade on the bare board, with a little dark noise and no brightness.</summary>
    public static AudioClip Miss()
    {
        var thud = AudioSynth.Sweep("thud", 150f, 55f, new Envelope(0.003f, 0.18f), Waveform.Triangle, volume: 1f);
        var dust = AudioSynth.NoiseBurst("dust", new Envelope(0.002f, 0.06f), brightness: 0.12f, volume: 1f, seed: 11);
        return Mix("miss", 0.6f, (thud, 1f), (dust, 0.35f));
    }

    private static AudioClip Mix(string name, float peak, params (AudioClip clip, float level)[] parts)
    {
        int length = 0;
        foreach (var (clip, _) in parts) length = Math.Max(length, clip.Samples.Length);
        var mixed = new float[length];
        foreach (var (clip, level) in parts)
        {
            var s = clip.Samples;
            for (int i = 0; i < s.Length; i++) mixed[i] += s[i] * level;
        }
        float max = 0f;
        for (int i = 0; i < mixed.Length; i++) max = MathF.Max(max, MathF.Abs(mixed[i]));
        if (max > 0f)
            for (int i = 0; i < mixed.Length; i++) mixed[i] *= peak / max;
        return new AudioClip(name, mixed, AudioSynth.SampleRate);
    }
}
