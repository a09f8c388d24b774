using Vexlo.Engine;
using Vexlo.Stages;
using Plain = Vexlo.Stages.Board;

namespace Vexlo.Tests.puzzle;

public class HintTests
{
    /// <summary>Breadth-first over the plain rules: is a win reachable?</summary>
    static bool Winnable(Plain start)
    {
        static string Key(Plain b) => string.Join("|", b.Tubes.Select(t => $"{t.Layers}/{t.Capacity}").Order());
        var seen = new HashSet<string> { Key(start) };
        var todo = new Queue<Plain>([start]);
        while (todo.Count > 0)
        {
            var b = todo.Dequeue();
            if (b.IsSolved) return true;
            for (int i = 0; i < b.Tubes.Count; i++)
                for (int j = 0; j < b.Tubes.Count; j++)
                    if (b.Apply(new Pour(i, j)) is { } n && seen.Add(Key(n))) todo.Enqueue(n);
        }
        return false;
    }

    static Plain Position(Board b) => AutoPlayer.Snapshot(b.Gm).board;

    /// <summary>
    /// Runs frames until the condition holds. The solver answers on a thread of its own, so between
    /// frames the worker gets a moment of real time too (the machine may be busy with other tests).
    /// </summary>
    static void Answered(Board b, Func<bool> condition, string what)
    {
        for (int frame = 0; frame < 3000; frame++)
        {
            if (condition()) return;
            b.Host.Step();
            Thread.Sleep(2);
        }
        throw new TimeoutException($"no {what} after 3000 frames");
    }

    // tubes top first; hidden keeps that many layers open at the top; extra adds the extra tube
    [Theory]
    [InlineData(4, new[] { "abab", "baba" }, 2, 0, 0)]
    [InlineData(4, new[] { "aabc", "aacb", "bbcc" }, 2, 0, 0)]
    [InlineData(4, new[] { "abca", "bcab", "cabc" }, 2, 0, 0)]
    [InlineData(4, new[] { "cbaa", "abcc", "bacb" }, 1, 0, 0)]
    [InlineData(4, new[] { "aabb", "bbaa" }, 1, 0, 1)]             // with the extra tube on the board
    [InlineData(5, new[] { "aabbb", "bbaaa" }, 1, 0, 2)]
    public void TheHintNamesALegalFirstPourOfASolutionAndPoursNothing(int floor, string[] tubes, int empty, int hidden, int extraAdds)
    {
        using var b = Board.Of(floor, tubes, empty, hiddenLevel: hidden);
        Stored.SlotBought.Set(5);
        for (int i = 0; i < extraAdds; i++) { b.Gm.OnClick_SlotItemAdd(); b.Host.StepSeconds(0.4f); }
        b.Settle();
        var before = Position(b);
        Assert.True(Winnable(before), "the fixture must be winnable");
        int undos = b.Gm.mUndoUseCount;

        b.Gm.OnClick_Hint();
        Answered(b, () => b.Gm.mHintPour != null, "a hint");

        var pour = b.Gm.mHintPour!.Value;
        var after = before.Apply(pour);
        Assert.NotNull(after);
        Assert.True(after!.IsSolved || Winnable(after), $"{pour} on {before} leaves no win");
        Assert.Equal(before.ToString(), Position(b).ToString());   // nothing poured for the player
        Assert.True(b.Host.IsShown("HintSource") && b.Host.IsShown("HintTarget"));
        Assert.Equal((1, undos + 1), (b.Gm.mHintUseCount, b.Gm.mUndoUseCount));   // scored as an undo

        b.Pour(pour.From, pour.To);
        b.Settle();
        b.Host.Step(2);
        Assert.Null(b.Gm.mHintPour);
        Assert.False(b.Host.IsShown("HintSource"));
    }

    /// <summary>The hint never tells what a cover hides, and is no help in a challenge or the infinite mode.</summary>
    [Theory]
    [InlineData("covered", true)]
    [InlineData("quest", false)]
    [InlineData("infinite", false)]
    public void NoHintIsGivenOverCoveredLayersOrOutsideTheNumberedStages(string board, bool shown)
    {
        var host = board switch
        {
            "covered" => Board.Of(4, ["abca", "bcab", "cabc"], 2, hiddenLevel: 1).Host,
            "quest" => Board.Of(4, ["aabb", "bbaa"], 1, type: GamePlayManager.stageType.quest, quest: GamePlayManager.QuestType.move).Host,
            _ => InfiniteRun.Start(["aabb", "bbaa"]).Host,
        };
        using var _ = host;
        var gm = host.Game.FindObjectOfType<GamePlayManager>()!;
        host.Step(2);
        Pour? answer = new Pour(9, 9);
        gm.HintAnswered += p => answer = p;
        Assert.Equal(shown, host.IsShown("btn_hint"));
        if (shown)
        {
            Assert.True(gm.AnyLayerCovered());
            Assert.False(host.Node("btn_hint").GetComponent<Engine.UI.Button>()!.IsInteractable);
        }
        host.PressKey(Key.H);
        gm.OnClick_Hint();
        for (int i = 0; i < 60; i++) { host.Step(); Thread.Sleep(2); }
        Assert.Equal(new Pour(9, 9), answer);
        Assert.Null(gm.mHintPour);
        Assert.Equal(0, gm.mHintUseCount);
    }

