using System.Globalization;

namespace Vexlo;

/// <summary>The cloud save's keys: what each uploads from the device and how a downloaded value is applied.</summary>
public partial class GameServerManager
{
    /// <summary>The cloud save's key texts, in upload order.</summary>
    public readonly string[] gamekeys = Stored.CloudSave.Select(v => v.Key).ToArray();

    /// <summary>
    /// The uploaded text of the key at that index. Gold, costumes and the daily flags are built from the values
    /// the game plays with, as their own savers build them, so an upload never sends a stale copy.
    /// </summary>
    public string GetClientData(int index)
    {
        if (index < 0 || index >= Stored.CloudSave.Count) return "";
        var value = Stored.CloudSave[index];
        if (value == Stored.GoldServer) return Stored.GoldText();
        if (value == Stored.CostumeList) return CostumeText();
        if (value == Stored.DailyRewardList) return DailyRewardText();
        if (value == Stored.RankNickname) return Prefs.GetString(value.Key, Stored.Nickname.Get()); // falls back to the name itself
        return value.CloudText();
    }

    /// <summary>The seven days' collected flags, "True,False,...".</summary>
    public static string DailyRewardText() =>
        string.Join(",", Enumerable.Range(0, Stored.DailyRewardDays).Select(d => StoredValue.BoolText(Stored.DailyRewardGot[d].Get())));

    /// <summary>
    /// Applies one downloaded value. A value that does not have the form of its key is skipped, and so is a key
    /// of no use here. A costume text may only name the configured items; a daily-reward text has seven flags.
    /// </summary>
    public void SetClientData(string gameKey, string gameData)
    {
        var value = Stored.CloudSave.FirstOrDefault(v => string.Equals(v.Key, gameKey, StringComparison.Ordinal));
        if (value == null) return;
        var text = gameData.Replace("#", "", StringComparison.Ordinal);
        if (value == Stored.GoldServer)
        {
            var parts = text.Split(',');
            if (parts.Length == 2 && StoredValue.TryInt(parts[0], out int paid) && StoredValue.TryInt(parts[1], out int free))
            {
                Stored.GoldPaid.Set(paid);
                Stored.GoldFree.Set(free);
            }
        }
        else if (value == Stored.CostumeList)
        {
            foreach (var entry in text.Split(','))
            {
                var parts = entry.Split('@');
                if (parts.Length != 2 || CostumeOf(parts[0]) is not { } costume) continue;
                Stored.CostumeOwned[costume].Set(costume.Item == 0 || StoredValue.ParseBool(parts[1]));
            }
        }
        else if (value == Stored.DailyRewardList)
        {
            var flags = text.Split(',');
            if (flags.Length != Stored.DailyRewardDays) return;
            for (int d = 0; d < flags.Length; d++) Stored.DailyRewardGot[d].Set(StoredValue.ParseBool(flags[d]));
        }
        else if (value == Stored.LastSave)
        {
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long server)
                && IsKnownStamp(server) && LocalSaveStamp() < server)
                Stored.LastSave.Set(server);
        }
        else value.ApplyCloudText(text);
    }

    /// <summary>The configured item an ownership entry's key names, else null.</summary>
    static (int Type, int Item)? CostumeOf(string key)
    {
        for (int t = 1; t <= Strings.COSTUME_TYPE_COUNT; t++)
            for (int n = 0; n < GameDataManager.CostumeItemCount(t); n++)
                if (string.Equals(Stored.CostumeOwned[(t, n)].Key, key, StringComparison.Ordinal)) return (t, n);
        return null;
    }

    /// <summary>All client keys joined for one download request.</summary>
    string AllKeys() => string.Join(",", gamekeys);
}
