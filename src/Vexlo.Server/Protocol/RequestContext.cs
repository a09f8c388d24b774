/*
 * Carries one request's form, time and address, with readers that check a field as they fetch it.
 * Int builds on Text and Text on OptionalText; a failed check throws RequestRefused, so callers
 * get a usable value or none at all. The time is fixed at construction, so all work on the request
 * sees the same moment.
 */
using System.Globalization;
using Vexlo.Protocol;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Protocol;

/// <summary>Thrown by field readers; the request is answered with the carried result code.</summary>
public sealed class RequestRefused(ResultCode resultCode) : Exception
{
    public ResultCode ResultCode { get; } = resultCode;
}

/// <summary>One decoded client request.</summary>
public sealed class RequestContext(IReadOnlyDictionary<string, string> form, DateTimeOffset now, string address)
{
    public const int DefaultMaxLength = 256;

    public IReadOnlyDictionary<string, string> Form { get; } = form;
    public DateTimeOffset Now { get; } = now;
    public long NowMs => Now.ToUnixTimeMilliseconds();
    public long NowSeconds => Now.ToUnixTimeSeconds();
    public string Address { get; } = address;
    public string GameCode { get; set; } = "";
    public string Path { get; init; } = "";
    /// <summary>Set for requests that carried a valid login token.</summary>
    public AccountRow? Account { get; set; }

    public AccountRow RequireAccount() => Account ?? throw new RequestRefused(ResultCode.Failed_Auth);

    /// <summary>
    /// Refuses a missing field, but an empty one passes as "".
    /// </summary>
    public string Text(string name, int maxLength = DefaultMaxLength)
        => OptionalText(name, maxLength) ?? throw new RequestRefused(ResultCode.Failed_Param);

    public string? OptionalText(string name, int maxLength = DefaultMaxLength)
    {
        if (!Form.TryGetValue(name, out var value))
            return null;
        // Too long is refused even for an optional field, not treated as absent.
        if (value.Length > maxLength)
            throw new RequestRefused(ResultCode.Failed_Param);
        return value;
    }

    /// <summary>A 32-bit decimal integer: optional '-', digits only.</summary>
    public int Int(string name)
    {
        // 11 characters fit the longest value, "-2147483648".
        var text = Text(name, 11);
        // The character test alone would pass "1-2" or "2147483648"; TryParse refuses both.
        // Leading zeros are accepted: "007" is 7.
        if (text.Length == 0 || text[0] == '+' || text.Any(c => c != '-' && !char.IsAsciiDigit(c))
            || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            throw new RequestRefused(ResultCode.Failed_Param);
        return value;
    }
}
