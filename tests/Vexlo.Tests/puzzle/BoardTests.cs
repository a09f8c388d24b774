using System.Numerics;
using Vexlo.Engine;
using static Vexlo.GamePlayManager;

namespace Vexlo.Tests.puzzle;

public class BoardTests
{
    [Fact]
    public void ARunOfThreeIntoOneFreeLayerMovesOneAndUndoReturnsExactlyIt()
    {
        using var b = Board.Of(4, ["bbba", "cbaa"], empty: 1);
        b.Pour(1, 2);          // c into the empty tube: tube 1 is "b a a" with one free layer
        b.Settle();
        Assert.Equal("baa", b.Layers(1));
        b.Pour(0, 1);
        b.Settle();
        Assert.Equal("bba", b.Layers(0));   // two b stay on top
        Assert.Equal("bbaa", b.Layers(1));
        Assert.Single(b.Tube(1).mUndoStack.Peek());
        b.Gm.OnClick_Undo();
        b.Settle();
        Assert.Equal("bbba", b.Layers(0));
        Assert.Equal("baa", b.Layers(1));
    }

    [Fact]
    public void ARefusedPourLowersTheLiftedTube()
    {
        using var b = Board.Of(4, ["bbba", "cbaa"], empty: 1);
        b.Tap(0);
        b.Host.StepSeconds(0.3f);
        Assert.True(b.Tube(0).Node.Position.Y > b.Tube(0).mFirstPos.Y + 10); // it rose
        b.Tap(1);              // full receiver with another colour on top
        b.Host.StepSeconds(0.5f);
        Assert.Equal("bbba", b.Layers(0));
        Assert.Equal(status.Non, b.Tube(0).mStatus);
        Assert.Equal(b.Tube(0).mFirstPos.Y, b.Tube(0).Node.Position.Y, 1);
        Assert.Equal(-1, b.Gm.mSelectCylinder);
        b.Tap(2);              // an empty tube is no source
        Assert.Equal(-1, b.Gm.mSelectCylinder);
    }

    [Fact]
    public void TwoPoursIntoOneReceiverAreBothUndoneNewestFirst()
    {
        using var b = Board.Of(4, ["abcd", "abdc", "cdba", "dcab"], empty: 1);
        b.Tap(0); b.Tap(4);    // a from tube 0
        b.Tap(1); b.Tap(4);    // a from tube 1 while the first still fills
        Assert.Equal(status.Receive, b.Tube(4).mStatus);
        Assert.Equal(2, b.Tube(4).mUndoStack.Count);
        b.Settle();
        Assert.Equal("aa", b.Layers(4));
        b.Gm.OnClick_Undo();
        b.Settle();
        Assert.Equal("abdc", b.Layers(1));
        Assert.Equal("bcd", b.Layers(0));
        b.Gm.OnClick_Undo();
        b.Settle();
        Assert.Equal("abcd", b.Layers(0));
        Assert.Equal("", b.Layers(4));
        Assert.Equal(0, b.Gm.mMoveCount);
        Assert.Equal(2, b.Gm.mUndoUseCount);
    }

    [Fact]
    public void UndoReopensASealedTube()
    {
        using var b = Board.Of(4, ["abbb", "bcca", "caac", "ccab"], empty: 1);
        // seal nothing yet: move a from tube 0, then b b b from tube 1? build a seal: tube 0 "bbb" after pouring its a
        b.Pour(0, 4);
        b.Settle();
        Assert.Equal("bbb", b.Layers(0));
        b.Pour(1, 0);          // b onto b b b: sealed
        b.Host.RunUntil(() => b.Tube(0).mStatus == status.Success, 5);
        Assert.True(b.Tube(0).mStopper!.ActiveSelf);
        b.Gm.OnClick_Undo();
        b.Settle();
        Assert.Equal(status.Non, b.Tube(0).mStatus);
        Assert.False(b.Tube(0).mStopper!.ActiveSelf);
        Assert.Equal(0, b.Gm.SuccessCount(false));
        Assert.All(b.Tube(0).mFX_Stopper!.Children, fx => Assert.False(fx.ActiveSelf));
    }

