/*
 * Covers basics of the engine and the game: singleton lookup across scene changes, the error log,
 * the boot sequence and the scene switch. Each test makes its own host, and the scene tests
 * request a load and step frames before they look at the outcome. Singletons are reached through
 * their static Instance, so a host must exist first.
 */
using Vexlo.Engine;
using Vexlo.Samples;

namespace Vexlo.Tests;

public class ShellTests
{
    sealed class TestManager : Singleton<TestManager> { }

    [Fact]
    public void SingletonFindsASceneInstanceThenCreatesAPersistentOne()
    {
        using var host = TestGame.Bare();
        host.Game.Scenes.Register("A", s => s.CreateRoot("holder").AddComponent<TestManager>());
        host.Game.Scenes.Register("B", s => s.CreateRoot("empty"));
        host.Game.Scenes.LoadSceneAsync("A");
        host.Step();
        var placed = TestManager.Instance;
        Assert.Equal("holder", placed.Node.Name);
        Assert.Same(placed, TestManager.Instance);

        host.Game.Scenes.LoadSceneAsync("B");
        host.Step();
        // With no live instance left, reading Instance creates a node named after the type in a
        // persistent scene, so the next load of A does not remove it.
        var created = TestManager.Instance; // the placed one went with its scene
        Assert.NotSame(placed, created);
        Assert.Equal(nameof(TestManager), created.Node.Name);
        Assert.True(created.Node.Scene!.IsPersistent);

        host.Game.Scenes.LoadSceneAsync("A");
        host.Step();
        Assert.Same(created, TestManager.Instance); // a live instance wins over the one in the new scene
    }

    [Fact]
    public void DebugKeepsOnlyErrors()
    {
        using var host = TestGame.Bare();
        Debug.Log("chatter");
        Debug.LogWarning("warn");
        Debug.LogError("broken");
        // The exact list shows that neither the plain message nor the warning is recorded.
        Assert.Equal(new[] { "broken" }, host.Game.Log.Errors);
    }

    [Fact]
    public void BootShowsTheLogoToItsEndThenTheGameScene()
    {
        using var host = TestGame.Boot();
        Assert.Equal(SceneNames.Logo, host.Game.Scenes.ActiveScene.Name);
        // Stops 0.2 seconds short of the clip's end, where a logo cut off early would already
        // show.
        host.StepSeconds(LogoScript.LogoClipLength - 0.2f);
        Assert.Equal(SceneNames.Logo, host.Game.Scenes.ActiveScene.Name);
        host.RunUntil(() => host.Game.Scenes.ActiveScene.Name == SceneNames.Game, 2);
        Assert.Single(host.Game.Scenes.Loaded);
        Assert.NotNull(host.Game.FindObjectOfType<GamePlayManager>());
        Assert.Equal(GamePlayManager.stageType.normal, GameDataManager.Instance.mStageType);
        Assert.True(GameDataManager.Instance.firstInit);
        Assert.False(Strings.QA || Strings.StageOpen);
    }

    [Fact]
    public void SceneSwitchWaitsForTheActiveSceneToUnloadWhenAnotherIsLoaded()
    {
        using var host = TestGame.Boot(SceneNames.Game);
        SampleScenes.Install(host.Game);
        host.Game.Scenes.LoadSceneAsync(LanguageSampleScene.Name, LoadSceneMode.Additive);
        host.Step();
        Assert.Equal(2, host.Game.Scenes.SceneCount);
        GameDataManager.Instance.GameSceneLoad(GamePlayManager.stageType.quest);
        // The game started in a scene of the same name, so the name alone cannot show a switch;
        // the count must also fall from 2 to 1.
        host.RunUntil(() => host.Game.Scenes.SceneCount == 1 && host.Game.Scenes.ActiveScene.Name == SceneNames.Game, 1);
        Assert.Equal(GamePlayManager.stageType.quest, GameDataManager.Instance.mStageType);
    }
}
