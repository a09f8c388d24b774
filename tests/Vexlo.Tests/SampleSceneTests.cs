/*
 * Runs each development sample by name in a headless host, and checks that the shipping scene set
 * leaves them all out. The first test installs both scene sets, the second the shipping one alone.
 */
using Vexlo.Samples;

namespace Vexlo.Tests;

/// <summary>The development samples live outside the game: each still builds and runs on the game as it is.</summary>
public class SampleSceneTests
{
    public static TheoryData<string> Names => [.. SampleScenes.All.Select(s => s.name)];

    [Theory]
    [MemberData(nameof(Names))]
    public void TheSampleBuildsAndRunsWithoutErrors(string name)
    {
        using var host = TestGame.Bare();
        VexloScenes.Install(host.Game);
        SampleScenes.Install(host.Game);
        host.Game.Scenes.LoadSceneAsync(name);
        host.StepSeconds(2);
        Assert.Equal(name, host.Game.Scenes.ActiveScene.Name);
        Assert.Empty(host.Game.Log.Errors);
    }

    [Fact]
    public void TheShippingGameRegistersNoSample()
    {
        using var host = TestGame.Bare();
        VexloScenes.Install(host.Game);
        // The name is passed as the message, so a failure says which sample slipped into the
        // game's own scenes.
        Assert.All(SampleScenes.All, s => Assert.False(host.Game.Scenes.IsRegistered(s.name), s.name));
        Assert.True(host.Game.Scenes.IsRegistered(SceneNames.Logo) && host.Game.Scenes.IsRegistered(SceneNames.Game));
    }
}
