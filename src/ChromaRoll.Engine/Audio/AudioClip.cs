using System.Buffers.Binary;

namespace ChromaRoll.Engine.Audio;

/// <summary>
/// A mono sound held in memory as float PCM (-1 to 1). The game's clips are synthesised in code;
/// backends convert a clip once, on its first play, and keep the converted copy.
/// </summary>
public sealed class AudioClip
{
    private static int s_nextId;
    private readonly float[] _samples;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 192000);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException($"Audio clip \"{name}\" has no samples.", nameof(samples));
        }

        Name = name;
        SampleRate = sampleRate;
        _samples = samples;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Identifies the clip to backends' caches.</summary>
    public int Id { get; }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>Always 1: clips are mono.</summary>
    public int Channels => 1;

    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public double Duration => (double)_samples.Length / SampleRate;

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Makes a clip from signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, int sampleRate, ReadOnlySpan<short> samples)
    {
        var floats = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            floats[i] = samples[i] / 32768f;
        }

        return new AudioClip(name, sampleRate, floats);
    }

    /// <summary>Writes the samples as signed 16 bits, clipped to the range.</summary>
    public void CopyToPcm16(Span<short> destination)
    {
        if (destination.Length < _samples.Length)
        {
            throw new ArgumentException($"Needs room for {_samples.Length} samples.", nameof(destination));
        }

        for (int i = 0; i < _samples.Length; i++)
        {
            destination[i] = ToPcm16(_samples[i]);
        }
    }

    /// <summary>The clip as a RIFF/WAVE file: 16-bit PCM, mono.</summary>
    public byte[] ToWav()
    {
        const int c_HeaderSize = 44;
        int dataBytes = _samples.Length * 2;
        var bytes = new byte[c_HeaderSize + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < _samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(c_HeaderSize + (i * 2))..], ToPcm16(_samples[i]));
        }

        return bytes;
    }

    public override string ToString() => Name;

    private static short ToPcm16(float sample) => (short)Math.Clamp((int)MathF.Round(sample * 32768f), short.MinValue, short.MaxValue);
}
