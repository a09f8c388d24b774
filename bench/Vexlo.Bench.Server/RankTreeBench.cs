using BenchmarkDotNet.Attributes;
using Vexlo.Server.Ranking;

namespace Vexlo.Bench.Server;

/// <summary>Rank queries on one board of a million entries: the cost must not depend on the place.</summary>
[MemoryDiagnoser]
public class RankTreeBench
{
    const int Entries = 1_000_000;
    RankTree _tree = null!;
    long _first, _last;
    readonly List<RankEntry> _buffer = new(100);
    int _flip;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(42);
        _tree = new RankTree();
        for (long a = 1; a <= Entries; a++)
            _tree.Set(a, rng.Next(0, 10_000_000), rng.Next(), "KR_Player");
        var one = new List<RankEntry>();
        _tree.CopyRange(1, 1, one);
        _first = one[0].AccountId;
        one.Clear();
        _tree.CopyRange(Entries, 1, one);
        _last = one[0].AccountId;
    }

    [Benchmark]
    public int OwnRankFirstPlace() => _tree.Find(_first)!.Value.Rank;

    [Benchmark]
    public int OwnRankLastPlace() => _tree.Find(_last)!.Value.Rank;

    [Benchmark]
    public int Places1To50()
    {
        _buffer.Clear();
        _tree.CopyRange(1, 50, _buffer);
        return _buffer.Count;
    }

    [Benchmark]
    public int PlacesLast50()
    {
        _buffer.Clear();
        _tree.CopyRange(Entries - 49, 50, _buffer);
        return _buffer.Count;
    }

    /// <summary>A score post that moves an entry from the bottom to the top and back.</summary>
    [Benchmark]
    public void MoveEntry()
    {
        _flip ^= 1;
        _tree.Set(_last, _flip == 1 ? 10_000_001 : 0, 0, "KR_Player");
    }
}
