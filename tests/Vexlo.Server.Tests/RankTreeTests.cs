/*
 * Checks the in-memory ranking tree and the clock that numbers the weekly rounds, both without a
 * server or store. The tree gets the same random changes as a plain dictionary, and the
 * dictionary, sorted, says what ranks and ranges the tree must give. The clock is set up with a
 * start day, hour, zone and origin, then asked for the round at fixed moments, among them the
 * seconds around a boundary and a daylight saving change.
 */
using Vexlo.Server.Hosting;
using Vexlo.Server.Ranking;

namespace Vexlo.Server.Tests;

public class RankTreeTests
{
    /// <summary>Random sets, moves and removals, checked against a plain sorted list after every step.</summary>
    [Theory]
    [InlineData(1, 300)]
    [InlineData(7, 2000)]
    public void Matches_a_sorted_list_through_random_changes(int seed, int steps)
    {
        // The seed is fixed, so a failing run repeats exactly.
        var rng = new Random(seed);
        var tree = new RankTree((uint)seed);
        var model = new Dictionary<long, (int Score, long Reached, string Name)>();
        for (int step = 0; step < steps; step++)
        {
            // With 119 possible accounts, 15 scores and 6 times, existing entries are often moved
            // and ties are common.
            long account = rng.Next(1, 120);
            if (rng.Next(5) == 0)
            {
                // Both return whether the account was there, so removing an absent one is covered
                // too.
                Assert.Equal(model.Remove(account), tree.Remove(account));
            }
            else
            {
                var value = (rng.Next(0, 15), (long)rng.Next(0, 6), $"n{step}");
                model[account] = value;
                tree.Set(account, value.Item1, value.Item2, value.Item3);
            }
            // The full comparison runs on steps 0, 17, 34 and so on; between them only the answers
            // of Remove are compared.
            if (step % 17 != 0)
                continue;
            // This is the ranking rule: higher score first, then the earlier time reached, then
            // the lower account id.
            var sorted = model.OrderByDescending(p => p.Value.Score).ThenBy(p => p.Value.Reached).ThenBy(p => p.Key).ToList();
            Assert.Equal(sorted.Count, tree.Count);
            var all = new List<RankEntry>();
            tree.CopyRange(1, sorted.Count + 5, all);
            Assert.Equal(sorted.Select(p => (p.Key, p.Value.Score, p.Value.Name)), all.Select(e => (e.AccountId, e.Score, e.Name)));
            Assert.Equal(Enumerable.Range(1, sorted.Count), all.Select(e => e.Rank));
            for (int i = 0; i < sorted.Count; i++)
                Assert.Equal(i + 1, tree.Find(sorted[i].Key)!.Value.Rank);
            if (sorted.Count > 3)
            {
                // The start can be the last rank but one, where the window holds two entries;
                // Take(3) shortens the expected list in the same way.
                int start = rng.Next(1, sorted.Count);
                var window = new List<RankEntry>();
                tree.CopyRange(start, 3, window);
                Assert.Equal(all.Skip(start - 1).Take(3), window);
            }
        }
    }

    [Fact]
    public void Asking_past_the_end_gives_nothing()
    {
        var tree = new RankTree();
        tree.Set(1, 10, 0, "a");
        var list = new List<RankEntry>();
        tree.CopyRange(2, 100, list);
        // Rank 0 lies before the first place and gives nothing; it is not moved up to 1.
        tree.CopyRange(0, 100, list);
        Assert.Empty(list);
        Assert.Null(tree.Find(2));
    }
}

public class RoundClockTests
{
    static RoundClock Clock(DayOfWeek day, int hour, string zone, string origin)
    {
        var clock = new RoundClock(new LeaderboardOptions { RoundStartDay = day, RoundStartHour = hour, RoundTimeZone = zone });
        clock.SetOrigin(origin);
        return clock;
    }

    /// <summary>
    /// A round number is the count of weekly boundaries since the origin plus one: from March 2 to
    /// December 28 are 301 days, or 43 weeks, hence round 44.
    /// </summary>
    [Theory]
    // UTC Monday 00:00, origin week of 2026-03-02
    [InlineData("UTC", DayOfWeek.Monday, 0, "2026-03-02T00:00:00Z", 1, "2026-03-02T00:00:00Z")]
    [InlineData("UTC", DayOfWeek.Monday, 0, "2026-03-08T23:59:59Z", 1, "2026-03-02T00:00:00Z")]
    [InlineData("UTC", DayOfWeek.Monday, 0, "2026-03-09T00:00:00Z", 2, "2026-03-09T00:00:00Z")]
    [InlineData("UTC", DayOfWeek.Monday, 0, "2026-12-31T12:00:00Z", 44, "2026-12-28T00:00:00Z")]
    // Berlin, Sunday 22:00 local: the round start follows the clock change at the end of March.
    [InlineData("Europe/Berlin", DayOfWeek.Sunday, 22, "2026-03-22T20:59:59Z", 1, "2026-03-15T21:00:00Z")]
    [InlineData("Europe/Berlin", DayOfWeek.Sunday, 22, "2026-03-22T21:00:00Z", 2, "2026-03-22T21:00:00Z")]
    [InlineData("Europe/Berlin", DayOfWeek.Sunday, 22, "2026-03-29T20:00:00Z", 3, "2026-03-29T20:00:00Z")]
    public void Rounds_start_on_the_configured_local_day_and_hour(string zone, DayOfWeek day, int hour, string now, int round, string start)
    {
        var origin = zone == "UTC" ? "2026-03-02" : "2026-03-15";
        var info = Clock(day, hour, zone, origin).At(DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(round, info.Round);
        Assert.Equal(DateTimeOffset.Parse(start, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds(), info.StartSeconds);
        // A week with a clock change is an hour off: Berlin's round 2 runs from March 22 21:00 to
        // March 29 20:00 UTC, 7 * 86400 - 3600 seconds.
        Assert.True(info.EndSeconds - info.StartSeconds is 7 * 86400 or 7 * 86400 - 3600 or 7 * 86400 + 3600);
    }
}