    [Fact]
    public void AHintSearchThatRunsOutOfBudgetSaysSoAndCostsNothing()
    {
        using var b = Board.Of(4, ["abab", "baba"], 2);
        b.Gm.mBoardSolver = (_, _) => new SolveResult { Status = SolveStatus.Unknown };
        Pour? answer = new Pour(9, 9);
        b.Gm.HintAnswered += p => answer = p;

        b.Gm.OnClick_Hint();
        Answered(b, () => answer is null, "the hint's answer");

        Assert.True(b.Host.IsShown("BoardNotice"));
        Assert.Equal("Text_701", b.Gm.HintUi.NoticeText!.Node.GetComponent<LocalizedLabel>()!.mKey);
        Assert.Equal((0, 0), (b.Gm.mHintUseCount, b.Gm.mUndoUseCount));
        Assert.False(b.Gm.mNoWayOutShown);
    }

    // small boards, top first; whether the notice shows is decided by plain breadth-first search
    [Theory]
    [InlineData(4, new[] { "aabc", "bbbc", "aacc" }, 1)]
    [InlineData(4, new[] { "abca", "bcab", "cabc" }, 1)]
    [InlineData(4, new[] { "abcd", "dcba", "badc", "cdab" }, 1)]
    [InlineData(3, new[] { "abc", "bca", "cab" }, 1)]
    [InlineData(4, new[] { "abab", "baba" }, 1)]
    [InlineData(4, new[] { "abab", "baba" }, 2)]
    [InlineData(4, new[] { "aabc", "aacb", "bbcc" }, 2)]
    [InlineData(3, new[] { "abc", "bca", "cab" }, 2)]
    public void NoWayOutShowsExactlyOnProvenDeadEnds(int floor, string[] tubes, int empty)
    {
        using var b = Board.Of(floor, tubes, empty);
        b.Settle();
        bool dead = !Winnable(Position(b));

        Answered(b, () => b.Gm.mNoWayOutShown || b.Gm.DeadEndProofDone, "the dead-end proof");
        b.Host.Step(2);

        Assert.Equal(dead, b.Gm.mNoWayOutShown);
        Assert.Equal(dead, b.Host.IsShown("BoardNotice"));
        if (dead) Assert.Equal("Text_700", b.Gm.HintUi.NoticeText!.Node.GetComponent<LocalizedLabel>()!.mKey);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]   // the board moved on (an undo) while the proof ran: its answer is dropped
    public void AProofAnsweredAfterTheBoardChangedIsDropped(bool undoFirst, bool shown)
    {
        using var b = Board.Of(4, ["abab", "baba"], 2);
        using var gate = new ManualResetEventSlim();
        string poured = Position(b).Apply(new Pour(0, 2))!.ToString();
        // a stand-in proof, held back by the gate: the poured position "has no win", any other is beyond the budget
        b.Gm.mBoardSolver = (board, _) =>
        {
            gate.Wait(TimeSpan.FromSeconds(20));
            return new SolveResult { Status = board.ToString() == poured ? SolveStatus.Unsolvable : SolveStatus.Unknown };
        };
        b.Pour(0, 2);
        b.Settle();
        b.Host.Step(3);   // at rest: the proof of the poured position is asked for, and frames go on
        Assert.False(b.Gm.DeadEndProofDone);

        if (undoFirst)
        {
            b.Gm.OnClick_Undo();
            b.Settle();
        }
        gate.Set();
        Answered(b, () => b.Gm.mNoWayOutShown || b.Gm.DeadEndProofDone, "the proof's answer");
        b.Host.Step(2);

        Assert.Equal(shown, b.Gm.mNoWayOutShown);
        Assert.Equal(shown, b.Host.IsShown("BoardNotice"));
    }

    [Fact]
    public void AnUndoOutOfADeadEndTakesTheNoticeAway()
    {
        using var b = Board.Of(4, ["aabc", "aacb", "bbcc"], 1);
        var start = Position(b);
        Assert.True(Winnable(start));
        // find a pour that leads into a dead end
        var trap = Enumerable.Range(0, start.Tubes.Count).SelectMany(i => Enumerable.Range(0, start.Tubes.Count).Select(j => new Pour(i, j)))
            .First(p => start.Apply(p) is { } n && !Winnable(n));
        b.Pour(trap.From, trap.To);
        b.Settle();
        Answered(b, () => b.Gm.mNoWayOutShown, "the notice");

        b.Gm.OnClick_Undo();
        b.Settle();
        b.Host.Step(2);

        Assert.False(b.Gm.mNoWayOutShown);
        Assert.False(b.Host.IsShown("BoardNotice"));
    }
    [Fact]
    public void ASettledBoardIsNotReadAgainEveryFrame()
    {
        using var b = Board.Of(4, ["aabc", "aacb", "bbcc"], 2);
        b.Settle();
        Answered(b, () => b.Gm.mNoWayOutShown || b.Gm.DeadEndProofDone, "the dead-end proof");
        // past the first report interval too: unsent reports of a player not signed in used to be retried every frame
        b.Host.StepSeconds(AnalyticsManager.FlushSeconds + 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        b.Host.Step(120);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;
        // a snapshot of the board and its key every frame came to several kilobytes, the reports' retry to 32 B,
        // and the reward dots' reads of the store to 11 B a frame
        Assert.True(perFrame < 4, $"{perFrame} B a frame at rest");
    }
}
