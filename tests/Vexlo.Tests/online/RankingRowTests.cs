using Vexlo.Engine;
using Vexlo.Protocol;

namespace Vexlo.Tests.Online;

public class RankingRowTests
{
    /// <summary>The round-end gold of a place: the weekly star board and the infinite board by band, the all-time
    /// board nothing.</summary>
    [Theory]
    [InlineData(1, "1000", "500")]
    [InlineData(2, "800", "200")]
    [InlineData(3, "500", "100")]
    [InlineData(4, "300", "80")]
    [InlineData(10, "300", "80")]
    [InlineData(11, "200", "50")]
    [InlineData(50, "200", "50")]
    [InlineData(51, "100", "30")]
    [InlineData(100, "100", "30")]
    [InlineData(101, "0", "0")]
    public void A_place_is_paid_the_gold_of_its_band(int rank, string week, string infinite)
    {
        Assert.Equal(week, PopupWeekRankingIden.RewardGold(RankType.week, rank));
        Assert.Equal(infinite, PopupWeekRankingIden.RewardGold(RankType.infinite, rank));
        Assert.Equal("0", PopupWeekRankingIden.RewardGold(RankType.all, rank));
    }

    /// <summary>
    /// Places 1 to 3 get the medal, but 0 does not. 9999 is still shown as a number, and 10000
    /// becomes "---". A name without an underscore stays whole and gets the flag "none".
    /// </summary>
    [Theory]
    [InlineData(1, "KR_Mina", "1", "Mina", "kr", true)]
    [InlineData(3, "JP_Yuki", "3", "Yuki", "jp", true)]
    [InlineData(4, "Plain", "4", "Plain", "none", false)]
    [InlineData(9999, "ZZ_Nobody", "9999", "Nobody", "none", false)] // a code without a flag shows the flag of no country
    [InlineData(10000, "US_Late", "---", "Late", "us", false)]
    [InlineData(0, "DE_Zero", "0", "Zero", "de", false)]
    public void A_row_shows_the_place_name_flag_and_a_medal_for_the_first_three(int rank, string name, string shownRank, string shownName, string flag, bool medal)
    {
        using var host = TestGame.Bare();
        var row = RankingScript.Build(new Node("list"), "row");
        row.RankSetting(RankType.week, new GameServerData.RankInfo { rank = rank, score = 42, user_data = name });
        Assert.Equal(shownRank, row.mRank!.Text);
        Assert.Equal(shownName, row.mName!.Text);
        Assert.Equal("42", row.mScore!.Text);
        Assert.Same(host.Game.Resources.Load<Sprite>("Image/Flag/middle/" + flag), row.mFlag!.Sprite);
        Assert.Equal(medal, row.mMedal!.ActiveSelf);
        Assert.True(row.mStar!.ActiveSelf);

        // The same row is filled again without an entry, so text, medal and star left from the
        // first filling must be cleared.
        row.RankSetting(RankType.infinite, null);
        Assert.Equal(("---", "", "0"), (row.mRank.Text, row.mName.Text, row.mScore.Text));
        Assert.False(row.mMedal.ActiveSelf);
        Assert.False(row.mStar.ActiveSelf);
    }

    /// <summary>
    /// The first variable that is set decides, even when it names no country: LC_ALL "C" gives an
    /// empty code although LANG says KR.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8@euro", null, null, "DE")]
    [InlineData(null, "pt_BR.UTF-8", "en_US.UTF-8", "BR")] // LC_ALL first, then LC_MESSAGES, then LANG
    [InlineData(null, null, "ko_KR.UTF-8", "KR")]
    [InlineData("C", null, "ko_KR.UTF-8", "")]
    [InlineData("POSIX", null, null, "")]
    [InlineData(null, null, "C.UTF-8", "")]
    [InlineData(null, null, "en", "")]
    [InlineData(null, null, null, "")]
    public void The_country_comes_from_the_locale_in_posix_order(string? all, string? messages, string? lang, string expected)
    {
        // The lookup is passed in, so the result does not depend on the locale of the machine
        // running the test.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, CountryCode.FromEnvironment(k => env.GetValueOrDefault(k)));
    }

