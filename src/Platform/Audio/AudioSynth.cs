namespace Platform.Audio;

/// <summary>Makes the game's sounds in code: sweeps, clicks, chimes, noise bursts, note runs and a gentle music loop.</summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>A tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> (evenly in pitch) over the envelope.</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, Envelope envelope, Waveform wave = Waveform.Sine, float volume = 0.5f)
    {
        var s = new float[Frames(envelope.Length)];
        float lf = MathF.Log(Math.Max(1f, fromHz)), lt = MathF.Log(Math.Max(1f, toHz));
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float x = s.Length > 1 ? (float)i / (s.Length - 1) : 0f;
            float hz = MathF.Exp(lf + (lt - lf) * x);
            s[i] = Oscillator(wave, (float)phase) * envelope.Gain((float)i / SampleRate);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
        }
        return Finish(name, s, volume);
    }

    /// <summary>A short tick for taps and buttons: a bright sine blip with a touch of noise.</summary>
    public static AudioClip Click(string name, float hz = 1800f, float volume = 0.45f)
    {
        var env = new Envelope(0.0015f, 0.035f);
        var s = new float[Frames(env.Length)];
        uint noise = 0x9E3779B9u;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float tone = MathF.Sin(2f * MathF.PI * hz * t) + 0.5f * MathF.Sin(2f * MathF.PI * hz * 1.5f * t);
            s[i] = (tone + 0.25f * Noise(ref noise)) * env.Gain(t);
        }
        return Finish(name, s, volume);
    }

    /// <summary>A bell-like tone: a few inharmonic partials, the higher ones fading sooner.</summary>
    public static AudioClip Chime(string name, float hz, float seconds = 0.9f, float volume = 0.4f)
    {
        ReadOnlySpan<float> ratio = [1f, 2.01f, 3.03f, 4.2f];
        ReadOnlySpan<float> level = [1f, 0.45f, 0.22f, 0.1f];
        var s = new float[Frames(seconds)];
        for (int p = 0; p < ratio.Length; p++)
        {
            var env = new Envelope(0.004f, seconds / (1f + p * 0.8f));
            float f = hz * ratio[p];
            if (f >= SampleRate * 0.45f) continue;
            for (int i = 0; i < s.Length; i++)
            {
                float t = (float)i / SampleRate;
                s[i] += level[p] * MathF.Sin(2f * MathF.PI * f * t) * env.Gain(t);
            }
        }
        return Finish(name, s, volume);
    }

    /// <summary>Filtered noise shaped by the envelope: whooshes, swishes, soft thuds. Brightness 0 is dull, 1 is hiss.</summary>
    public static AudioClip NoiseBurst(string name, Envelope envelope, float brightness = 0.5f, float volume = 0.5f, int seed = 1)
    {
        var s = new float[Frames(envelope.Length)];
        float k = 0.02f + 0.98f * Math.Clamp(brightness, 0f, 1f) * Math.Clamp(brightness, 0f, 1f);
        uint state = (uint)seed * 2654435761u | 1u;
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            low += k * (Noise(ref state) - low);
            s[i] = low * envelope.Gain((float)i / SampleRate);
        }
        return Finish(name, s, volume);
    }

    /// <summary>Plucked notes one after another, each ringing on under the next: jingles for success and rewards.</summary>
    public static AudioClip Notes(string name, ReadOnlySpan<float> hz, float noteSeconds, Waveform wave = Waveform.Triangle, float volume = 0.45f)
    {
        float ring = noteSeconds * 2.5f;
        var s = new float[Frames(noteSeconds * Math.Max(0, hz.Length - 1) + ring)];
        var env = new Envelope(0.005f, ring - 0.005f);
        for (int n = 0; n < hz.Length; n++)
            AddTone(s, n * noteSeconds, hz[n], env, wave, 1f, wrap: false);
        return Finish(name, s, volume);
    }

    /// <summary>
    /// A calm background loop: soft chords, a round bass and a slow arpeggio, eight bars of four beats.
    /// Tails that run past the end continue at the start, so the loop has no seam.
    /// </summary>
    public static AudioClip MusicLoop(string name, float bpm = 84f, float volume = 0.22f)
    {
        float beat = 60f / Math.Clamp(bpm, 30f, 240f);
        const int bars = 8;
        var s = new float[Frames(beat * 4 * bars)];
        // I - vi - IV - V in C major, two bars each, as MIDI roots with chord tones above.
        ReadOnlySpan<int> roots = [48, 45, 41, 43];
        ReadOnlySpan<int> thirds = [4, 3, 4, 4];
        for (int c = 0; c < roots.Length; c++)
        {
            float start = c * 8 * beat;
            int root = roots[c];
            var pad = new Envelope(beat * 1.5f, beat * 7f);
            AddTone(s, start, NoteHz(root + 12), pad, Waveform.Sine, 0.30f, wrap: true);
            AddTone(s, start, NoteHz(root + 12 + thirds[c]), pad, Waveform.Sine, 0.24f, wrap: true);
            AddTone(s, start, NoteHz(root + 19), pad, Waveform.Sine, 0.22f, wrap: true);
            var bass = new Envelope(0.01f, beat * 1.8f);
            for (int b = 0; b < 8; b += 2)
                AddTone(s, start + b * beat, NoteHz(root), bass, Waveform.Triangle, 0.32f, wrap: true);
            int[] arp = [root + 24, root + 24 + thirds[c], root + 31, root + 36, root + 31, root + 24 + thirds[c]];
            var pluck = new Envelope(0.004f, beat * 1.2f);
            for (int e = 0; e < 16; e++)
                AddTone(s, start + e * beat * 0.5f, NoteHz(arp[e % arp.Length]), pluck, Waveform.Triangle, e % 4 == 0 ? 0.16f : 0.1f, wrap: true);
        }
        return Finish(name, s, volume);
    }

    private static void AddTone(float[] into, float startSeconds, float hz, Envelope env, Waveform wave, float level, bool wrap)
    {
        int start = (int)MathF.Round(startSeconds * SampleRate);
        int count = Frames(env.Length);
        double step = hz / SampleRate, phase = 0;
        for (int i = 0; i < count; i++)
        {
            int at = start + i;
            if (at >= into.Length)
            {
                if (!wrap) break;
                at %= into.Length;
            }
            into[at] += level * Oscillator(wave, (float)phase) * env.Gain((float)i / SampleRate);
            phase += step;
            phase -= Math.Floor(phase);
        }
    }

    private static float Oscillator(Waveform wave, float phase) => wave switch
    {
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Square => phase < 0.5f ? 0.7f : -0.7f,
        Waveform.Saw => 0.8f * (2f * phase - 1f),
        _ => MathF.Sin(2f * MathF.PI * phase),
    };

    private static float Noise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    private static int Frames(float seconds) => Math.Max(1, (int)MathF.Round(Math.Max(0f, seconds) * SampleRate));

    /// <summary>Scales the samples so the loudest one reaches <paramref name="peak"/>.</summary>
    private static AudioClip Finish(string name, float[] s, float peak)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = Math.Max(max, MathF.Abs(s[i]));
        if (max > 0f)
        {
            float k = Math.Clamp(peak, 0f, 1f) / max;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        return new AudioClip(name, s, SampleRate);
    }
}
