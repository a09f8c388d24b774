/*
 * Checks the WAV encoder and decoder against each other and against fixed header offsets. One
 * small sample array is encoded afresh in each test, so a test may patch or cut its own bytes.
 * Decode is expected to return null, not throw, for a format or length it does not accept.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vexlo.SoundGen.Tests;

public class WavTests
{
    /// <summary>
    /// Six samples make 12 data bytes, hence a RIFF size of 36 + 12 = 48 and a file of 44 + 12 = 56
    /// bytes. Both short limits are included because their magnitudes differ.
    /// </summary>
    private static readonly short[] sSamples = [0, 1, -1, short.MaxValue, short.MinValue, 1234];

    [Theory]
    [InlineData(0, "RIFF")]
    [InlineData(8, "WAVE")]
    [InlineData(12, "fmt ")]
    [InlineData(36, "data")]
    public void ChunkTagsAreInPlace(int offset, string tag)
    {
        byte[] bytes = Wav.Encode(sSamples);
        Assert.Equal(tag, Encoding.ASCII.GetString(bytes, offset, 4));
    }

    [Theory]
    [InlineData(4, 4, 36 + 12)]   // RIFF size: file length less 8
    [InlineData(16, 4, 16)]       // fmt chunk size
    [InlineData(20, 2, 1)]        // PCM
    [InlineData(22, 2, 1)]        // mono
    [InlineData(24, 4, 44100)]    // sample rate
    [InlineData(28, 4, 88200)]    // bytes per second
    [InlineData(32, 2, 2)]        // bytes per frame
    [InlineData(34, 2, 16)]       // bits per sample
    [InlineData(40, 4, 12)]       // data size
    public void HeaderFieldsDescribe16BitMono(int offset, int width, int expected)
    {
        byte[] bytes = Wav.Encode(sSamples);
        // Header fields are little-endian, two or four bytes wide; reading a two-byte field as
        // four would mix in its neighbour.
        int value = width == 2
            ? BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(offset))
            : BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(offset));
        Assert.Equal(expected, value);
        Assert.Equal(44 + sSamples.Length * 2, bytes.Length);
    }

    [Fact]
    public void SamplesRoundTripIncludingTheExtremes()
    {
        Assert.Equal(sSamples, Wav.Decode(Wav.Encode(sSamples)));
    }

    [Theory]
    [InlineData(22, 2)]     // stereo
    [InlineData(24, 48000)] // another rate
    [InlineData(34, 8)]     // 8-bit
    public void DecodeRefusesOtherFormats(int offset, int value)
    {
        byte[] bytes = Wav.Encode(sSamples);
        // Only the sample rate is four bytes wide. Writing four bytes at 22 or 34 would also
        // overwrite the following field, and the refusal could then have another cause.
        if (offset == 24)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(offset), value);
        }
        else
        {
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(offset), (short)value);
        }
        Assert.Null(Wav.Decode(bytes));
    }

    [Fact]
    public void DecodeRefusesATruncatedFile()
    {
        byte[] bytes = Wav.Encode(sSamples);
        // Dropping 2 bytes removes one whole sample, so the header still promises 12 data bytes
        // where 10 remain.
        Assert.Null(Wav.Decode(bytes.AsSpan(0, bytes.Length - 2)));
    }
}
