/*
 * Converts 16-bit mono samples to a WAVE file in memory and back, at the one sample rate taken
 * from Dsp.Track. Encode lays down a fixed header and then the samples, and Decode accepts only
 * that layout, so the two must change together. A header field altered in Encode alone makes
 * Decode return null for the files Encode produces.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vexlo.SoundGen;

/// <summary>Canonical 44-byte-header RIFF/WAVE files: PCM, mono, 16-bit.</summary>
internal static class Wav
{
    public const int Rate = Dsp.Track.Rate;
    private const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<short> samples)
    {
        int dataSize = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        Ascii(span, 0, "RIFF");
        // The RIFF size leaves out the first eight bytes of the file: three samples give dataSize
        // 6, a file of 50 bytes and 42 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        Ascii(span, 8, "WAVE");
        Ascii(span, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);        // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);        // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Rate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);        // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);       // bits per sample
        Ascii(span, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], samples[i]);
        }
        return bytes;
    }

    /// <summary>Reads back a file in exactly the form <see cref="Encode"/> writes; anything else is refused.</summary>
    public static short[]? Decode(ReadOnlySpan<byte> bytes)
    {
        // The length test comes first because || stops at the first true operand, so the fixed
        // offsets below are read only when all 44 header bytes exist.
        if (bytes.Length < HeaderSize
            || !IsAscii(bytes, 0, "RIFF") || !IsAscii(bytes, 8, "WAVE")
            || !IsAscii(bytes, 12, "fmt ") || !IsAscii(bytes, 36, "data")
            || BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]) != bytes.Length - 8
            || BinaryPrimitives.ReadInt32LittleEndian(bytes[16..]) != 16
            || BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]) != 1
            || BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]) != 1
            || BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]) != Rate
            || BinaryPrimitives.ReadInt32LittleEndian(bytes[28..]) != Rate * 2
            || BinaryPrimitives.ReadInt16LittleEndian(bytes[32..]) != 2
            || BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]) != 16)
        {
            return null;
        }
        int dataSize = BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]);
        // The declared size must equal the byte count after the header, which rules out cut-off
        // data and negative sizes; an odd count would leave half a sample. A bare header passes
        // and gives an empty array.
        if (dataSize != bytes.Length - HeaderSize || dataSize % 2 != 0)
        {
            return null;
        }
        var samples = new short[dataSize / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(HeaderSize + i * 2)..]);
        }
        return samples;
    }

    private static void Ascii(Span<byte> span, int at, string tag) => Encoding.ASCII.GetBytes(tag, span[at..]);

    /// <summary>
    /// Relies on the caller for the bounds: at plus the tag length must lie within bytes.
    /// </summary>
    private static bool IsAscii(ReadOnlySpan<byte> bytes, int at, string tag)
    {
        for (int i = 0; i < tag.Length; i++)
        {
            if (bytes[at + i] != tag[i])
            {
                return false;
            }
        }
        return true;
    }
}
