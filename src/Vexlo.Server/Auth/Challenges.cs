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
/// issued recently and nobody has used. Issued challenges live in the store, so every instance
/// sharing it accepts each one exactly once.
/// </summary>
public sealed partial class Challenges
{
    readonly IGameStore _store;
    readonly TimeProvider _time;
    readonly byte[] _key;
    readonly byte[] _iv;
    readonly TimeSpan _lifetime;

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

    public async Task<string> IssueAsync()
    {
        var now = _time.GetUtcNow();
        var challenge = $"{now.ToUnixTimeSeconds()}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16))}";
        await _store.AddChallengeAsync(challenge, now.ToUnixTimeMilliseconds());
        return challenge;
    }

    /// <summary>True only for an auth code that deciphers to a live challenge; the challenge is used up.</summary>
    public async Task<bool> RedeemAsync(string authCode)
    {
        var challenge = Decipher(authCode);
        if (challenge is null)
            return false;
        var notBefore = _time.GetUtcNow() - _lifetime;
        return await _store.ConsumeChallengeAsync(challenge, notBefore.ToUnixTimeMilliseconds());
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
