/*
 * Starts the game scene on a stored stage number, taps the stage title and checks whether the
 * stage list opens.
 */
using Vexlo.Engine;

namespace Vexlo.Tests.puzzle;

public class StageTitleTests
{
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]   // the tutorial keeps the player on its board
    public void TappingTheStageNumberOpensTheStageList(int stage, bool opens)
    {
        using var host = TestGame.Bare();
        Stored.StageNumber.Set(stage);
        VexloScenes.Start(host.Game, SceneNames.Game);
        // The tap has to wait until the board stands with its tubes.
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 3);
        host.Step(2);
        host.Tap("StageTitle");
        host.Step(30);
        Assert.Equal(opens, host.IsShown("Popup_Stage"));
    }
}
