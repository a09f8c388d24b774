/*
 * Starts real boards and checks which first-time tip opens, how it is put away and that it is
 * remembered. BoardOf builds the host and waits for the board; ShownTip and TipEvents then read
 * the tip on screen and the recorded play events. What a player has already seen lives in
 * Stored.TipsSeen, so tests that need a second run share a settings file between hosts, and tests
 * that want no tip in the way fill that list first.
 */
using Vexlo.Engine;
using static Vexlo.GamePlayManager;

namespace Vexlo.Tests;

/// <summary>The first-time tips, met as a player meets them: on the board that first has the rule, through
/// the pointer.</summary>
public class FirstTipsTests
{
    /// <summary>A board started as the development start starts one, over the shipped stage table.</summary>
    static HeadlessHost BoardOf(int stage, QuestType? quest, IStoredSettings? settings = null, Action? before = null,
        Engine.Text.ITextEngine? text = null)
    {
        var host = TestGame.Bare(settings, textEngine: text, tipsSeen: false);
        // The before callback runs when the host and its settings exist but the board has not
        // started. That is the moment to mark tips as seen or set the language, since the board
        // offers its tip as it comes up.
        TestGame.AcceptTerms();
        before?.Invoke();
        VexloScenes.Start(host.Game, DevelopmentStart.Prepare(stage, quest)!);
        // A manager can exist before its tubes do, so the wait is for a cylinder count above zero.
        // The five further steps give the tip time to open.
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 10, "the board");
        host.Step(5);
        return host;
    }

    /// <summary>
    /// Finding a PopupTip is not enough, as it may be one that is not shown. The result is null
    /// both when none exists and when the one found is hidden.
    /// </summary>
    static PopupTip? ShownTip(HeadlessHost host) =>
        host.Game.FindObjectOfType<PopupTip>() is { } tip && PopupTransition.IsShown(tip.Node) ? tip : null;

    /// <summary>
    /// Single makes the helper throw if a Tip event carries no tip parameter or more than one.
    /// </summary>
    static List<string> TipEvents(HeadlessHost host) =>
        PlayEvents.Of(host.Game).Recent.Where(e => e.Name == "Tip").Select(e => e.Parameters.Single(p => p.Key == "tip").Value).ToList();

    /// <summary>
    /// A null quest leaves the kind of play to the stage itself. Stage 12 appears with three quest
    /// types to show that the tip follows the type and not the stage number.
    /// </summary>
    public static TheoryData<int, QuestType?, string> Boards => new()
    {
        { 5, null, "undo" },
        { 10, null, "covered" },               // a hidden stage of the table
        { 12, QuestType.hidden, "hidden" },
        { 12, QuestType.time, "time" },
        { 12, QuestType.move, "move" },
        { 1, QuestType.infinite, "infinite" },
    };

    [Theory, MemberData(nameof(Boards))]
    public void TheFirstBoardWithARuleExplainsItOnceAndATapPutsTheTipAway(int stage, QuestType? quest, string expected)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("vexlo-tips-").FullName, "settings.db");
        using (var host = BoardOf(stage, quest, new SqliteSettings(file)))
        {
            var tip = ShownTip(host);
            Assert.NotNull(tip);
            Assert.Equal(expected, tip.TipName);
            Assert.Equal([expected], TipEvents(host));
            // A text that still contains Text_ is a localization key that was not replaced by its
            // translation.
            Assert.DoesNotContain("Text_", host.TextOf(tip.mText!.Node.Path));
            // a tap on the card, as on the dim beside it, puts it away
            Assert.True(host.Tap(tip.mCard!));
            host.Step(30);
            Assert.Null(ShownTip(host));
            Assert.False(PopupManager.Instance.PopupActiveSelf());
        }
        // the same board again on the same data: that tip is not shown again
        using (var again = BoardOf(stage, quest, new SqliteSettings(file)))
        {
            // The second board may show a different tip or none, so the check is against the
            // expected name and not for null.
            Assert.NotEqual(expected, ShownTip(again)?.TipName);
            Assert.DoesNotContain(expected, TipEvents(again));
            Assert.Contains(expected, Stored.TipsSeen.Get());
        }
    }

    [Fact]
    public void OneTipABoardTheNextWaitsForTheNextBoard()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("vexlo-tips-").FullName, "settings.db");
        var shown = new List<string?>();
        // Four hosts in a row open the same stage over the same file. Each puts one tip away and
        // leaves its name stored, so the next board moves on to the following tip in the order
        // asserted below.
        for (int i = 0; i < 4; i++)
        {
            using var host = BoardOf(5, null, new SqliteSettings(file));
            shown.Add(ShownTip(host)?.TipName);
            Assert.Single(host.Game.FindObjectsOfType<PopupTip>(), t => PopupTransition.IsShown(t.Node));
            host.PressBack();
            host.Step(30);
            Assert.Null(ShownTip(host));
        }
        Assert.Equal(["undo", "extra_tube", "hint", "gold_box"], shown);
    }

    [Fact]
    public void ATimedPlaysClockStandsStillWhileItsTipIsUp()
    {
        using var host = BoardOf(12, QuestType.time);
        var gm = host.Game.FindObjectOfType<GamePlayManager>()!;
        var tip = ShownTip(host)!;
        float before = gm.Timer;
        // The timer must be exactly equal after 180 steps, not merely close. Once the card is
        // tapped, 120 steps have to take more than 1 off it, which proves the clock was held and
        // not broken.
        host.Step(180);
        Assert.Equal(before, gm.Timer);
        host.Tap(tip.mCard!);
        host.Step(120);
        Assert.True(gm.Timer < before - 1, $"the clock stayed at {gm.Timer} after the tip");
    }

    [Fact]
    public void NoTipOpensOverADialogNorOnTheLessonBoards()
    {
        using (var lesson = BoardOf(2, null))
            Assert.Null(ShownTip(lesson));
        // a dialog up when the board is ready (here the menu, opened at once): the tip waits for another board
        using var host = BoardOf(5, null, before: null);
        // Putting the first tip away leaves one name in TipsSeen and a free screen. The dialog
        // opened next is then the reason why OfferAtBoard returns false.
        host.Tap(ShownTip(host)!.mCard!);
        host.Step(30);
        var gm = host.Game.FindObjectOfType<GamePlayManager>()!;
        PopupManager.Instance.Popup_Basic("?", btnType.one, true, null);
        host.Step(2);
        Assert.False(FirstTips.Of(host.Game).OfferAtBoard(gm));
        // Still one name: a tip that was refused is not marked as seen, so it can be offered
        // later.
        Assert.Single(Stored.TipsSeen.Get());
    }

    [Fact]
    public void TheShopsCostumePageSaysTheDrawIsFreeAndWhenTheNextOneComes()
    {
        using var host = BoardOf(5, null, before: () =>
        {
            // With the other tips marked as seen, the board opens without one, the shop button can
            // be tapped, and the free-draw tip is the one left to appear.
            foreach (var t in FirstTips.All.Where(t => t != FirstTips.FreeDraw)) Stored.TipsSeen.Add(t.Name);
        });
        var gm = host.Game.FindObjectOfType<GamePlayManager>()!;
        Assert.True(host.Tap(gm.Ui.ShopButton!));
        host.Step(40);
        var shop = host.Game.FindObjectOfType<PopupShop>()!;
        Assert.Equal("free_draw", ShownTip(host)?.TipName);
        host.Tap(ShownTip(host)!.mCard!);
        host.Step(30);

        Assert.Equal("FREE", host.TextOf(shop.mPriceText!.Node.Path));
        Assert.Equal("Free Draw", host.TextOf(shop.mBuyText!.Node.Path));
        var slots = shop.mGrid!.Children;
        Assert.Equal("Worn", host.TextOf(slots[0].FindChild("Text_worn")!.Path));
        // a costume not owned answers a tap with how it is won
        Assert.True(host.Tap(slots[4]));
        host.Step(10);
        Assert.Contains("This costume is won with the free draw.", host.ShownTexts());

        Assert.True(host.Tap(shop.mBuyButton!));
        host.Step(10);
        // Both 3:00 and 2:59 match, so the result does not hinge on how much time passes between
        // the draw and this reading.
        Assert.Matches(@"^Free draw in [23]:[0-5]\d$", host.TextOf(shop.mBuyText!.Node.Path));
        // Two fewer than the full count: the costume in slot 0 is worn before the draw, and the
        // draw takes one more off the list.
        Assert.Equal(GameDataManager.CostumeItemCount(1) - 2, shop.mNoBuyCostume[0].Count);
    }

    public static TheoryData<LanguageType> Languages() => new(Enum.GetValues<LanguageType>());

    /// <summary>Every tip's text fits its card in every language, with the real shaping and fonts.</summary>
    [Theory, MemberData(nameof(Languages))]
    public void EveryTipReadsWellInEveryLanguage(LanguageType language)
    {
        // Declared before the host so that it is disposed after it; the host uses this engine
        // until its own end.
        using var engine = new Engine.Text.Skia.SkiaTextEngine(TestGame.Content);
        using var host = BoardOf(5, null, text: engine, before: () =>
        {
            Stored.Language.Set((int)language);
            TestGame.SeeAllTips(); // each tip is opened by hand below
        });
        var gm = host.Game.FindObjectOfType<GamePlayManager>()!;
        var faults = new List<string>();
        foreach (var tip in FirstTips.All)
        {
            // Popup_Tip opens the tip directly, so it appears although SeeAllTips has marked it as
            // seen. The tip must be closed again before the next round.
            Assert.True(PopupManager.Instance.Popup_Tip(tip, gm.Ui.UndoButton));
            host.StepSeconds(0.6f);
            var shown = ShownTip(host)!;
            var text = host.TextOf(shown.mText!.Node.Path);
            // A leftover {0} means that the text was never given its value.
            Assert.False(text.Contains("Text_", StringComparison.Ordinal) || text.Contains("{0}", StringComparison.Ordinal), $"{tip.Name}: '{text}'");
            // Faults are collected over the whole loop and reported together at the end, so one
            // run names all tips that do not fit.
            Screens.TextFit.Check(host.Game, f => faults.Add($"{tip.Name}: {f}"));
            host.PressBack();
            host.StepSeconds(0.6f);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void TheLockedInfiniteTabSaysWhenItOpens()
    {
        // With the tips marked as seen, no card covers the quest button when it is tapped.
        using var host = BoardOf(5, null, before: () => { foreach (var t in FirstTips.All) Stored.TipsSeen.Add(t.Name); });
        var gm = host.Game.FindObjectOfType<GamePlayManager>()!;
        Assert.True(host.Tap(gm.Ui.QuestButton!));
        host.Step(40);
        var screen = host.Game.FindObjectOfType<PopupQuestChallenge>()!;
        Assert.True(host.IsShown(screen.mInfiniteLock!.Path));
        Assert.Equal($"Opens at stage {Strings.INFINITE_OPEN_STAGE}", host.TextOf(screen.mInfiniteLock!.Path));
    }
}
