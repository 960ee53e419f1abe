/*
 * Checks how audio clips turn float samples into 16-bit PCM and WAV bytes, and which clips they
 * refuse to build. No engine runtime is needed, since a clip is plain data.
 */
using System.Buffers.Binary;
using System.Text;
using ChromaRoll.Engine.Audio;

namespace ChromaRoll.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void ToWav_WritesAMono16BitRiffFile()
    {
        var clip = AudioClip.FromPcm16("Steps", 22050, [0, 16384, -32768, 32767]);

        var wav = clip.ToWav();

        // A 44-byte header plus four samples of two bytes makes 52. The RIFF size leaves out its
        // own first 8 bytes, so it reads 44.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        short[] pcm = [0, 0, 0, 0];
        // Both extremes must survive the trip through float unchanged, although the 16-bit range
        // is not symmetric.
        clip.CopyToPcm16(pcm);
        Assert.Equal(new short[] { 0, 16384, -32768, 32767 }, pcm);
        // Sample data starts at byte 44, so byte 46 holds the second sample.
        Assert.Equal(16384, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(46)));
    }

    [Fact]
    public void Pcm16_ClipsOutOfRangeSamples()
    {
        var clip = new AudioClip("Loud", 44100, [2f, -2f]);
        var pcm = new short[2];

        clip.CopyToPcm16(pcm);

        // Samples beyond full scale saturate; a plain cast could wrap round and flip their sign.
        Assert.Equal(new short[] { short.MaxValue, short.MinValue }, pcm);
        Assert.Equal(2.0 / 44100, clip.Duration, 9);
    }

    [Fact]
    public void BadClips_AreRejected()
    {
        Assert.Throws<ArgumentException>(() => new AudioClip("Empty", 44100, []));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("Slow", 100, [0f]));
        // ThrowsAny also accepts derived exceptions, whereas Throws demands the exact type.
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("", 44100, [0f]));
        Assert.Throws<ArgumentException>(() => new AudioClip("Short", 44100, [0f, 0f]).CopyToPcm16(new short[1]));
    }
}
