/*
 * Checks that all game state hangs off the current game of a thread, which creating or stepping a
 * game sets and disposing it clears. PlayRecorded turns one automatic play-through into a list of
 * board strings, so a solo run can be compared with two runs made at the same time. The other
 * tests switch between two games on one thread, and read game state from a thread that has none.
 */
using Vexlo.Engine;

namespace Vexlo.Tests;

/// <summary>Each game owns its state: games on different threads, or one after another on the same thread,
/// never see each other's managers, settings or board.</summary>
public class GameIsolationTests
{
    /// <summary>Plays a shipped stage with the automatic player and records the board after every pour.</summary>
    static List<string> PlayRecorded(int stage, ulong seed, Barrier? start = null)
    {
        using var host = TestGame.Bare(seed: seed);
        // The stage must be stored before the Game scene starts, since the scene takes its stage
        // from there.
        Stored.StageNumber.Set(stage);
        VexloScenes.Start(host.Game, SceneNames.Game);
        var player = AutoPlayer.Enable(host.Game);
        // Lines both threads up so that their play overlaps. The wait gives up after 30 seconds,
        // so a partner that failed earlier cannot hang this one.
        start?.SignalAndWait(TimeSpan.FromSeconds(30));
        var trace = new List<string>();
        int seen = 0;
        // At most 14,400 frames; a stage not won by then ends the loop and shows up as won=False
        // in the last entry.
        for (int frame = 0; frame < 60 * 240; frame++)
        {
            host.Step();
            Assert.Same(host.Game, Game.Current);
            var gm = host.Game.FindObjectOfType<GamePlayManager>();
            if (gm == null) continue;
            if (player.PoursMade != seen)
            {
                seen = player.PoursMade;
                // Tubes are ordered by key so that dictionary order cannot make two equal boards
                // look different.
                trace.Add(string.Join("|", gm.mCylinderList.OrderBy(kv => kv.Key)
                    .Select(kv => string.Concat(kv.Value.GetColorDataArray().Select(l => l.color)))));
            }
            if (gm.mStageWon) break;
        }
        Assert.Null(player.LastProblem);
        trace.Add($"won={host.Game.FindObjectOfType<GamePlayManager>()?.mStageWon} gold={Stored.GoldFree.Get()}");
        return trace;
    }

    [Theory]
    [InlineData(25, 7ul)]
    [InlineData(140, 3ul)]
    public void TwoGamesOnTwoThreadsPlayLikeASoloRun(int stage, ulong seed)
    {
        var solo = PlayRecorded(stage, seed);
        Assert.Contains("won=True", solo[^1]);
        Assert.True(solo.Count > 3, "the stage took a few pours");

        using var start = new Barrier(2);
        var runs = new List<string>[2];
        var errors = new Exception?[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            // An exception escaping a thread would bring down the test process, so it is kept and
            // asserted after the joins, ahead of the traces it would have left null.
            try { runs[i] = PlayRecorded(stage, seed, start); }
            catch (Exception ex) { errors[i] = ex; }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(120)), "a game thread did not finish");

        Assert.All(errors, e => Assert.Null(e));
        Assert.Equal(solo, runs[0]);
        Assert.Equal(solo, runs[1]);
    }

    [Fact]
    public void ASecondGameOnTheSameThreadLeavesTheFirstRunning()
    {
        using var first = TestGame.Bare();
        Stored.GoldFree.Set(111);
        var firstData = GameDataManager.Instance;
        var firstLocalization = LocalizationSystem.Current;

        // Creating the second game makes it current, so the static accessors below now answer for
        // it: gold reads 0 although the first game holds 111.
        using var second = TestGame.Bare();
        Assert.False(first.Game.IsDisposed);
        Assert.Same(second.Game, Game.Current);
        Assert.NotSame(firstData, GameDataManager.Instance);
        Assert.NotSame(firstLocalization, LocalizationSystem.Current);
        Assert.Equal(0, Stored.GoldFree.Get());

        first.Step(); // running a game's frame makes it the thread's game again
        Assert.Same(first.Game, Game.Current);
        Assert.Same(firstData, GameDataManager.Instance);
        Assert.Equal(111, Stored.GoldFree.Get());

        first.Dispose();
        // Disposing the current game leaves the thread with none; it does not fall back to the
        // second game, which becomes current only by stepping.
        Assert.Null(Game.CurrentOrNull);
        second.Step();
        Assert.Same(second.Game, Game.Current);
    }

    [Fact]
    public void AThreadWithoutAGameIsToldSo()
    {
        using var host = TestGame.Bare();
        Exception? seen = null;
        // The host is current only on the test's own thread. The exception is recorded inside the
        // new thread because it could not reach the test otherwise.
        var t = new Thread(() => seen = Record.Exception(() => Strings.AUTH_KEY));
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(10)));
        Assert.IsType<InvalidOperationException>(seen);
        Assert.NotEmpty(Strings.AUTH_KEY);
    }
}
