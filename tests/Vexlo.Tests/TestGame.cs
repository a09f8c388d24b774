using Microsoft.Extensions.Configuration;
using Vexlo.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Vexlo.Tests;

/// <summary>Headless game hosts with the shipped configuration and the repository's content.</summary>
static class TestGame
{
    static TestGame()
    {
        var config = new ConfigurationBuilder().SetBasePath(AppContext.BaseDirectory).AddJsonFile("appsettings.json").Build();
        GameConfig.Set(config.AsEnumerable().ToDictionary(kv => kv.Key, kv => kv.Value));
    }

    public static string Content => ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");

    public static void EnsureConfig() { }

    /// <summary>A host with no scene loaded (for store-level tests).</summary>
    public static HeadlessHost Bare(IStoredSettings? settings = null, ulong seed = 1)
    {
        EnsureConfig();
        return HeadlessHost.Create(Content, seed, settings: settings);
    }

    /// <summary>A host running the game from the given scene.</summary>
    public static HeadlessHost Boot(string scene = SceneNames.Logo, IStoredSettings? settings = null)
    {
        var host = Bare(settings);
        VexloScenes.Start(host.Game, scene);
        host.Step();
        return host;
    }
}
