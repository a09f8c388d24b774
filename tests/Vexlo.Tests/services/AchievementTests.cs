/*
 * Checks how achievements are reported to a games service, when a report counts as confirmed, and
 * what the desktop service keeps on disk. Three of the tests swap in a service that records each
 * unlock request and holds its callback, so a test decides when and how it is answered. A true
 * answer is what stores the achievement's id as a preference, and later checks skip ids stored
 * there. The last test drives the desktop service directly against a temporary folder.
 */
using Vexlo.Engine;
using Vexlo.Tests.puzzle;

namespace Vexlo.Tests.Services;

public class AchievementTests
{
    static GameDataManager Data => GameDataManager.Instance;
    /// <summary>
    /// Single throws when the name is missing or listed twice, so a renamed achievement fails here
    /// and not as a puzzling mismatch later.
    /// </summary>
    static string Id(string name) => AdmobManagerSingle.All.Single(a => a.Name == name).Id;

    /// <summary>A games service whose unlock answers wait until the test gives them.</summary>
    sealed class HeldService : IGamesService, IAchievementService
    {
        public readonly List<string> Reports = new();
        readonly List<(string id, Action<bool> answer)> _waiting = new();
        public int ListsShown;

        /// <summary>
        /// Both sign-ins answer at once with Canceled and no player id, so signing in through this
        /// service never yields a player.
        /// </summary>
        public void SignInSilently(Action<SignInStatus, string?> callback) => callback(SignInStatus.Canceled, null);
        public void SignInInteractively(Action<SignInStatus, string?> callback) => callback(SignInStatus.Canceled, null);
        public void UnlockAchievement(string id, Action<bool> callback)
        {
            // Recorded when asked, not when answered, so asking twice for one id gives two
            // entries.
            Reports.Add(id);
            _waiting.Add((id, callback));
        }
        public IReadOnlyDictionary<string, DateTime> UnlockedAchievements() => new Dictionary<string, DateTime>();
        public void ShowAchievements() => ListsShown++;

        public void Answer(bool ok)
        {
            // Loops over a copy, because a callback that asks for another unlock would change the
            // list during the loop and throw.
            foreach (var (_, answer) in _waiting.ToArray()) answer(ok);
            _waiting.Clear();
        }
    }

    static HeldService Install(Game game)
    {
        var service = new HeldService();
        GamesService.Install(game, service);
        // Set by hand, since the checks do nothing while logged out. A logged-out test must clear
        // it after this call.
        Data.LoginStatus = true;
        return service;
    }

    [Fact]
    public void A_win_from_4_to_6_stars_reports_the_first_star_achievement_only_until_the_service_confirms_it()
    {
        using var b = Board.Of(4, ["aaab", "bbba"], empty: 1, stage: 2, openStage: 2);
        // Stored stars are 3 + 1 = 4, and the win below adds 2, which makes 6 and passes the
        // threshold of 5.
        Data.SetStageData(3, Data.GetStageData(2)!);
        Data.SetStarScore(1, true, 3, 3);
        Data.SetStarScore(3, true, 1, 1);
        var service = Install(b.Host.Game);
        b.Gm.mUndoUseCount = 4; // two stars
        b.Pour(0, 2); b.Settle();
        b.Pour(1, 0);
        b.Host.RunUntil(() => b.Gm.mClearResult != null, 10, "the stage-clear result");
        Assert.Equal(6, Data.GetStarAllScore(true));
        Assert.Equal([Id("ACHIEVEMENT_STARS_5")], service.Reports);

        // not confirmed yet: the next check reports it again
        AdmobManagerSingle.Instance.StarAchievementCheck();
        // The same id is there twice, as an unanswered report stores nothing.
        Assert.Equal(2, service.Reports.Count);
        service.Answer(true);
        Assert.True(Prefs.GetBool(Id("ACHIEVEMENT_STARS_5"), false));
        AdmobManagerSingle.Instance.StarAchievementCheck();
        Assert.Equal(2, service.Reports.Count);
    }

