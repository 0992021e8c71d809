namespace Pitlane.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Small building blocks for sounds made in code: tones that glide between two pitches under an
/// attack/decay envelope, noise bursts, and mixing. Deterministic (the noise has a fixed seed), so
/// the same recipe gives the same clip on every machine.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>
    /// A tone from <paramref name="fromHz"/> to <paramref name="toHz"/> (exponential glide) lasting
    /// <paramref name="seconds"/>, rising over <paramref name="attack"/> s and dying away after it.
    /// </summary>
    public static float[] Tone(Waveform shape, float fromHz, float toHz, float seconds, float attack = 0.005f, float volume = 1f, int seed = 1)
    {
        var n = Math.Max(1, (int)(seconds * SampleRate));
        var samples = new float[n];
        var phase = 0.0;
        var rng = (uint)seed | 1u;
        var ratio = fromHz > 0f && toHz > 0f ? Math.Log(toHz / fromHz) : 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)n;
            var hz = fromHz * Math.Exp(ratio * t);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            float v = shape switch
            {
                Waveform.Sine => (float)Math.Sin(phase * 2.0 * Math.PI),
                Waveform.Square => phase < 0.5 ? 0.6f : -0.6f,
                Waveform.Triangle => (float)(phase < 0.5 ? phase * 4.0 - 1.0 : 3.0 - phase * 4.0),
                Waveform.Saw => (float)(phase * 2.0 - 1.0) * 0.6f,
                _ => NextNoise(ref rng),
            };
            samples[i] = v * Envelope(i / (float)SampleRate, seconds, attack) * volume;
        }
        return samples;
    }

    /// <summary>Linear rise over the attack, then an exponential fall that reaches silence at the end.</summary>
    public static float Envelope(float time, float seconds, float attack)
    {
        if (attack > 0f && time < attack) return time / attack;
        var left = Math.Clamp(1f - (time - attack) / Math.Max(1e-4f, seconds - attack), 0f, 1f);
        return left * left;
    }

    /// <summary>Sums waves, each starting at its offset in seconds; the result is as long as the longest.</summary>
    public static float[] Mix(params (float Offset, float[] Samples)[] parts)
    {
        var length = 0;
        foreach (var (offset, s) in parts) length = Math.Max(length, (int)(offset * SampleRate) + s.Length);
        var mix = new float[length];
        foreach (var (offset, s) in parts)
        {
            var start = (int)(offset * SampleRate);
            for (var i = 0; i < s.Length; i++) mix[start + i] += s[i];
        }
        return mix;
    }

    /// <summary>Scales a wave so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        if (max <= 0f) return samples;
        var k = peak / max;
        for (var i = 0; i < samples.Length; i++) samples[i] *= k;
        return samples;
    }

    /// <summary>A one-pole low-pass filter in place: smaller <paramref name="amount"/> is darker.</summary>
    public static float[] LowPass(float[] samples, float amount)
    {
        var y = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            y += amount * (samples[i] - y);
            samples[i] = y;
        }
        return samples;
    }

    /// <summary>The frequency of a note <paramref name="semitones"/> above (or below) A4.</summary>
    public static float Note(int semitones) => 440f * MathF.Pow(2f, semitones / 12f);

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue) * 2f - 1f;
    }
}
