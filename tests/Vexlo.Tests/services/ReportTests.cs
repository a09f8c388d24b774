/*
 * Checks which events the game reports to the analytics and attribution services, how often, and
 * how they are logged to disk. Most tests build a host with Host, prepare the stored counters and
 * flags, create a Tap and then call the reporting managers. The Tap turns what was recorded after
 * its creation into short strings that are compared as a whole list, so order, extra events and
 * missing events all count. The last test leaves reporting aside and writes to the rotating log
 * file directly.
 */
using Vexlo.Engine;
using static Vexlo.GamePlayManager;

namespace Vexlo.Tests.Services;

public class ReportTests
{
    /// <summary>The events recorded from here on, as "service:name" or "service:name(k=v,...)".</summary>
    sealed class Tap(Game game)
    {
        /// <summary>
        /// Taken when the Tap is created, so create it after the setup whose events should be
        /// ignored. The offset is right only while Recent keeps its older entries.
        /// </summary>
        readonly int _from = PlayEvents.Of(game).Recent.Count;
        /// <summary>
        /// Built anew on each read, so a test can look at it, act again and see the longer list.
        /// </summary>
        public List<string> Events => PlayEvents.Of(game).Recent.Skip(_from).Select(Describe).ToList();
    }

    /// <summary>
    /// Attribution events show no parameters but are marked when their token is null, as in
    /// "attribution:Stage40(no token)". An expected string without that mark therefore also states
    /// that a token was found.
    /// </summary>
    static string Describe(PlayEvent e) => e.Service == ReportService.attribution
        ? $"attribution:{e.Name}" + (e.Token == null ? "(no token)" : "")
        : e.Parameters.Count == 0 ? $"analytics:{e.Name}" : $"analytics:{e.Name}({string.Join(",", e.Parameters.Select(p => p.Key + "=" + p.Value))})";

    static HeadlessHost Host()
    {
        var host = TestGame.Bare();
        AdjustManager.Instance.Initialize();
        return host;
    }

    /// <summary>
    /// Each row gives the use count reached and the full list of events for that one use. At 20 and
    /// 30 the first-time events go to both services. At 40 and 60 the analytics ones are held back
    /// by their flags while attribution still gets its own; 60 is a multiple of both 20 and 30, so
    /// both names appear.
    /// </summary>
    public static TheoryData<int, string[]> ItemUses => new()
    {
        { 19, ["analytics:ItemUse(stage=1,quest=normal,item=back)"] },
        { 20, ["analytics:ItemUse(stage=1,quest=normal,item=back)", "analytics:ItemUse20_First", "attribution:ItemUse20_First"] },
        { 30, ["analytics:ItemUse(stage=1,quest=normal,item=back)", "analytics:ItemUse30_First", "attribution:ItemUse30_First"] },
        { 40, ["analytics:ItemUse(stage=1,quest=normal,item=back)", "attribution:ItemUse20_First"] },
        { 60, ["analytics:ItemUse(stage=1,quest=normal,item=back)", "attribution:ItemUse20_First", "attribution:ItemUse30_First"] },
    };

    [Theory, MemberData(nameof(ItemUses))]
    public void The_nth_item_use_sends_the_item_event_and_the_use_count_milestones(int n, string[] expected)
    {
        using var host = Host();
        // uses of earlier boards, then this one (two on this board: the use before and this use)
        Stored.ItemCount.Set(n - 2);
        var reports = AnalyticsGameData.Instance;
        reports.ItemSlotCount = 1;
        reports.ItemUndoCount = 1;
        // Higher counts imply that the earlier milestones were already reported, so their flags
        // are set by hand to match.
        if (n >= 40) Stored.ReportedItemUse20.Set(true);
        if (n >= 60) Stored.ReportedItemUse30.Set(true);
        var tap = new Tap(host.Game);
        reports.ItemUseEvent(QuestType.normal, "back");
        Assert.Equal(expected, tap.Events);
    }

    [Fact]
    public void Clearing_stage_20_twice_sends_one_milestone_to_each_service()
    {
        using var host = Host();
        var tap = new Tap(host.Game);
        AnalyticsGameData.Instance.StageClearEvent(20, 3, 120);
        // The second clear differs in stars and gold, so its own StageClear event can be told
        // apart from the first; only the milestone is held back.
        AnalyticsGameData.Instance.StageClearEvent(20, 2, 0);
        Assert.Equal(["analytics:StageClear(stage=20,star=3,gold=120)", "analytics:Stage20", "attribution:Stage20", "analytics:StageClear(stage=20,star=2,gold=0)"], tap.Events);
    }

