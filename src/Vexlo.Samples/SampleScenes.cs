using Vexlo.Engine;

namespace Vexlo.Samples;

/// <summary>The development sample scenes, registered next to the game's own.</summary>
public static class SampleScenes
{
    /// <summary>Every sample scene by name.</summary>
    public static IReadOnlyList<(string name, Action<Scene> build)> All =>
    [
        .. LanguageSampleScene.Scenes,
        .. PopupSampleScene.Scenes,
        .. IllustrationSample.Scenes,
        .. ResultSampleScene.Scenes,
        .. StageListSample.Scenes,
        .. InfiniteSample.Scenes,
        .. PourSample.Scenes,
        .. PatternSample.Scenes,
    ];

    public static void Install(Game game)
    {
        foreach (var (name, build) in All) game.Scenes.Register(name, build);
    }
}
