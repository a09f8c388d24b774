/*
 * Guards the format of stored values: which keys the cloud upload carries, in what order and as
 * what text, and that a download restores them. Uploads are read by index and downloads are
 * written by key, so the key list ties the two directions together. A last test scans the source
 * tree and fails if a stored key is named outside the one table that defines them.
 */
using System.Text.RegularExpressions;

namespace Vexlo.Tests;

public partial class StoredValuesTests
{
    /// <summary>What a fresh store uploads, key by key in upload order: the keys, their order and the texts of
    /// absent values are the cloud save's format.</summary>
    static readonly (string Key, string Text)[] FreshUpload =
    [
        ("key_gold_server", "0,0"), ("key_first_gold_reward", "False"), ("key_stage_clear_gauge", "0"),
        ("key_undobuycount", "0"), ("key_slotbuycount", "0"), ("key_daliy_quest_count", "0"),
        ("key_daliy_quest_reset_date", "2023-01-01"), ("key_daliy_quest_all_clear_reward", "False"),
        ("key_daliy_quest_all_clear", "false,false,false"), ("key_daliy_quest_clear_hidden", "False"),
        ("key_daliy_quest_clear_time", "False"), ("key_daliy_quest_clear_move", "False"),
        ("key_time_gold_reward_date", "2023-01-01 00:00:00"), ("key_week_rank_round", "1"),
        ("key_week_rank_reward", "False"), ("key_stage_number", "1"), ("key_nickname", ""),
        ("key_costumeBuy", "*"), ("key_nickname_change_free", "True"), ("key_rank_nickname", ""),
        ("key_infinite_rank_round", "1"), ("key_infinite_rank_reward", "False"), ("key_infinite_high_score", "0"),
        ("key_open_stage_count", "0"), ("key_daily_reward_date", "2023-01-01 00:00:00"),
        ("key_daily_reward_count", "1"), ("key_daily_reward_get_server", "False,False,False,False,False,False,False"),
        ("key_tips_seen", ""), ("key_last_save", "0"),
    ];

    [Fact]
    public void AFreshStoreUploadsTheKeysAndTextsTheCloudSaveHasAlwaysCarried()
    {
        // Tips are left unseen because the expected upload has an empty key_tips_seen.
        using var host = TestGame.Bare(tipsSeen: false);
        var server = GameServerManager.Instance;
        // Compared first, since the loop below reads values by index and pairs them with the
        // expected keys by position.
        Assert.Equal(FreshUpload.Select(e => e.Key), server.gamekeys);
        for (int i = 0; i < FreshUpload.Length; i++)
        {
            var (key, text) = FreshUpload[i];
            var sent = server.GetClientData(i);
            // The star stands for the costume list, of which only the start is checked: item 0 of
            // type 1 is owned in a fresh store and item 1 is not.
            if (text == "*") Assert.StartsWith("key_costumeBuy_1_0@True,key_costumeBuy_1_1@False,", sent);
            else Assert.True(text == sent, $"{key}: sent '{sent}', the format says '{text}'");
        }
    }

    /// <summary>Every value the upload sends, downloaded into another store, reads back the same there.</summary>
    [Fact]
    public void AnUploadDownloadedIntoAFreshStoreReadsBackTheSame()
    {
        string[] sent;
        // The first store is disposed at the end of this block, before the second is created, so
        // only the uploaded texts pass between them.
        using (var first = TestGame.Bare())
        {
            var data = GameDataManager.Instance;
            data.Gold_Save(25, goldType.paid, "test");
            Stored.StageNumber.Set(42);
            Stored.StageClearGauge.Set(0.75f);
            Stored.QuestClearTime.Set(true);
            Stored.Nickname.Set("Ana");
            Stored.CostumeOwned[(2, 3)].Set(true);
            Stored.DailyRewardGot[4].Set(true);
            Stored.TimeGoldDate.Set("2026-12-24 08:30:00");
            // ToArray reads every value now, while the first store is alive; a lazy sequence would
            // read from the second one instead.
            sent = Enumerable.Range(0, Stored.CloudSave.Count).Select(GameServerManager.Instance.GetClientData).ToArray();
        }
        using var second = TestGame.Bare();
        var server = GameServerManager.Instance;
        // Each text is passed with a trailing # that must not end up in the value, as the
        // comparison with the plain text below shows.
        for (int i = 0; i < sent.Length; i++) server.SetClientData(server.gamekeys[i], sent[i] + "#");
        Assert.Equal(25, GameDataManager.Instance.GetGold());
        Assert.Equal(42, Stored.StageNumber.Get());
        Assert.True(Stored.CostumeOwned[(2, 3)].Get());
        for (int i = 0; i < sent.Length; i++)
            if (server.gamekeys[i] != Stored.LastSave.Key) // a stamp is taken only when it is newer and known
                Assert.True(sent[i] == server.GetClientData(i), $"{server.gamekeys[i]}: '{server.GetClientData(i)}' after '{sent[i]}'");
    }

    /// <summary>
    /// Matches a quoted text starting with key_, or a Prefs or Settings call given a literal. The
    /// closing quote is optional, so a key continued by other characters is found as well.
    /// </summary>
    [GeneratedRegex("\"key_[A-Za-z0-9_{}]*\"?|Prefs\\.(Get|Set)[A-Za-z]*\\(\"|Settings\\.(Get|Set)[A-Za-z]*\\(\"")]
    private static partial Regex KeyText();

    [Fact]
    public void NoCodeOutsideTheTableNamesAStoredKey()
    {
        // The path is worked out from the content folder, so the test needs the source tree next
        // to it.
        var src = Path.GetFullPath(Path.Combine(TestGame.Content, "..", "src", "Vexlo"));
        var table = Path.Combine(src, "player", "Stored.cs");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Skips the table, where keys belong, and the build output under obj.
            if (file == table || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (KeyText().IsMatch(lines[i])) found.Add($"{Path.GetRelativePath(src, file)}:{i + 1}: {lines[i].Trim()}");
        }
        // Hits are gathered over all files first, so one failed run lists every place to change.
        Assert.True(found.Count == 0, "a stored key named outside player/Stored.cs:\n" + string.Join("\n", found));
    }
}
