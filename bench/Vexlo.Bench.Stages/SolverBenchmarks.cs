using BenchmarkDotNet.Attributes;
using Vexlo.Stages;

namespace Vexlo.Bench.Stages;

/// <summary>The solver on the hardest rows of the shipped table, in both of its modes.</summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    readonly PourSolver mSolver = new();
    Board mBoard = null!;

    public static IEnumerable<int> Stages() => Content.HardestStages(4);

    [ParamsSource(nameof(Stages))]
    public int Stage { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var row = StageTable.Parse(Content.TableText())[Stage];
        mBoard = Board.FromStage(row);
    }

    [Benchmark(Baseline = true)]
    public int Fast() => mSolver.Solve(mBoard, SolverOptions.Fast).Pours.Count;

    [Benchmark]
    public int Shortest() => mSolver.Solve(mBoard, SolverOptions.Shortest).Pours.Count;
}
