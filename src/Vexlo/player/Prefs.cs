using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// The secured preference store. Stored names are MD5 digests of the caller's key plus a derived salt; stored
/// contents are the value with its MD5 digest appended, enciphered with AES-256-CBC and written as Base64.
/// A value whose digest does not match, or that does not decode, reads as absent.
/// </summary>
public static class Prefs
{
    const int keySize = 256;
    const int blockSize = 128;
    const int _hashLen = 32;

    /// <summary>The name salt and cipher key of one game, derived once from its configuration, and what it has
    /// looked up with them.</summary>
    sealed class Keys
    {
        public readonly string SaltForKey;
        public readonly byte[] Key;
        public readonly byte[] IV;

        public Keys()
        {
            var salt = Convert.FromBase64String(GameConfig.Require("Prefs:Salt"));
            if (salt.Length != 8) throw new InvalidOperationException("Prefs:Salt must be 8 bytes (Base64).");
            var keyPassword = GameConfig.Require("Prefs:KeyPassword");
            var cipherPassword = GameConfig.Require("Prefs:CipherPassword");
            SaltForKey = Convert.ToBase64String(Rfc2898DeriveBytes.Pbkdf2(keyPassword, salt, 1000, HashAlgorithmName.SHA1, blockSize / 8));
            var stream = Rfc2898DeriveBytes.Pbkdf2(cipherPassword, salt, 1000, HashAlgorithmName.SHA1, keySize / 8 + blockSize / 8);
            Key = stream[..(keySize / 8)];
            IV = stream[(keySize / 8)..];
        }

        // A key's stored name, and the last stored text read under each name with what it decoded to. The
        // decoding depends on nothing but the text, so a read whose stored text is unchanged reuses it: the
        // screens that look at a value every second then hash and decipher nothing.
        public readonly Dictionary<string, string> Names = new(StringComparer.Ordinal);
        public readonly Dictionary<string, (string Stored, string Value)> Decoded = new(StringComparer.Ordinal);
    }

    static Keys Derived => Game.Current.State(_ => new Keys());

    static IStoredSettings Store => Game.Current.Settings;

    /// <summary>The derived key-name salt (exposed for support tools that locate entries).</summary>
    internal static string SaltForKey => Derived.SaltForKey;

    public static void SetInt(string key, int value) => SetSecurityValue(key, value.ToString(CultureInfo.CurrentCulture));
    public static void SetLong(string key, long value) => SetSecurityValue(key, value.ToString(CultureInfo.CurrentCulture));
    public static void SetFloat(string key, float value) => SetSecurityValue(key, value.ToString(CultureInfo.CurrentCulture));
    public static void SetDouble(string key, double value) => SetSecurityValue(key, value.ToString(CultureInfo.CurrentCulture));
    public static void SetBool(string key, bool value) => SetSecurityValue(key, value ? "True" : "False");
    public static void SetString(string key, string value) => SetSecurityValue(key, value);

    public static int GetInt(string key, int defaultValue)
    {
        var s = GetSecurityValue(key);
        return s.Length > 0 && int.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
    }

    public static long GetLong(string key, long defaultValue)
    {
        var s = GetSecurityValue(key);
        return s.Length > 0 && long.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue)
    {
        var s = GetSecurityValue(key);
        return s.Length > 0 && float.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
    }

    public static double GetDouble(string key, double defaultValue)
    {
        var s = GetSecurityValue(key);
        return s.Length > 0 && double.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
    }

    public static bool GetBool(string key, bool defaultValue)
    {
        var s = GetSecurityValue(key);
        return s.Length > 0 && bool.TryParse(s, out var v) ? v : defaultValue;
    }

    public static string GetString(string key, string defaultValue)
    {
        var s = GetSecurityValue(key);
        return s.Length > 0 ? s : defaultValue;
    }

    public static void DeleteKey(string key) => Store.DeleteKey(NameOf(key));

    static string NameOf(string key)
    {
        var names = Derived.Names;
        if (!names.TryGetValue(key, out var name)) names[key] = name = MakeHash(key + SaltForKey);
        return name;
    }

    /// <summary>Clears the whole facility, including entries written by others.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    public static void SetSecurityValue(string key, string value)
    {
        var plain = value + MakeHash(value);
        Store.SetString(NameOf(key), Encrypt(plain));
    }

    public static string GetSecurityValue(string key)
    {
        var name = NameOf(key);
        var stored = Store.GetString(name, "");
        if (stored.Length == 0) return "";
        var decoded = Derived.Decoded;
        if (decoded.TryGetValue(name, out var last) && string.Equals(last.Stored, stored, StringComparison.Ordinal)) return last.Value;
        var value = Decode(stored);
        decoded[name] = (stored, value);
        return value;
    }

    static string Decode(string stored)
    {
        string text;
        try
        {
            text = Decrypt(stored);
        }
        catch (FormatException)
        {
            return ""; // not Base64
        }
        catch (CryptographicException)
        {
            return ""; // not a whole, validly padded cipher text
        }
        if (text.Length < _hashLen) return "";
        var body = text[..^_hashLen];
        var digest = text[^_hashLen..];
        return string.Equals(MakeHash(body), digest, StringComparison.Ordinal) ? body : "";
    }

    public static string MakeHash(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    static Aes NewAes()
    {
        var aes = Aes.Create();
        aes.KeySize = keySize;
        aes.BlockSize = blockSize;
        aes.Key = Derived.Key;
        aes.IV = Derived.IV;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }

    public static byte[] Encrypt(byte[] data)
    {
        using var aes = NewAes();
        return aes.EncryptCbc(data, Derived.IV, PaddingMode.PKCS7);
    }

    public static byte[] Decrypt(byte[] data)
    {
        using var aes = NewAes();
        return aes.DecryptCbc(data, Derived.IV, PaddingMode.PKCS7);
    }

    public static string Encrypt(string text) => Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(text)));

    public static string Decrypt(string text) => Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(text)));
}
