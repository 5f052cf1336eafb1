namespace Quelvar.Engine;

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>
/// Building blocks for synthesised sounds (mono, 44.1 kHz): tones, sweeps, noise, envelopes, mixing and simple
/// filters. Every helper returns a new array or changes the one it is given and returns it, so calls chain.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    public static int Length(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    public static float[] Silence(float seconds) => new float[Length(seconds)];

    public static float MidiToHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    public static float Oscillator(Waveform wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Waveform.Sine => (float)Math.Sin(p * 2 * Math.PI),
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Saw => (float)(2 * p - 1),
            _ => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
        };
    }

    public static float[] Tone(float hz, float seconds, Waveform wave = Waveform.Sine, float amplitude = 1f) =>
        Sweep(hz, hz, seconds, wave, amplitude);

    /// <summary>A tone gliding from one pitch to another (exponentially, as the ear hears it).</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, float amplitude = 1f)
    {
        var s = new float[Length(seconds)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = s.Length <= 1 ? 0 : i / (float)(s.Length - 1);
            double hz = fromHz * Math.Pow(toHz / fromHz, t);
            s[i] = Oscillator(wave, phase) * amplitude;
            phase += hz / SampleRate;
        }
        return s;
    }

    /// <summary>White noise from a seed (the same seed gives the same sound).</summary>
    public static float[] Noise(float seconds, int seed = 1, float amplitude = 1f)
    {
        var s = new float[Length(seconds)];
        uint x = (uint)seed * 2654435761u | 1u;
        for (int i = 0; i < s.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            s[i] = ((x & 0xFFFFFF) / (float)0x800000 - 1f) * amplitude;
        }
        return s;
    }

    /// <summary>Attack, decay to a sustain level, and release at the end (seconds); in place.</summary>
    public static float[] Envelope(float[] s, float attack, float decay, float sustain, float release)
    {
        int a = Length(attack), d = Length(decay), r = Length(release);
        for (int i = 0; i < s.Length; i++)
        {
            float g;
            if (i < a) g = i / (float)Math.Max(1, a);
            else if (i < a + d) g = 1 - (1 - sustain) * ((i - a) / (float)Math.Max(1, d));
            else g = sustain;
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < r) g *= fromEnd / (float)Math.Max(1, r);
            s[i] *= g;
        }
        return s;
    }

    /// <summary>Exponential fade: the level halves every <paramref name="halfLife"/> seconds; in place.</summary>
    public static float[] Decay(float[] s, float halfLife)
    {
        double k = Math.Pow(0.5, 1.0 / Math.Max(1, halfLife * SampleRate)), g = 1;
        for (int i = 0; i < s.Length; i++) { s[i] *= (float)g; g *= k; }
        return s;
    }

    /// <summary>Short linear fades at both ends so the sound starts and stops without a click; in place.</summary>
    public static float[] Declick(float[] s, float seconds = 0.004f)
    {
        int n = Math.Min(Length(seconds), s.Length / 2);
        for (int i = 0; i < n; i++) { float g = i / (float)n; s[i] *= g; s[^(i + 1)] *= g; }
        return s;
    }

    public static float[] Gain(float[] s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    /// <summary>Soft clipping for grit (drive above 1 adds more).</summary>
    public static float[] Distort(float[] s, float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * drive) / norm;
        return s;
    }

    /// <summary>One-pole low-pass filter; in place.</summary>
    public static float[] LowPass(float[] s, float cutoffHz)
    {
        float a = 1 - MathF.Exp(-2 * MathF.PI * cutoffHz / SampleRate), y = 0;
        for (int i = 0; i < s.Length; i++) { y += a * (s[i] - y); s[i] = y; }
        return s;
    }

    /// <summary>One-pole high-pass filter; in place.</summary>
    public static float[] HighPass(float[] s, float cutoffHz)
    {
        float a = 1 - MathF.Exp(-2 * MathF.PI * cutoffHz / SampleRate), low = 0;
        for (int i = 0; i < s.Length; i++) { low += a * (s[i] - low); s[i] -= low; }
        return s;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> at an offset (growing it when needed).</summary>
    public static float[] MixInto(float[] target, float[] source, float offsetSeconds = 0, float gain = 1f)
    {
        int offset = Length(offsetSeconds);
        var result = target;
        if (offset + source.Length > target.Length)
        {
            result = new float[offset + source.Length];
            Array.Copy(target, result, target.Length);
        }
        for (int i = 0; i < source.Length; i++) result[offset + i] += source[i] * gain;
        return result;
    }

    /// <summary>Sum of several parts, each starting at its own offset.</summary>
    public static float[] Mix(params (float[] Samples, float OffsetSeconds, float Gain)[] parts)
    {
        var result = Array.Empty<float>();
        foreach (var (samples, offset, gain) in parts) result = MixInto(result, samples, offset, gain);
        return result;
    }

    public static float[] Concat(params float[][] parts)
    {
        var result = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts) { Array.Copy(p, 0, result, at, p.Length); at += p.Length; }
        return result;
    }

    /// <summary>Notes one after another (MIDI numbers), each with a short pluck envelope.</summary>
    public static float[] Arpeggio(ReadOnlySpan<int> notes, float noteSeconds, Waveform wave = Waveform.Triangle, float amplitude = 0.6f)
    {
        var parts = new float[notes.Length][];
        for (int i = 0; i < notes.Length; i++)
            parts[i] = Envelope(Tone(MidiToHz(notes[i]), noteSeconds, wave, amplitude), 0.005f, noteSeconds * 0.4f, 0.5f, noteSeconds * 0.3f);
        return Concat(parts);
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; in place.</summary>
    public static float[] Normalize(float[] s, float peak = 0.9f)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        return max <= 1e-6f ? s : Gain(s, peak / max);
    }
}
