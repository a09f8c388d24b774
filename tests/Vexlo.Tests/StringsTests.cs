/*
 * Checks the shipped configuration values, read through Strings, for their form: digit-only gold
 * amounts, table lengths, key sizes and https addresses. Each test first makes a host, which is
 * given that configuration.
 */
namespace Vexlo.Tests;

public class StringsTests
{
    [Fact]
    public void GoldTextsAreWholeNumbersWithoutSeparators()
    {
        using var host = TestGame.Bare();
        var texts = new[] { Strings.FIRST_GOLD, Strings.CLEAR_MIN_GOLD, Strings.CLEAR_MAX_GOLD, Strings.TIME_GOLD_REWARD,
            Strings.DAILY_QUEST_GOLD, Strings.DAILY_QUEST_ALL_CLEAR_GOLD, Strings.NICK_NAME_CHANGE_GOLD, Strings.UNDO_BUY_GOLD_5,
            Strings.UNDO_BUY_GOLD_10, Strings.SLOT_BUY_GOLD_5, Strings.SLOT_BUY_GOLD_10 }
            .Concat(Strings.WEEKLY_RANKING_REWARD_GOLD).Concat(Strings.INFINITE_RANKING_REWARD_GOLD)
            .Concat(Strings.DAILY_REWARD_GOLD).Concat(Strings.COSTUME_BUY_GOLD);
        foreach (var t in texts)
        {
            // NumberStyles.None takes digits alone, so 1,000 or -5 or a padded 5 fails, as does a
            // number above 2147483647; the text itself is the failure message.
            Assert.True(int.TryParse(t, System.Globalization.NumberStyles.None, null, out _), t);
        }
        Assert.Equal(7, Strings.DAILY_REWARD_GOLD.Length);
        Assert.Equal(6, Strings.WEEKLY_RANKING_REWARD_GOLD.Length);
        Assert.Equal(6, Strings.INFINITE_RANKING_REWARD_GOLD.Length);
        Assert.Equal(Strings.COSTUME_TYPE_COUNT, Strings.COSTUME_ITEM_COUNT.Length);
        Assert.Equal(12, Strings.COLOR.Length);
    }

    [Fact]
    public void ConfiguredValuesAreWellFormed()
    {
        using var host = TestGame.Bare();
        // AES-256 needs a 32-byte key, and its block size a 16-byte IV; text that is not Base64
        // throws here.
        Assert.Equal(32, Convert.FromBase64String(Strings.AUTH_KEY).Length);
        Assert.Equal(16, Convert.FromBase64String(Strings.AUTH_IV).Length);
        foreach (var url in new[] { Strings.MARKEY_URL, Strings.INQUIRY_URL, Strings.PROBABILITY_URL })
            Assert.StartsWith("https://", url);
        Assert.False(Strings.IsSgsEdition);
    }
}
