namespace Vexlo.Stages;

public enum SolveStatus
{
    /// <summary>A sequence of pours that wins the board was found.</summary>
    Solved,

    /// <summary>Every reachable position was explored and none wins.</summary>
    Unsolvable,

    /// <summary>The state budget ran out before either answer.</summary>
    Unknown,
}

public sealed class SolverOptions
{
    public static readonly SolverOptions Fast = new();
    public static readonly SolverOptions Shortest = new() { ShortestSolution = true };

    /// <summary>Distinct positions the search may store before it gives up with <see cref="SolveStatus.Unknown"/>.</summary>
    public int MaxStates { get; init; } = 2_000_000;

    /// <summary>Search by A* with an admissible heuristic: the pours found are as few as possible.</summary>
    public bool ShortestSolution { get; init; }

    /// <summary>
    /// Weight of the heuristic when <see cref="ShortestSolution"/> is off. Higher is greedier: fewer
    /// states, longer solutions.
    /// </summary>
    public int HeuristicWeight { get; init; } = 2;
}

public sealed class SolveResult
{
    public SolveStatus Status { get; init; }

    /// <summary>The winning pours, in board indices of the input; empty unless solved.</summary>
    public IReadOnlyList<Pour> Pours { get; init; } = [];

    /// <summary>Positions taken from the open list and expanded.</summary>
    public int StatesExplored { get; init; }

    /// <summary>Distinct positions stored (expanded or waiting).</summary>
    public int StatesStored { get; init; }

    public bool Solved => Status == SolveStatus.Solved;
}
