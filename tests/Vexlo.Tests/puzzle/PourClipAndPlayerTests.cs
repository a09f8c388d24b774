/*
 * Checks pours from the names of their animation clips up to whole stages won by taps. The clip
 * and layout tests call their functions directly, without a scene. The others run a headless game,
 * drive it by pours or taps, step its clock and read the tubes' state back. Tests that start the
 * game scene themselves store the stage number first, so that the scene lays out that stage.
 */
using System.Numerics;
using Vexlo.Engine;
using static Vexlo.GamePlayManager;

namespace Vexlo.Tests.puzzle;

public class PourClipAndPlayerTests
{
    [Fact]
    public void EveryReachableTriggerHasAClipWithBothEventsInOrder()
    {
        var triggers = PourClips.AllTriggers().ToList();
        // With room for n layers, a tube holds 1 to n and moves 1 up to what it holds, giving
        // n(n+1)/2 pairs, so 6 for a room of 3. The terms are rooms 1 to 5, and doubling their sum
        // of 35 gives 70.
        Assert.Equal(2 * (1 + 3 + 6 + 10 + 15), triggers.Count);
        foreach (var t in triggers)
        {
            var clip = PourClips.Make(t)!;
            // Single throws when an event is missing or doubled, so a clip must carry exactly one
            // of each.
            var ret = clip.Events.Single(e => e.Function == nameof(CylinderScript.AniEventCylinderPosReturn)).Time;
            var end = clip.Events.Single(e => e.Function == nameof(CylinderScript.AniEventWaterPourEnd)).Time;
            Assert.True(ret < end && end <= clip.Length, t);
        }
        Assert.Equal("4Floor_4_Stack_3_Move_2", PourClips.TriggerName(4, 4, 3, 2));
    }

    [Theory]
    [InlineData("4Floor_4_Stack_5_Move_1")]  // more layers than room
    [InlineData("4Floor_4_Stack_2_Move_3")]  // moves more than it holds
    [InlineData("6Floor_4_Stack_2_Move_1")]
    [InlineData("Floor_4_Stack_2_Move_1")]
    public void ImpossibleTriggersHaveNoClip(string trigger) => Assert.Null(PourClips.Make(trigger));

    [Fact]
    public void APourOfTwoFromThreeFiresItsTriggerAndTiltsTowardsTheReceiver()
    {
        using var b = Board.Of(4, ["aabc", "aacb"], empty: 1);
        b.Pour(0, 2);   // two a from four
        // Tubes are written top first: aabc holds four layers with a run of two on top, hence
        // Stack_4 and Move_2.
        Assert.Equal("4Floor_4_Stack_4_Move_2", b.Tube(0).mAnimator!.CurrentClip);
        b.Host.StepSeconds(0.3f);
        Assert.True(b.Tube(0).mTilt!.Rotation < -30);   // tilted clockwise, towards the right
        Assert.True(b.Tube(0).mWaterLine!.Node.ActiveSelf);
        b.Settle();
        Assert.Equal(0, b.Tube(0).mTilt!.Rotation, 1);
        Assert.Equal(Vector2.One, b.Tube(0).Node.LocalScale);
        Assert.False(b.Tube(0).mWaterLine!.Node.ActiveSelf);
    }

    [Fact]
    public void TheLayoutFollowsTheTubeCount()
    {
        var data = new GameDataManager();
        var size = TubeGeometry.TemplateSize;
        var seven = data.GetCylinderPosition(size, 7);
        // Indexes 0 to 3 form the upper row and 4 to 6 the lower, so spacing is compared only
        // within a row.
        Assert.Equal(4, seven.Count(p => p.Y > 0));
        Assert.Equal(size.X + 50, seven[1].X - seven[0].X, 3);
        Assert.Equal(size.X + 50, seven[5].X - seven[4].X, 3);
        Assert.Equal(-seven[0].X, seven[3].X, 3);   // rows are centred
        var six = data.GetCylinderPosition(size, 6);
        Assert.All(six, p => Assert.Equal(35, p.Y));
        Assert.Equal(size.X + 30, six[1].X - six[0].X, 3);
    }

    [Fact]
    public void TheTutorialLiftsOnlyTubeZeroAndKeepsItLiftedOnARefusal()
    {
        using var host = TestGame.Bare();
        Stored.StageNumber.Set(1);
        VexloScenes.Start(host.Game, SceneNames.Game);
        // The pattern is false while the manager is null, so this waits for both its creation and
        // its two tubes.
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: 2 }, 3);
        host.Step(2);
        var gm = host.Game.FindObjectOfType<GamePlayManager>()!;
        Assert.True(gm.mTutorial);
        Assert.Single(gm.mCylinderList[0].mColorStack);
        Assert.Equal(3, gm.mCylinderList[1].mColorStack.Count);
        Assert.True(host.IsShown("TutorialHand"));
        host.TapPoint(gm.mCylinderList[1].mSelectBtn!.Node.WorldBounds.Center);
        Assert.Equal(-1, gm.mSelectCylinder);           // tube 1 does not react
        host.TapPoint(gm.mCylinderList[0].mSelectBtn!.Node.WorldBounds.Center);
        Assert.Equal(0, gm.mSelectCylinder);
        Assert.Equal(140, host.Node("TutorialHand").LocalPosition.X, 1);
        host.TapPoint(gm.mCylinderList[0].mSelectBtn!.Node.WorldBounds.Center); // on itself: stays lifted
        Assert.Equal(0, gm.mSelectCylinder);
        // The lone layer joins the three in tube 1, and this single pour must win the stage.
        host.TapPoint(gm.mCylinderList[1].mSelectBtn!.Node.WorldBounds.Center);
        host.RunUntil(() => gm.mStageWon, 6);
        Assert.False(host.IsShown("TutorialHand"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(25)]     // a mid-size board
    [InlineData(1437)]   // a five-layer or hidden board late in the table
    public void TheAutomaticPlayerSolvesRealStagesThroughTaps(int stage)
    {
        using var host = TestGame.Bare();
        Stored.StageNumber.Set(stage);
        VexloScenes.Start(host.Game, SceneNames.Game);
        var player = AutoPlayer.Enable(host.Game);
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mStageWon: true }, 240,
            what: $"stage {stage} won by the automatic player");
        // Winning alone is not enough: the player must have poured and recorded no problem.
        Assert.True(player.PoursMade > 0);
        Assert.Null(player.LastProblem);
    }
}