    [Fact]
    public void AStageIsWonWhenTheLastSealEndsNotWhenTheFillEnds()
    {
        using var b = Board.Of(4, ["aaab", "bbba"], empty: 1);
        bool won = false;
        b.Gm.StageWon += () => won = true;
        b.Pour(0, 2);   // a a a -> empty
        b.Settle();
        b.Pour(1, 0);   // b b b -> b: tube 0 seals; the last a then finishes by auto-match
        b.Host.RunUntil(() => b.Tube(2).mStatus == status.SuccessAni, 6);
        Assert.Equal("aaaa", b.Layers(2));
        Assert.False(won);  // its fill has ended, its seal is still running
        b.Host.RunUntil(() => won, 3);
        Assert.Equal(status.Success, b.Tube(2).mStatus);
        Assert.True(b.Host.IsShown("Solved"));
    }

    [Fact]
    public void AutoMatchFinishesWithoutTapsAndNeverPoursIntoTheExtraTube()
    {
        using var b = Board.Of(4, ["aabb", "aabb"], empty: 1);
        Stored.SlotBought.Set(5);
        for (int i = 0; i < 2; i++) { b.Gm.OnClick_SlotItemAdd(); b.Host.StepSeconds(0.4f); }
        Assert.Equal(2, b.Tube(3).mFloor);
        b.Pour(0, 3); b.Settle();   // a a into the extra tube
        b.Pour(1, 2); b.Settle();   // a a into the empty tube: every tube is one colour now
        b.Host.RunUntil(() => b.Gm.mAutoMatch, 2);
        b.Host.RunUntil(() => b.Gm.mStageWon, 10);
        Assert.Equal("aaaa", b.Layers(2));  // the normal tube received although both held two
        Assert.Equal("", b.Layers(3));
        Assert.Equal("bbbb", b.Layers(0));
        Assert.Equal(4, b.Gm.mMoveCount);   // two by taps, two by auto-match
    }

    [Fact]
    public void TwoDoubleTubesOfOneColourAreJoinedIntoTheLowerIndex()
    {
        using var b = Board.Of(4, ["ccaa", "ccaa"], empty: 2);
        b.Pour(0, 2); b.Settle();
        b.Pour(1, 2);               // c c c c seals; tubes 0 and 1 hold a a each
        b.Host.RunUntil(() => b.Gm.mStageWon, 10);
        Assert.Equal("aaaa", b.Layers(0));
        Assert.Equal("", b.Layers(1));
    }

