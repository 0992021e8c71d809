namespace Pitlane.Engine.Audio;

/// <summary>A named mono wave in samples of -1..1, made in code and handed to the audio device once.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, int sampleRate = Synth.SampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>The wave as 16-bit PCM, clipped to the range.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(Samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    /// <summary>The wave as a mono 16-bit WAV file in memory (what a streaming player loads).</summary>
    public byte[] ToWav()
    {
        var pcm = ToPcm16();
        using var stream = new MemoryStream(44 + pcm.Length * 2);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + pcm.Length * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(pcm.Length * 2);
        foreach (var s in pcm) w.Write(s);
        w.Flush();
        return stream.ToArray();
    }
}
