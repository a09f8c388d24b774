using BenchmarkDotNet.Attributes;
using Vexlo.Stages;

namespace Vexlo.Bench.Stages;

/// <summary>Parsing the whole shipped table, as the game does once at boot.</summary>
[MemoryDiagnoser]
public class TableLoadBenchmarks
{
    string mText = "";

    [GlobalSetup]
    public void Setup() => mText = Content.TableText();

    [Benchmark]
    public int Parse() => StageTable.Parse(mText).Count;
}