    [Theory]
    [InlineData(4, new[] { 1, 2, 3, 4 })]
    [InlineData(5, new[] { 1, 2, 3, 5 })]
    public void TheExtraTubeGrowsToTheStageHeight(int floor, int[] capacities)
    {
        var tubes = floor == 4 ? new[] { "abab", "baba" } : new[] { "ababa", "babab" };
        using var b = Board.Of(floor, tubes, empty: 1);
        Stored.SlotBought.Set(10);
        var seen = new List<int>();
        for (int i = 0; i < capacities.Length + 1; i++)
        {
            b.Gm.OnClick_SlotItemAdd();
            b.Host.StepSeconds(0.4f);
            if (b.Gm.mCylinderList.Count == 4) seen.Add(b.Tube(3).mFloor);
        }
        Assert.Equal(capacities, seen.Distinct());
        Assert.True(b.Gm.mSlotMax);
        Assert.True(b.Tube(3).SlotItem);
        Assert.Equal(10 - capacities.Length, Stored.SlotBought.Get()); // owned uses go first
        Assert.Equal(1, Stored.SlotBase.Get());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMoveLimitEndsThePlayAfterTheLastPourUnlessItWon(bool lastPourWins)
    {
        using var b = lastPourWins
            ? Board.Of(4, ["aaab", "bbba"], empty: 1, moves: 3, type: stageType.quest, quest: QuestType.move)
            : Board.Of(4, ["aabb", "bbaa"], empty: 1, moves: 2, type: stageType.quest, quest: QuestType.move);
        bool over = false;
        b.Gm.GameOver += () => over = true;
        b.Pour(0, 2); b.Settle();
        if (lastPourWins)
        {
            b.Pour(1, 0); b.Settle();  // seals b
            b.Pour(1, 2);              // the third and last allowed pour seals a and wins
        }
        else b.Pour(1, 0);             // the second and last allowed pour seals b only
        b.Host.StepSeconds(0.1f);
        Assert.False(over);             // the check waits for the animations
        b.Host.StepSeconds(4);
        Assert.Equal(!lastPourWins, over);
        Assert.Equal(lastPourWins, b.Gm.mSuccess);
        Assert.True(b.Host.IsShown("ClickPrevent"));  // the spent budget blocks the board, won or not
    }
    /// <summary>
    /// The extra tube arrives 0.2 seconds after its button and moves every tube to a new layout. Taps on
    /// tubes inside that wait may be ignored, or may pour; a pour must not aim at where the receiver stood
    /// before. Whatever happened, the same pour made afterwards puts the source on the same spot next to
    /// the receiver.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void TubeTapsWhileTheExtraTubeIsOnItsWayNeverPourTowardsTheOldLayout(int framesBeforeTheTaps)
    {
        using var b = Board.Of(4, ["abab", "baba"], empty: 1);
        Assert.True(b.Host.Tap(b.Gm.Ui.SlotButton!), "the extra-tube button took no tap");
        b.Host.Step(framesBeforeTheTaps);
        b.Tap(0);
        b.Tap(2);
        Assert.True(b.Gm.mSlotAddDelay, "the taps came after the wait");
        var during = FollowPour(b, 0, 2);
        b.Settle();
        b.Host.StepSeconds(0.5f);
        Assert.Equal(4, b.Gm.mCylinderList.Count);
        Assert.True(b.Tube(3).SlotItem);
        Assert.Equal(-1, b.Gm.mSelectCylinder);
        foreach (var t in b.Gm.mCylinderList.Values)
        {
            Assert.Equal(t.mFirstPos.X, t.Node.Position.X, 1);
            Assert.Equal(t.mFirstPos.Y, t.Node.Position.Y, 1);
        }
        if (during is null)
        {
            Assert.Equal("abab", b.Layers(0));
            Assert.Equal("", b.Layers(2));
            Assert.Equal(0, b.Gm.mMoveCount);
            Assert.Empty(b.Gm.mUndoCylinder);
        }
        else
        {
            Assert.Equal("bab", b.Layers(0));
            Assert.Equal("a", b.Layers(2));
            b.Gm.OnClick_Undo();
            b.Settle();
            Assert.Equal("abab", b.Layers(0));
        }

        b.Tap(0);
        b.Tap(2);
        var reference = FollowPour(b, 0, 2);
        Assert.NotNull(reference);
        if (during is { } d)
        {
            Assert.Equal(reference.Value.X, d.X, 1);
            Assert.Equal(reference.Value.Y, d.Y, 1);
        }
    }

    /// <summary>Runs a pour to its end; where the source stood while pouring, from the receiver, or null when
    /// it poured nothing.</summary>
    static Vector2? FollowPour(Board b, int from, int to)
    {
        Vector2? spot = null;
        bool started = false;
        for (int i = 0; i < 240; i++)
        {
            var source = b.Tube(from);
            if (source.mWaterMove)
            {
                started = true;
                spot = source.Node.Position - b.Tube(to).Node.Position;
            }
            else if (started) break;
            b.Host.Step();
        }
        return spot;
    }
}