    /// <summary>Windows and the macOS Finder set no locale variables: there the system's region decides, while on
    /// Linux the variables stay first and the region only fills in when they name none.</summary>
    [Theory]
    [InlineData(HostOs.Linux, "de_DE.UTF-8", "FR", "DE")]
    [InlineData(HostOs.Linux, null, "FR", "FR")]
    [InlineData(HostOs.Linux, "C.UTF-8", "IV", "")] // LANG=C: .NET runs the invariant culture
    [InlineData(HostOs.Windows, null, "kr", "KR")]
    [InlineData(HostOs.Windows, "de_DE.UTF-8", "FR", "FR")]
    [InlineData(HostOs.Windows, "de_DE.UTF-8", null, "DE")]
    [InlineData(HostOs.MacOS, null, "JP", "JP")]
    [InlineData(HostOs.MacOS, "pt_BR.UTF-8", "", "BR")]
    [InlineData(HostOs.MacOS, null, "419", "")] // a numeric area, not a country
    [InlineData(HostOs.MacOS, null, "ZZ", "")]
    [InlineData(HostOs.Windows, null, "IV", "")]
    [InlineData(HostOs.Windows, null, null, "")]
    public void The_country_comes_from_the_system_region_where_the_locale_is_not_set(HostOs os, string? lang, string? region, string expected)
    {
        Assert.Equal(expected, CountryCode.ForSystem(os, k => k == "LANG" ? lang : null, region));
    }

    /// <summary>
    /// Eight letters pass and nine do not. An underscore is refused because it separates code and
    /// name. A refused code leaves the bare name, without a leading underscore.
    /// </summary>
    [Theory]
    [InlineData("KR", "KR")]
    [InlineData("ABCDEFGH", "ABCDEFGH")]
    [InlineData("ABCDEFGHI", "")]
    [InlineData("K_R", "")]
    [InlineData("Ü", "")]
    [InlineData("", "")]
    public void Only_a_code_the_boards_take_goes_in_front_of_the_name(string code, string expected)
    {
        using var host = TestGame.Bare();
        Assert.Equal(expected, CountryCode.Clean(code));
        GameDataManager.Instance.NationalCode = code;
        Assert.Equal(expected.Length > 0 ? expected + "_Ann" : "Ann", GameServerManager.DisplayName("Ann"));
    }

    /// <summary>The flag of no country is a globe, the size of the other flags: a blue disc with darker lines
    /// across it on a pale card, not a blank one.</summary>
    [Fact]
    public void The_flag_of_no_country_is_a_globe_the_size_of_the_others()
    {
        using var host = TestGame.Bare();
        var none = CountryCode.Flag("ZZ");
        Assert.Same(none, CountryCode.Flag(""));
        var de = CountryCode.Flag("DE")!;
        Assert.Equal(de.NativeSize, none!.NativeSize);
        var t = none.Texture;
        var px = t.Pixels!;
        (float R, float G, float B) At(int x, int y) { int i = (y * t.Width + x) * 4; return (px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f); }
        float Light((float R, float G, float B) c) => (c.R + c.G + c.B) / 3;
        var corner = At(6, 6);
        var disc = Enumerable.Range(t.Width / 2 - 12, 24).SelectMany(x => Enumerable.Range(t.Height / 2 - 12, 24).Select(y => At(x, y))).ToList();
        Assert.True(disc.Count(c => c.B - c.R > 0.2f) > disc.Count / 2, "the globe is blue");
        Assert.Contains(disc, c => Light(c) < Light(corner) - 0.4f);   // its lines
        Assert.True(Light(corner) > 0.8f, "the card is pale");
    }
}
