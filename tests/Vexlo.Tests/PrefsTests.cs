/*
 * Tests Prefs, which keeps each value as encrypted text under a derived name, with a bare game
 * supplying the settings store. Several tests pass in their own MemorySettings, so they can
 * inspect or change raw entries without going through Prefs. Together they pin the stored format,
 * the conversions between types, and the rule that a value which cannot be used reads as the
 * caller's default.
 */
using Vexlo.Engine;

namespace Vexlo.Tests;

public class PrefsTests
{
    [Fact]
    public void StoredNameAndContentMatchAnIndependentComputation()
    {
        // computed outside this code base (PBKDF2-HMAC-SHA1, MD5, AES-256-CBC) from the shipped settings
        var store = new MemorySettings();
        // With tipsSeen false the bare game writes nothing of its own, which the single-entry
        // assertion relies on.
        using var host = TestGame.Bare(store, tipsSeen: false);
        Prefs.SetInt("key_gold_free", 1234);
        var (name, entry) = Assert.Single(store.Entries);
        // These literals pin the stored format: a change to the name or content derivation fails
        // here, and would also leave existing saves unreadable.
        Assert.Equal("005dff207728b85f7d740856be591e9c", name);
        Assert.False(entry.isInt);
        Assert.Equal("5HtuKwvrPv7OLcE6F3jhpyWxYPR/hPAUDtq0o++j28h5/x/6CjDaqrJdWOyq1GAX", entry.value);
        Assert.Equal("nSmRB2Kx7cc/eDDJmfJS9Q==", Prefs.SaltForKey);
        Assert.Equal(1234, Prefs.GetInt("key_gold_free", 0));
    }

    [Fact]
    public void TypedValuesRoundTrip()
    {
        using var host = TestGame.Bare(tipsSeen: false);
        Prefs.SetInt("i", -7);
        // 1L << 40 does not fit an int, so a narrowing on the way would show. The fractions below
        // are exact in binary and need no tolerance.
        Prefs.SetLong("l", 1L << 40);
        Prefs.SetFloat("f", 2.5f);
        Prefs.SetDouble("d", 0.125);
        Prefs.SetBool("b", true);
        Prefs.SetString("s", "한글 ✓");
        Assert.Equal(-7, Prefs.GetInt("i", 0));
        Assert.Equal(1L << 40, Prefs.GetLong("l", 0));
        Assert.Equal(2.5f, Prefs.GetFloat("f", 0));
        Assert.Equal(0.125, Prefs.GetDouble("d", 0));
        Assert.True(Prefs.GetBool("b", false));
        Assert.Equal("한글 ✓", Prefs.GetString("s", ""));
        Assert.Equal("True", Prefs.GetSecurityValue("b"));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData(" True ", true)]
    [InlineData("False", false)]
    [InlineData("1", null)]
    [InlineData("yes", null)]
    public void BoolsParseCaseInsensitivelyAndOtherTextGivesTheDefault(string stored, bool? expected)
    {
        using var host = TestGame.Bare(tipsSeen: false);
        Prefs.SetString("flag", stored);
        // Reading with both defaults tells a parsed value from a fallback: "1" gives true here and
        // false on the next line, while "False" gives false both times.
        Assert.Equal(expected ?? true, Prefs.GetBool("flag", true));
        Assert.Equal(expected ?? false, Prefs.GetBool("flag", false));
    }

    [Fact]
    public void MissingEmptyAndOutOfRangeValuesGiveTheDefault()
    {
        using var host = TestGame.Bare(tipsSeen: false);
        Assert.Equal(5, Prefs.GetInt("never", 5));
        Assert.Equal("dflt", Prefs.GetString("never", "dflt"));
        Prefs.SetString("empty", "");
        Assert.Equal("x", Prefs.GetString("empty", "x"));
        Prefs.SetLong("big", 1L << 33);
        // 1L << 33 is 8,589,934,592, above the int maximum. A plain cast would give 0, so -1 shows
        // that the default was used.
        Assert.Equal(-1, Prefs.GetInt("big", -1));
        Prefs.SetString("word", "abc");
        Assert.Equal(9, Prefs.GetInt("word", 9));
    }

    /// <summary>
    /// Each case pairs a reason, shown on failure, with a function from the stored text to its
    /// altered form. The first re-encrypts a changed value, so it decrypts well but disagrees with
    /// its digest; the third drops three bytes, leaving no whole number of 16-byte AES blocks. Some
    /// call Prefs, so they must run while a game is current.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Tampering => new()
    {
        { "digest no longer matches", stored => Prefs.Encrypt(Prefs.Decrypt(stored).Replace("42", "43")) },
        { "not Base64", _ => "%%%not base64%%%" },
        { "bad padding", stored => Convert.ToBase64String(Convert.FromBase64String(stored)[..^3]) },
        { "too short to hold a digest", _ => Prefs.Encrypt("short") },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void AnAlteredEntryReadsAsAbsentAndStaysInPlace(string why, Func<string, string> tamper)
    {
        var store = new MemorySettings();
        using var host = TestGame.Bare(store, tipsSeen: false);
        Prefs.SetInt("key_gold_free", 42);
        Assert.Equal(42, Prefs.GetInt("key_gold_free", -1));   // a value read before must not outlive its stored text
        var name = store.Entries.Keys.Single();
        var bad = tamper(store.GetString(name));
        store.SetString(name, bad);
        Assert.True(Prefs.GetInt("key_gold_free", -1) == -1, why);
        // A failed read must neither delete nor rewrite the entry.
        Assert.Equal(bad, store.GetString(name));
    }

    [Fact]
    public void KeysAreCaseSensitiveAndDeletionIsPerKeyOrTotal()
    {
        var store = new MemorySettings();
        using var host = TestGame.Bare(store, tipsSeen: false);
        Prefs.SetInt("key_A", 1);
        Prefs.SetInt("key_a", 2);
        Assert.Equal(2, store.Entries.Count);
        // Deleting a key that was never written must do nothing, and deleting key_A must leave
        // key_a alone.
        Prefs.DeleteKey("never_written");
        Prefs.DeleteKey("key_A");
        Assert.Equal(0, Prefs.GetInt("key_A", 0));
        Assert.Equal(2, Prefs.GetInt("key_a", 0));
        store.SetInt("key_weekScore_20001", 3); // a plain entry written past the store
        // DeleteAll empties the whole store, including the plain entry that Prefs did not write.
        Prefs.DeleteAll();
        Assert.Empty(store.Entries);
    }
}
