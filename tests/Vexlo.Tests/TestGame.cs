using Microsoft.Extensions.Configuration;
using Vexlo.Engine;

namespace Vexlo.Tests;

/// <summary>
/// Headless game hosts with the shipped configuration and the repository's content. Each host is its own game,
/// current on the thread that made it, so tests run in parallel.
/// </summary>
static class TestGame
{
    /// <summary>The shipped configuration values.</summary>
    public static IReadOnlyDictionary<string, string?> Configuration { get; } =
        new ConfigurationBuilder().SetBasePath(AppContext.BaseDirectory).AddJsonFile("appsettings.json").Build()
            .AsEnumerable().ToDictionary(kv => kv.Key, kv => kv.Value);

    public static string Content => ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");

    /// <summary>A host with no scene loaded (for store-level tests).</summary>
    public static HeadlessHost Bare(IStoredSettings? settings = null, ulong seed = 1)
        => HeadlessHost.Create(Content, seed, settings: settings, configuration: Configuration);

    /// <summary>A host running the game from the given scene.</summary>
    public static HeadlessHost Boot(string scene = SceneNames.Logo, IStoredSettings? settings = null)
    {
        var host = Bare(settings);
        VexloScenes.Start(host.Game, scene);
        host.Step();
        return host;
    }
}
