/*
 * Translates the client keys between the device's preferences and the text kept on the server.
 * GetClientData takes a position in gamekeys and builds the text to upload; SetClientData takes a
 * key with its downloaded text and writes the preferences. Both handle the composite keys in a
 * switch first and leave the rest to PlainKeys, whose kind picks the format. A key added to
 * gamekeys therefore needs a switch case or a PlainKeys entry. Numbers and dates are written in
 * the invariant culture, so they read back alike under any device language.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Vexlo;

/// <summary>The client keys: what each uploads from the device and how a downloaded value is applied.</summary>
public partial class GameServerManager
{
    /// <summary>The client keys, in upload order.</summary>
    public readonly string[] gamekeys =
    [
        "key_gold_server", "key_first_gold_reward", "key_stage_clear_gauge", "key_undobuycount", "key_slotbuycount",
        "key_daliy_quest_count", "key_daliy_quest_reset_date", "key_daliy_quest_all_clear_reward", "key_daliy_quest_all_clear",
        "key_daliy_quest_clear_hidden", "key_daliy_quest_clear_time", "key_daliy_quest_clear_move", "key_time_gold_reward_date",
        "key_week_rank_round", "key_week_rank_reward", "key_stage_number", "key_nickname", "key_costumeBuy",
        "key_nickname_change_free", "key_rank_nickname", "key_infinite_rank_round", "key_infinite_rank_reward",
        "key_infinite_high_score", "key_open_stage_count", "key_daily_reward_date", "key_daily_reward_count",
        "key_daily_reward_get_server", "key_last_save",
    ];

    /// <summary>
    /// Picks the format on upload and the parser on download. Text has no arm of its own and takes
    /// the default one in both switches, as would a new member without an arm.
    /// </summary>
    enum Kind { Int, Bool, Text, Float, DateTime }

    /// <summary>
    /// Must itself have the form of DateTimeFormat, because an upload sends it as it stands when
    /// the stored date cannot be read.
    /// </summary>
    const string DefaultDateTime = "2023-01-01 00:00:00";
    const string DateTimeFormat = "yyyy-MM-dd HH:mm:ss";
    /// <summary>
    /// Shared by upload and download: a downloaded text with another number of flags is skipped
    /// whole.
    /// </summary>
    const int DailyRewardDays = 7;

    /// <summary>The plain keys: their kind and the default of an absent value.</summary>
    static readonly Dictionary<string, (Kind kind, string fallback)> PlainKeys = new()
    {
        ["key_first_gold_reward"] = (Kind.Bool, "False"),
        ["key_stage_clear_gauge"] = (Kind.Float, "0"),
        ["key_undobuycount"] = (Kind.Int, "0"),
        ["key_slotbuycount"] = (Kind.Int, "0"),
        ["key_daliy_quest_count"] = (Kind.Int, "0"),
        ["key_daliy_quest_reset_date"] = (Kind.Text, "2023-01-01"),
        ["key_daliy_quest_all_clear_reward"] = (Kind.Bool, "False"),
        ["key_daliy_quest_all_clear"] = (Kind.Text, "false,false,false"),
        ["key_daliy_quest_clear_hidden"] = (Kind.Bool, "False"),
        ["key_daliy_quest_clear_time"] = (Kind.Bool, "False"),
        ["key_daliy_quest_clear_move"] = (Kind.Bool, "False"),
        ["key_time_gold_reward_date"] = (Kind.DateTime, DefaultDateTime),
        ["key_week_rank_round"] = (Kind.Int, "1"),
        ["key_week_rank_reward"] = (Kind.Bool, "False"),
        ["key_stage_number"] = (Kind.Int, "1"),
        ["key_nickname"] = (Kind.Text, ""),
        ["key_nickname_change_free"] = (Kind.Bool, "True"),
        ["key_rank_nickname"] = (Kind.Text, ""),
        // read with 1 where it is used, so it travels as 1 too
        ["key_infinite_rank_round"] = (Kind.Int, "1"),
        ["key_infinite_rank_reward"] = (Kind.Bool, "False"),
        ["key_infinite_high_score"] = (Kind.Int, "0"),
        ["key_open_stage_count"] = (Kind.Int, "0"),
        ["key_daily_reward_date"] = (Kind.DateTime, DefaultDateTime),
        ["key_daily_reward_count"] = (Kind.Int, "1"),
    };

    /// <summary>
    /// The uploaded text of the key at that index. Gold, costumes and the daily flags are built from the values
    /// the game plays with, as their own savers build them, so an upload never sends a stale copy.
    /// </summary>
    public string GetClientData(int index)
    {
        // An index outside the list gives an empty text, not an exception.
        if (index < 0 || index >= gamekeys.Length) return "";
        var key = gamekeys[index];
        switch (key)
        {
            case "key_gold_server":
                // Paid comes first and free second, the order SetClientData reads: 120 paid and 30
                // free give "120,30".
                return string.Format(CultureInfo.InvariantCulture, "{0},{1}", Prefs.GetInt("key_gold_paid", 0), Prefs.GetInt("key_gold_free", 0));
            case "key_costumeBuy":
                return CostumeText();
            case "key_daily_reward_get_server":
                // The position in the text is the day's index, 0 to 6; with only the first reward
                // taken the text is "True" followed by six "False".
                return string.Join(",", Enumerable.Range(0, DailyRewardDays).Select(i => Prefs.GetBool("key_daily_reward_get_" + i, false) ? "True" : "False"));
            case KeyLastSave:
                return LocalSaveStamp().ToString(CultureInfo.InvariantCulture);
            case "key_rank_nickname":
                return Prefs.GetString(key, Prefs.GetString("key_nickname", ""));
        }
        // The indexer throws for a key that has neither a case above nor an entry in the table.
        var (kind, fallback) = PlainKeys[key];
        // Values are normalised on the way out: a date stored in another readable form leaves in
        // DateTimeFormat, and "R" keeps a float exact when read back. A true default must be
        // spelled "True" in the table, and a float's default is the 0 given here.
        return kind switch
        {
            Kind.Int => Prefs.GetInt(key, int.Parse(fallback, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture),
            Kind.Bool => Prefs.GetBool(key, fallback == "True") ? "True" : "False",
            Kind.Float => Prefs.GetFloat(key, 0).ToString("R", CultureInfo.InvariantCulture),
            Kind.DateTime => ReadDateTime(Prefs.GetString(key, fallback)) is { } t ? t.ToString(DateTimeFormat, CultureInfo.InvariantCulture) : fallback,
            _ => Prefs.GetString(key, fallback),
        };
    }

    /// <summary>
    /// Applies one downloaded value. A value that does not have the form of its key is skipped, and so is a key
    /// of no use here. A costume text may only name the configured items; a daily-reward text has seven flags.
    /// </summary>
    public void SetClientData(string gameKey, string gameData)
    {
        // Every "#" is removed before any parsing, so free text such as a nickname loses it too.
        var text = gameData.Replace("#", "", StringComparison.Ordinal);
        switch (gameKey)
        {
            case "key_gold_server":
            {
                var parts = text.Split(',');
                // Both amounts must parse before either is stored, so a malformed text leaves both
                // balances untouched.
                if (parts.Length == 2 && TryInt(parts[0], out int paid) && TryInt(parts[1], out int free))
                {
                    Prefs.SetInt("key_gold_paid", paid);
                    Prefs.SetInt("key_gold_free", free);
                }
                return;
            }
            case "key_costumeBuy":
                // Each entry stands alone: a bad one is passed over, the others still apply, and
                // items the text leaves out keep their flags.
                foreach (var entry in text.Split(','))
                {
                    var parts = entry.Split('@');
                    if (parts.Length != 2 || !IsCostumeKey(parts[0])) continue;
                    // A base costume stays owned even when the text says False. The added "@" ends
                    // the item number, so item 1 is not found inside item 10.
                    bool owned = Strings.baseCostume.Contains(parts[0] + "@", StringComparison.Ordinal) || ParseBool(parts[1]);
                    Prefs.SetBool(parts[0], owned);
                }
                return;
            case "key_daily_reward_get_server":
            {
                var flags = text.Split(',');
                if (flags.Length != DailyRewardDays) return;
                for (int i = 0; i < flags.Length; i++) Prefs.SetBool("key_daily_reward_get_" + i, ParseBool(flags[i]));
                return;
            }
            case KeyLastSave:
                // The stamp only moves forward: with 500 on the device, 400 changes nothing, while
                // 600 replaces it if IsKnownStamp accepts it.
                if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long server)
                    && IsKnownStamp(server) && LocalSaveStamp() < server)
                    Prefs.SetLong(KeyLastSave, server);
                return;
        }
        if (!PlainKeys.TryGetValue(gameKey, out var shape)) return;
        switch (shape.kind)
        {
            case Kind.Int:
                if (TryInt(text, out int n)) Prefs.SetInt(gameKey, n);
                break;
            case Kind.Bool:
                // A flag has no rejected form: any text but "true", in either case, stores false,
                // even an empty one.
                Prefs.SetBool(gameKey, ParseBool(text));
                break;
            case Kind.Float:
                // The invariant form goes first, so "0.5" means the same everywhere; "0,5" fails
                // there and is read only where the device's culture has a decimal comma.
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                    || float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out f))
                    Prefs.SetFloat(gameKey, f);
                break;
            case Kind.DateTime:
                if (ReadDateTime(text) is { } t) Prefs.SetString(gameKey, t.ToString(DateTimeFormat, CultureInfo.InvariantCulture));
                break;
            default:
                Prefs.SetString(gameKey, text);
                break;
        }
    }

    /// <summary>
    /// Takes surrounding blanks and a leading sign, so " -5 " gives -5; 2147483648 is beyond int
    /// and gives false.
    /// </summary>
    static bool TryInt(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    static bool ParseBool(string text) => string.Equals(text.Trim(), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>A date-time text of the invariant form, else of the form an older client wrote in its culture.</summary>
    static DateTime? ReadDateTime(string text)
    {
        // The order decides ambiguous dates: "03/04/2023" is 4 March by the invariant culture,
        // whatever the device's own order. Only text that culture cannot read, such as
        // "25/12/2023", reaches the device's culture.
        if (DateTime.TryParseExact(text, DateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out t)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out t))
            return t;
        return null;
    }

    /// <summary>
    /// At most three digits per number, so the int.Parse calls in IsCostumeKey cannot overflow.
    /// </summary>
    static readonly Regex CostumeKey = new("^key_costumeBuy_([0-9]{1,3})_([0-9]{1,3})$", RegexOptions.CultureInvariant);

    static bool IsCostumeKey(string key)
    {
        var m = CostumeKey.Match(key);
        if (!m.Success) return false;
        int type = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int item = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        // Types count from 1 but the item counts are indexed from 0, so type 1 uses entry 0. The
        // range test on the type must stay in front, as it guards that index.
        return type >= 1 && type <= Strings.COSTUME_TYPE_COUNT && item >= 0 && item < Strings.COSTUME_ITEM_COUNT[type - 1];
    }

    /// <summary>All client keys joined for one download request.</summary>
    string AllKeys() => new StringBuilder().AppendJoin(",", gamekeys).ToString();
}
