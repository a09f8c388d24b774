/*
 * Wins a small stage by pouring, waits until the stage-clear card is up, and compares the card's
 * world rectangle with that of each tube's image. A tube that overlaps the card must lie inside it
 * on all four sides.
 */
using Vexlo.Engine;

namespace Vexlo.Tests.puzzle;

/// <summary>The stage-clear card over the won board: no tube peeks out from under its edges.</summary>
public class StageClearCoverTests
{
    [Theory]
    // first clear or replay, with and without the shop button (which raises the card)
    [InlineData(false, 2)]
    [InlineData(false, 7)]
    [InlineData(true, 2)]
    [InlineData(true, 7)]
    public void EveryTubeTheCardOverlapsLiesWhollyUnderIt(bool replay, int openStages)
    {
        using var b = Board.Of(4, ["aaab", "bbba"], empty: 1, stage: 2, openStage: openStages);
        var data = GameDataManager.Instance;
        data.SetStageData(3, data.GetStageData(2)!);
        data.SetStarScore(1, true, 3, 3);
        // A star record already held for stage 2 makes this win a replay, which shows the other
        // popup.
        if (replay) data.SetStarScore(2, true, 3, 3);
        b.Pour(0, 2); b.Settle();
        // Leaves aaa in tube 2 and one a in tube 1. The test pours no further: the auto-match of a
        // normal play finishes the board.
        b.Pour(1, 0);
        b.Host.RunUntil(() => b.Gm.mClearResult != null, 10, "the stage-clear result");
        b.Host.StepSeconds(2.5f);

        string name = replay ? PopupStageClear.NAME_NOMAL : PopupStageClear.NAME_REWARD;
        Assert.True(b.Host.IsShown("Canvas_Popup/" + name + "/content"));
        var card = b.Host.Node("Canvas_Popup/" + name + "/content").WorldBounds;
        foreach (var tube in b.Gm.mCylinderList.Values)
        {
            var body = tube.mCylinderImage!.Node.WorldBounds;
            bool overlaps = body.XMax > card.X && body.X < card.XMax && body.YMax > card.Y && body.Y < card.YMax;
            if (!overlaps) continue;
            Assert.True(body.X >= card.X && body.XMax <= card.XMax && body.Y >= card.Y && body.YMax <= card.YMax,
                $"tube {tube.mNumber} at {body} sticks out of the card at {card}");
        }
    }
}
