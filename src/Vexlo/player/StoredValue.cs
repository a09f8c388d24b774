using System.Globalization;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// One value the game keeps on the device: its key text, its type and the value an absent entry reads as. Values
/// live in the secured store of the game that reads them (<see cref="Prefs"/>); the key is the stored name's source
/// and never changes, or the player's data is lost. A value that travels in the cloud save also says how its text
/// is written there (always in the invariant culture) and how a downloaded text is applied.
/// </summary>
public abstract class StoredValue(string key)
{
    public string Key { get; } = key;

    /// <summary>Whether the store holds a readable entry under this key.</summary>
    public bool IsSet => Prefs.GetSecurityValue(Key).Length > 0;

    public void Delete() => Prefs.DeleteKey(Key);

    /// <summary>The value as the cloud save carries it.</summary>
    public abstract string CloudText();

    /// <summary>Applies a downloaded text; a text that does not have the value's form is left out.</summary>
    public abstract void ApplyCloudText(string text);

    public override string ToString() => Key;

    public static bool TryInt(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Any casing of "true" is true, anything else false: the forms older clients sent.</summary>
    public static bool ParseBool(string text) => string.Equals(text.Trim(), "true", StringComparison.OrdinalIgnoreCase);

    public static string BoolText(bool value) => value ? "True" : "False";
}

public sealed class StoredInt(string key, int fallback) : StoredValue(key)
{
    public int Default => fallback;

    /// <summary>What an upload sends for an absent entry, where it has always differed from <see cref="Default"/>.</summary>
    public int? AbsentInCloud { get; init; }

    public int Get() => Prefs.GetInt(Key, fallback);
    public void Set(int value) => Prefs.SetInt(Key, value);

    /// <summary>Adds to the stored value and returns the sum.</summary>
    public int Add(int amount)
    {
        int sum = Get() + amount;
        Set(sum);
        return sum;
    }

    public override string CloudText() => Prefs.GetInt(Key, AbsentInCloud ?? fallback).ToString(CultureInfo.InvariantCulture);

    public override void ApplyCloudText(string text)
    {
        if (TryInt(text, out int n)) Set(n);
    }
}

public sealed class StoredLong(string key, long fallback) : StoredValue(key)
{
    public long Get() => Prefs.GetLong(Key, fallback);
    public void Set(long value) => Prefs.SetLong(Key, value);
    public override string CloudText() => Get().ToString(CultureInfo.InvariantCulture);

    public override void ApplyCloudText(string text)
    {
        if (long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n)) Set(n);
    }
}

public sealed class StoredFloat(string key, float fallback) : StoredValue(key)
{
    public float Get() => Prefs.GetFloat(Key, fallback);
    public void Set(float value) => Prefs.SetFloat(Key, value);
    public override string CloudText() => Get().ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The invariant form, else the form an older client wrote in its culture.</summary>
    public override void ApplyCloudText(string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
            || float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out f))
            Set(f);
    }
}

public sealed class StoredBool(string key, bool fallback) : StoredValue(key)
{
    public bool Default => fallback;
    public bool Get() => Prefs.GetBool(Key, fallback);
    public void Set(bool value) => Prefs.SetBool(Key, value);

    /// <summary>Sets the flag; false when it was set already.</summary>
    public bool SetOnce()
    {
        if (Get()) return false;
        Set(true);
        return true;
    }

    public override string CloudText() => BoolText(Get());
    public override void ApplyCloudText(string text) => Set(ParseBool(text));
}

public class StoredText(string key, string fallback) : StoredValue(key)
{
    public string Default => fallback;
    public string Get() => Prefs.GetString(Key, fallback);
    public void Set(string value) => Prefs.SetString(Key, value);
    public override string CloudText() => Get();
    public override void ApplyCloudText(string text) => Set(text);
}

/// <summary>A set of names kept as one comma-separated text, in the order they were added. A download adds the
/// names it carries and never takes one away, so what one device has marked stays marked on every device.</summary>
public sealed class StoredNameSet(string key) : StoredValue(key)
{
    public IReadOnlyList<string> Get() =>
        Prefs.GetString(Key, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public bool Contains(string name) => Get().Contains(name, StringComparer.Ordinal);

    /// <summary>Adds a name; false when it was there already.</summary>
    public bool Add(string name)
    {
        var names = Get();
        if (names.Contains(name, StringComparer.Ordinal)) return false;
        Prefs.SetString(Key, string.Join(",", names.Append(name)));
        return true;
    }

    public override string CloudText() => Prefs.GetString(Key, "");

    public override void ApplyCloudText(string text)
    {
        foreach (var name in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (IsName(name)) Add(name);
    }

    static bool IsName(string name) => name.Length <= 40 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}

/// <summary>A moment kept as "yyyy-MM-dd HH:mm:ss" local time in the invariant culture; a text of another form
/// (an older client's culture) is rewritten to it on its way to and from the cloud save.</summary>
public sealed class StoredStamp(string key, string fallback) : StoredText(key, fallback)
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public override string CloudText() => Read(Get()) is { } t ? t.ToString(Format, CultureInfo.InvariantCulture) : Default;

    public override void ApplyCloudText(string text)
    {
        if (Read(text) is { } t) Set(t.ToString(Format, CultureInfo.InvariantCulture));
    }

    static DateTime? Read(string text)
    {
        if (DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out t)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out t))
            return t;
        return null;
    }
}

/// <summary>A number kept in the game's plain settings rather than the secured store (the weekly stars of the
/// stages past the table have always been kept so).</summary>
public sealed class PlainStoredInt(string key, int fallback)
{
    public string Key { get; } = key;
    public int Get() => Game.Current.Settings.GetInt(Key, fallback);
    public void Set(int value) => Game.Current.Settings.SetInt(Key, value);
    public override string ToString() => Key;
}

/// <summary>A family of stored values of one form, one per index (a stage, a day, a costume type).</summary>
public sealed class StoredFamily<TIndex, TValue>(Func<TIndex, TValue> make)
{
    public TValue this[TIndex index] => make(index);
}
