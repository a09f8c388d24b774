/*
 * Boots the whole game through TestGame and steps frames until a scene or object condition holds,
 * then checks what startup left behind. The tests cover the stage table across a return to the
 * logo, the back key while the logo is up, and saved progress choosing the first board.
 */
using Vexlo.Engine;

namespace Vexlo.Tests;

public class BootTests
{
    [Fact]
    public void FirstBootReadsTheTableOnceAndAReturnToTheLogoDoesNotReadItAgain()
    {
        using var host = TestGame.Boot();
        host.RunUntil(() => host.Game.Scenes.ActiveScene.Name == SceneNames.Game, 4);
        var data = GameDataManager.Instance;
        Assert.Equal(20000, data.GetStageCount());
        Assert.True(data.firstInit);
        // a second table read would keep the first rows anyway; prove it is not read by swapping one row
        var marker = data.GetStageData(5)!;
        data.mStageData[5] = new Stages.StageData { stageNumber = 5, floor = 4, colorAlphabet = "abab", emptyCylinder = 1 };
        data.LogoSceneLoad();
        host.RunUntil(() => host.Game.Scenes.ActiveScene.Name == SceneNames.Logo, 1);
        // Waiting for Logo first matters: the Game scene active before the reload could otherwise
        // satisfy this wait at once.
        host.RunUntil(() => host.Game.Scenes.ActiveScene.Name == SceneNames.Game, 4);
        Assert.Equal("abab", data.GetStageData(5)!.colorAlphabet);
        Assert.NotEqual(marker.colorAlphabet, data.GetStageData(5)!.colorAlphabet);
    }

    [Fact]
    public void TheBackKeyInTheLogoSceneOffersTheExitConfirmation()
    {
        using var host = TestGame.Boot();
        host.Step(3);
        host.PressBack();
        host.Step(20);
        Assert.True(host.IsShown("Popup_GameExit"));
    }

    [Fact]
    public void SavedProgressPicksTheStageOfTheFirstBoard()
    {
        var store = new MemorySettings();
        // Stored writes through the current game, so a short-lived bare game puts 7 into the
        // shared store; only that store links it to the game booted next.
        using (var first = TestGame.Bare(store))
            Stored.StageNumber.Set(7);
        using var host = TestGame.Boot(settings: store);
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 5);
        Assert.Equal(7, host.Game.FindObjectOfType<GamePlayManager>()!.mStageNumber);
    }
}
