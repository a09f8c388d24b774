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

    /// <summary>Stores the terms as accepted in the current game, as an earlier start would have.</summary>
    public static void AcceptTerms() => Stored.Agree.Set(true);

    /// <summary>A host with no scene loaded (for store-level tests). Unless told otherwise the player has seen every
    /// first-time tip on an earlier start, so no tip stands between a test and the board it plays.</summary>
    public static HeadlessHost Bare(IStoredSettings? settings = null, ulong seed = 1, Engine.Text.ITextEngine? textEngine = null,
        bool tipsSeen = true)
    {
        var host = HeadlessHost.Create(Content, seed, settings: settings, configuration: Configuration, textEngine: textEngine);
        if (tipsSeen) SeeAllTips();
        return host;
    }

    /// <summary>Marks every first-time tip as seen in the current game's store.</summary>
    public static void SeeAllTips()
    {
        foreach (var tip in FirstTips.All) Stored.TipsSeen.Add(tip.Name);
    }

    /// <summary>A host running the game from the given scene. Unless told otherwise the player has accepted the
    /// terms before, so a boot goes on to the board without the agreement screen.</summary>
    public static HeadlessHost Boot(string scene = SceneNames.Logo, IStoredSettings? settings = null, bool termsAccepted = true,
        bool tipsSeen = true)
    {
        var host = Bare(settings, tipsSeen: tipsSeen);
        if (termsAccepted) AcceptTerms();
        VexloScenes.Start(host.Game, scene);
        host.Step();
        return host;
    }
}