    [Fact]
    public void A_clock_set_back_sends_no_day_event_until_the_date_passes_the_stored_one()
    {
        using var host = Host();
        var clock = host.Clock!;
        clock.Set(new DateTime(2026, 12, 23, 9, 0, 0));
        var tap = new Tap(host.Game);
        AdjustManager.Instance.DayEvent();
        AdjustManager.Instance.DayEvent(); // the same day again
        clock.Set(new DateTime(2026, 12, 22, 23, 0, 0));
        AdjustManager.Instance.DayEvent(); // set back a day
        clock.Set(new DateTime(2026, 12, 23, 23, 59, 0));
        AdjustManager.Instance.DayEvent(); // the stored day again
        Assert.Equal(["attribution:DAY"], tap.Events);
        // Two minutes after the previous call the date has changed, although little more than
        // fifteen hours have passed since the first event: the calendar date decides, not the time
        // elapsed.
        clock.Set(new DateTime(2026, 12, 24, 0, 1, 0));
        AdjustManager.Instance.DayEvent();
        Assert.Equal(["attribution:DAY", "attribution:DAY"], tap.Events);
        Assert.Equal("2026-12-24", Prefs.GetString(Stored.EventDay.Key, ""));
    }

    [Fact]
    public void Without_a_token_an_attribution_event_is_logged_as_such_and_goes_nowhere()
    {
        // The change is made on a copy, so the shared configuration keeps its own entry for the
        // other tests.
        var config = new Dictionary<string, string?>(TestGame.Configuration) { ["Attribution:Tokens:Stage40"] = "" };
        // Host() takes no configuration, so the host is created directly and the Adjust manager
        // has to be initialized by hand.
        using var host = HeadlessHost.Create(TestGame.Content, configuration: config);
        AdjustManager.Instance.Initialize();
        AnalyticsGameData.Instance.StageClearEvent(40, 3, 0);
        var events = PlayEvents.Of(host.Game);
        var attribution = Assert.Single(events.Recent, e => e.Service == ReportService.attribution);
        Assert.Equal("Stage40", attribution.Name);
        Assert.Null(attribution.Token);
        Assert.False(attribution.Sendable);
        Assert.Equal(2, events.PendingCount); // the two analytics events wait for the upload; the tokenless one does not
        Assert.Equal("{\"time\":\"2026-12-23T12:00:00.000Z\",\"service\":\"attribution\",\"name\":\"Stage40\",\"token\":null,\"sent\":false}",
            attribution.ToJson().ToJsonString());
    }

    [Fact]
    public void The_once_only_flags_survive_the_wipe_of_the_store_and_are_not_sent_again()
    {
        using var host = Host();
        var reports = AnalyticsGameData.Instance;
        reports.LoadCI();
        reports.FirstLoginEvent();
        reports.StageClearEvent(40, 3, 0);
        // Moving the stage to 12 gives the wipe something visible to undo; the return to 1 proves
        // that it ran, so the surviving flags are not just the result of a wipe that did nothing.
        Stored.StageNumber.Set(12);
        GameDataManager.WipeStore();
        Assert.Equal(1, Stored.StageNumber.Get());
        var tap = new Tap(host.Game);
        reports.LoadCI();
        reports.FirstLoginEvent();
        reports.CheckTermsEvent();
        reports.StageClearEvent(40, 3, 0);
        // Check_Terms appears because it had not been sent before the wipe. StageClear is sent on
        // each clear, while the Stage40 milestone and the load and first login events stay silent
        // the second time.
        Assert.Equal(["analytics:Check_Terms", "analytics:StageClear(stage=40,star=3,gold=0)"], tap.Events);
    }

    [Fact]
    public void The_event_log_rotates_and_keeps_a_bounded_number_of_files()
    {
        var dir = Directory.CreateTempSubdirectory("vexlo-events-").FullName;
        try
        {
            using var game = new Game(new GameServices { Settings = new MemorySettings(), DataDirectory = dir, ErrorOutput = null });
            var file = new EventLogFile(Path.Combine(dir, "logs"), game.Log);
            var line = new string('x', 1000);
            // Each line takes 1001 bytes with its line end. The inner factor is one line more than
            // fits in MaxBytes, so the loop writes more than Keep + 2 full files can hold and the
            // oldest have to go.
            for (int i = 0; i < (EventLogFile.Keep + 2) * (EventLogFile.MaxBytes / 1001 + 1); i++) file.Append(line);
            // The log is closed before its files are counted and measured, so that nothing is
            // still being written.
            file.Dispose();
            var files = Directory.GetFiles(Path.Combine(dir, "logs"), "events*.jsonl");
            // Keep counts the rotated files; the one being written comes on top.
            Assert.Equal(EventLogFile.Keep + 1, files.Length);
            Assert.All(files, f => Assert.True(new FileInfo(f).Length <= EventLogFile.MaxBytes));
        }
        finally
        {
            // The game is declared inside the try, so it is already disposed when its data
            // directory is deleted here, even after a failed assertion.
            Directory.Delete(dir, true);
        }
    }
}
