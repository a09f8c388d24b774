using System.Security.Cryptography;
using System.Text;

namespace Norvale;

/// <summary>The auth code of the login and cancel requests: the time server's answer, enciphered.</summary>
public static class Crypto
{
    /// <summary>
    /// AES-256-CBC with PKCS#7 over the stamp's UTF-8 bytes, in Base64. Without a stamp the code is "null"; an
    /// empty stamp cannot be enciphered and is sent the same way, which the server refuses like any bad code.
    /// </summary>
    public static string CreateAuthCode(string? timeStemp, string auth_key, string auth_iv)
    {
        byte[] key = Convert.FromBase64String(auth_key);
        byte[] iv = Convert.FromBase64String(auth_iv);
        if (string.IsNullOrEmpty(timeStemp)) return "null";
        return Convert.ToBase64String(EncryptStringToBytes_Aes(timeStemp, key, iv));
    }

    public static byte[] EncryptStringToBytes_Aes(string plainText, byte[] Key, byte[] IV)
    {
        if (string.IsNullOrEmpty(plainText)) throw new ArgumentNullException(nameof(plainText));
        if (Key == null || Key.Length == 0) throw new ArgumentNullException(nameof(Key));
        if (IV == null || IV.Length == 0) throw new ArgumentNullException(nameof(IV));
        using var aes = Aes.Create();
        aes.Key = Key;
        return aes.EncryptCbc(new UTF8Encoding(false).GetBytes(plainText), IV, PaddingMode.PKCS7);
    }
}
