using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Options;
using Vexlo.Server.Hosting;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Auth;

/// <summary>
/// One-time login challenges. The time server hands out "seconds.nonce"; the client enciphers it
/// with the shared key and IV; a login or cancel is accepted only with a challenge this server
/// issued recently and nobody has used. The nonce carries the milliseconds of its issue, random bits and a tag
/// made with a key kept in the store, so handing one out writes nothing: only a store sharing that key could
/// have issued it. Used challenges are recorded in the store, so every instance sharing it accepts each one
/// exactly once.
/// </summary>
public sealed partial class Challenges
{
    /// <summary>A challenge that passed its checks, with the time it was issued.</summary>
    public sealed record Ticket(string Challenge, long IssuedMs);

    readonly IGameStore _store;
    readonly TimeProvider _time;
    readonly byte[] _key;
    readonly byte[] _iv;
    readonly TimeSpan _lifetime;
    byte[]? _tagKey;

    /// <summary>How far ahead of this server's clock a challenge may seem to be issued (another instance's clock,
    /// a clock stepped back).</summary>
    public static readonly TimeSpan Ahead = TimeSpan.FromMinutes(1);

    const string TagKeyName = "challenge_key";

    public Challenges(IGameStore store, TimeProvider time, IOptions<VexloOptions> options)
    {
        _store = store;
        _time = time;
        var o = options.Value;
        _key = DecodeKey(o.AuthKey, 32, nameof(o.AuthKey));
        _iv = DecodeKey(o.AuthIv, 16, nameof(o.AuthIv));
        _lifetime = TimeSpan.FromSeconds(o.ChallengeLifetimeSeconds);
    }

    static byte[] DecodeKey(string text, int length, string name)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new InvalidOperationException($"Vexlo:{name} is not Base64 text");
        }
        if (bytes.Length != length)
            throw new InvalidOperationException($"Vexlo:{name} must hold {length} bytes");
        return bytes;
    }

    [GeneratedRegex("^[0-9]{1,12}\\.[0-9a-f]{32}\\z")]
    private static partial Regex ChallengeShape();

    async ValueTask<byte[]> TagKeyAsync()
    {
        if (Volatile.Read(ref _tagKey) is { } key)
            return key;
        // Every instance of the store takes the first key recorded.
        var stored = await _store.GetOrAddMetaAsync(TagKeyName, Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
        key = Convert.FromBase64String(stored);
        Volatile.Write(ref _tagKey, key);
        return key;
    }

    // The nonce's 16 bytes: the milliseconds within the second (2), random (6), then the first 8 bytes of
    // HMAC-SHA256 over the seconds and those 8 bytes.
    static void Tag(byte[] key, long seconds, ReadOnlySpan<byte> body, Span<byte> tag)
    {
        Span<byte> message = stackalloc byte[16];
        System.Buffers.Binary.BinaryPrimitives.WriteInt64BigEndian(message, seconds);
        body.CopyTo(message[8..]);
        Span<byte> mac = stackalloc byte[32];
        HMACSHA256.HashData(key, message, mac);
        mac[..8].CopyTo(tag);
    }

    public async Task<string> IssueAsync()
    {
        var key = await TagKeyAsync();
        long ms = _time.GetUtcNow().ToUnixTimeMilliseconds();
        long seconds = Math.DivRem(ms, 1000, out long within);
        Span<byte> nonce = stackalloc byte[16];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(nonce, (ushort)within);
        RandomNumberGenerator.Fill(nonce[2..8]);
        Tag(key, seconds, nonce[..8], nonce[8..]);
        return $"{seconds}.{Convert.ToHexStringLower(nonce)}";
    }

    /// <summary>True only for an auth code that deciphers to a live challenge; the challenge is used up.</summary>
    public async Task<bool> RedeemAsync(string authCode)
        => await CheckAsync(authCode) is { } ticket && await UseAsync(ticket);

    /// <summary>Uses up a checked challenge; false when someone used it first.</summary>
    public Task<bool> UseAsync(Ticket ticket) => _store.UseChallengeAsync(ticket.Challenge, ticket.IssuedMs);

    /// <summary>The challenge an auth code deciphers to when this server issued it and it is live, not yet used up
    /// (that takes <see cref="UseAsync"/> or a token issued with it); null otherwise.</summary>
    public async Task<Ticket?> CheckAsync(string authCode)
    {
        var challenge = Decipher(authCode);
        if (challenge is null)
            return null;
        var key = await TagKeyAsync();
        int dot = challenge.IndexOf('.');
        long seconds = long.Parse(challenge.AsSpan(0, dot), System.Globalization.CultureInfo.InvariantCulture);
        Span<byte> nonce = stackalloc byte[16];
        Convert.FromHexString(challenge.AsSpan(dot + 1), nonce, out _, out _);
        Span<byte> tag = stackalloc byte[8];
        Tag(key, seconds, nonce[..8], tag);
        int within = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(nonce);
        if (!CryptographicOperations.FixedTimeEquals(tag, nonce[8..]) || within > 999)
            return null;
        long issuedMs = seconds * 1000 + within;
        var now = _time.GetUtcNow();
        if (issuedMs < (now - _lifetime).ToUnixTimeMilliseconds() || issuedMs > (now + Ahead).ToUnixTimeMilliseconds())
            return null;
        // used up by its value, not by how it was written: "0" + a stamp is the same challenge
        var canonical = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{seconds}.{Convert.ToHexStringLower(nonce)}");
        return new Ticket(canonical, issuedMs);
    }

    string? Decipher(string authCode)
    {
        if (authCode.Length is 0 or > 256 || authCode == "null")
            return null;
        byte[] cipher;
        try
        {
            cipher = Convert.FromBase64String(authCode);
        }
        catch (FormatException)
        {
            return null;
        }
        if (cipher.Length == 0 || cipher.Length % 16 != 0)
            return null;
        try
        {
            using var aes = Aes.Create();
            aes.Key = _key;
            var plain = aes.DecryptCbc(cipher, _iv, PaddingMode.PKCS7);
            var text = new UTF8Encoding(false, true).GetString(plain);
            return ChallengeShape().IsMatch(text) ? text : null;
        }
        catch (Exception e) when (e is CryptographicException or DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>What the game client sends: the challenge enciphered with AES-256-CBC/PKCS#7, in Base64.</summary>
    public static string Encipher(string challenge, string keyBase64, string ivBase64)
    {
        using var aes = Aes.Create();
        aes.Key = Convert.FromBase64String(keyBase64);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(challenge), Convert.FromBase64String(ivBase64), PaddingMode.PKCS7));
    }
}