    /// <summary>
    /// With 5 quests and only the first confirmed, 5 is reported before 3. With 2 quests, the
    /// threshold of 3 is not reached and 1 is already confirmed, so nothing is.
    /// </summary>
    [Theory]
    [InlineData(1, new string[0], new[] { "ACHIEVEMENT_QUESTS_1" })]
    [InlineData(5, new[] { "ACHIEVEMENT_QUESTS_1" }, new[] { "ACHIEVEMENT_QUESTS_5", "ACHIEVEMENT_QUESTS_3" })]
    [InlineData(5, new[] { "ACHIEVEMENT_QUESTS_1", "ACHIEVEMENT_QUESTS_3" }, new[] { "ACHIEVEMENT_QUESTS_5" })]
    [InlineData(2, new[] { "ACHIEVEMENT_QUESTS_1" }, new string[0])]
    public void The_quest_checks_report_every_reached_threshold_not_yet_confirmed_highest_first(int quests, string[] confirmed, string[] reported)
    {
        using var host = TestGame.Bare();
        var service = Install(host.Game);
        // Writes the same preference a true answer would, so no earlier report is needed.
        foreach (var name in confirmed) Prefs.SetBool(Id(name), true);
        Stored.QuestCount.Set(quests);
        AdmobManagerSingle.Instance.DailyQuestAchievementCheck();
        // Compares in sequence, so the order of reports counts too.
        Assert.Equal(reported.Select(Id), service.Reports);
    }

    [Fact]
    public void Logged_out_nothing_is_tested_reported_or_shown_and_a_failed_report_stores_nothing()
    {
        using var host = TestGame.Bare();
        var service = Install(host.Game);
        Data.LoginStatus = false;
        Stored.QuestCount.Set(5);
        AdmobManagerSingle.Instance.DailyQuestAchievementCheck();
        AdmobManagerSingle.Instance.OnShowAchievement();
        Assert.Empty(service.Reports);
        Assert.Equal(0, service.ListsShown);

        Data.LoginStatus = true;
        AdmobManagerSingle.Instance.OnAddAchievement(Id("ACHIEVEMENT_QUESTS_1"));
        service.Answer(false);
        Assert.False(Prefs.GetBool(Id("ACHIEVEMENT_QUESTS_1"), false));
    }

    [Fact]
    public void The_desktop_service_keeps_unlocks_with_the_profile_and_notices_only_the_first()
    {
        var dir = Directory.CreateTempSubdirectory("vexlo-profile-").FullName;
        try
        {
            using var host = HeadlessHost.Create(TestGame.Content, configuration: TestGame.Configuration);
            var service = new DesktopGamesService(dir);
            string? player = null;
            service.SignInSilently((_, id) => player = id);
            host.Step(2);
            Assert.NotNull(player);
            var answers = new List<bool>();
            service.UnlockAchievement("CgkIk5v2wOAXEAIQAQ", answers.Add);
            host.Step(2);
            Assert.Equal(LocalizationManager.LocalizingText("Text_1024"), Toast.Shown(host.Game));
            // Lets the first notice run out. Otherwise the null check below could not tell an old
            // notice from a new one.
            host.StepSeconds(4);
            service.UnlockAchievement("CgkIk5v2wOAXEAIQAQ", answers.Add);
            host.Step(2);
            Assert.Null(Toast.Shown(host.Game));
            Assert.Equal([true, true], answers);

            // a fresh start of the service (after a wipe of the settings) reads them back, with the date, same player
            var again = new DesktopGamesService(dir);
            // The two services share only the folder, so a matching player id must have come from
            // disk.
            string? samePlayer = null;
            again.SignInSilently((_, id) => samePlayer = id);
            host.Step(2);
            Assert.Equal(player, samePlayer);
            var unlocked = again.UnlockedAchievements();
            // Single also proves that unlocking the same id twice left one entry.
            Assert.Equal(new DateTime(2026, 12, 23, 12, 0, 0), Assert.Single(unlocked).Value, TimeSpan.FromSeconds(5));
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before its folder goes.
            Directory.Delete(dir, true);
        }
    }
}
