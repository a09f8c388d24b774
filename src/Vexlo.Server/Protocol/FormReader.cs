/*
 * Cuts the body at each '&', then each pair at its first '=', and decodes both halves into a
 * dictionary with case-sensitive names. TryParse stops at the first malformed pair and returns
 * false; fields may then already hold earlier pairs, so callers must go by the return value. An
 * empty body is a valid form without fields.
 */
using System.Text;

namespace Vexlo.Server.Protocol;

/// <summary>
/// Strict reader of application/x-www-form-urlencoded bodies: valid UTF-8 only, well-formed
/// percent escapes, no repeated field names. Anything else is not a form.
/// </summary>
public static class FormReader
{
    /// <summary>
    /// Makes GetString throw on invalid bytes, where the default decoder would put in replacement
    /// characters.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static bool TryParse(ReadOnlySpan<byte> body, out Dictionary<string, string> fields)
    {
        fields = new Dictionary<string, string>(StringComparer.Ordinal);
        if (body.IsEmpty)
            return true;
        // Decoding never lengthens its input, so one buffer of the body's size serves every name
        // and value in turn.
        var buffer = new byte[body.Length];
        while (!body.IsEmpty)
        {
            int amp = body.IndexOf((byte)'&');
            var pair = amp < 0 ? body : body[..amp];
            body = amp < 0 ? [] : body[(amp + 1)..];
            if (pair.IsEmpty)
                continue;
            int eq = pair.IndexOf((byte)'=');
            // Refuses "x" (-1) and "=x" (0); "x=" passes with an empty value, and "a=b=c" gives a
            // the value "b=c".
            if (eq <= 0)
                return false;
            if (!TryDecode(pair[..eq], buffer, out var name) || !TryDecode(pair[(eq + 1)..], buffer, out var value))
                return false;
            // Names are compared after decoding, so "a=1&%61=2" counts as a repeat.
            if (!fields.TryAdd(name, value))
                return false;
        }
        return true;
    }

    static bool TryDecode(ReadOnlySpan<byte> src, byte[] buffer, out string text)
    {
        text = "";
        int n = 0;
        for (int i = 0; i < src.Length; i++)
        {
            byte b = src[i];
            if (b == (byte)'+')
                buffer[n++] = (byte)' ';
            else if (b == (byte)'%')
            {
                if (i + 2 >= src.Length)
                    return false;
                int hi = Hex(src[i + 1]), lo = Hex(src[i + 2]);
                if (hi < 0 || lo < 0)
                    return false;
                // "%C3" gives 12 * 16 + 3 = 195. Bytes are gathered first and decoded together,
                // since one character may span several escapes.
                buffer[n++] = (byte)(hi * 16 + lo);
                i += 2;
            }
            else
                buffer[n++] = b;
        }
        try
        {
            text = StrictUtf8.GetString(buffer, 0, n);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        return true;
    }

    static int Hex(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };
}
