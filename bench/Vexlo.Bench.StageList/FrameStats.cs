using System.Globalization;

/// <summary>Mean, percentiles and maximum of a run of frame times, and how many went over the 60 fps budget.</summary>
readonly record struct FrameStats(int Frames, double Mean, double P50, double P95, double P99, double Max, int OverBudget)
{
    public const double BudgetMs = 1000.0 / 60;

    public static FrameStats Of(IReadOnlyList<double> ms)
    {
        var sorted = ms.OrderBy(x => x).ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        return new FrameStats(sorted.Length, sorted.Average(), At(0.50), At(0.95), At(0.99), sorted[^1], sorted.Count(x => x > BudgetMs));
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0} frames: mean {1:F3} ms, p50 {2:F3}, p95 {3:F3}, p99 {4:F3}, max {5:F3}; over {6:F1} ms: {7}",
        Frames, Mean, P50, P95, P99, Max, BudgetMs, OverBudget);
}
