namespace Vexlo.StageGen;

/// <summary>What a stage row should look like before its layers are dealt.</summary>
internal readonly record struct StageShape(int Colours, int Empty, int Floor, int HiddenLevel)
{
    public int Tubes => Colours + Empty;
}

/// <summary>
/// The difficulty curve: a target depth that rises over the whole table with a gentle ten-stage
/// rhythm, and board shapes that can reach it. Colours carry the first thousand stages; after that
/// five-layer tubes and covered layers grow more common, and the deal with the most fitting traps
/// carries the rest.
/// </summary>
internal static class StageCurve
{
    public const int MAX_COLOURS = 12;

    // The board holds at most 14 tubes so that the extra tube still fits the 15-tube layout.
    public const int MAX_BOARD_TUBES = 14;

    public const int CYCLE = 10;
    public const int FIRST_HIDDEN = 10;
    public const int FIRST_FIVE_LAYERS = 30;
    public const int FIRST_ONE_SPARE = 40;

    /// <summary>Single-spare boards stay this small: larger ones rarely deal a winnable board.</summary>
    public const int ONE_SPARE_MOST_COLOURS = 8;

    /// <summary>0 at stage 1, approaching 1 after a thousand stages or so.</summary>
    public static double Trend(int stage) => 1 - Math.Exp(-(stage - 1) / 350.0);

    /// <summary>0 up to stage 1,000, then rising evenly to 1 at stage 20,000.</summary>
    public static double LateTrend(int stage) => Math.Clamp((stage - 1000) / 19_000.0, 0, 1);

    /// <summary>Position in the tooth: 0 on the first stage of a ten, 1 on the last.</summary>
    public static double Saw(int stage) => (stage - 1) % CYCLE / (double)(CYCLE - 1);

    /// <summary>
    /// The depth a row aims at: from about 4 to 30 over the first hundred stages, 70 at stage 1,000,
    /// then evenly up to 160 at stage 20,000; within each ten, 8% below to 8% above.
    /// </summary>
    public static double Target(int stage)
    {
        double s = Math.Max(1, stage);
        double level = s <= 100 ? 4 + 26 * (s - 1) / 99
            : s <= 1000 ? 30 + 40 * Math.Log10(s / 100)
            : 70 + 90 * (s - 1000) / 19_000;
        return level * (0.92 + 0.16 * Saw(stage));
    }

    /// <summary>
    /// Colours grow with the logarithm of the stage: quickly through the first hundred stages, then
    /// slowly, reaching twelve at the tops of the teeth near stage 800. The tooth is at most one and
    /// a half colours deep, less on the small early boards, and flattens out between stages 1,000
    /// and 3,000, after which every board has twelve colours.
    /// </summary>
    public static int Colours(int stage)
    {
        double level = Math.Min(2.5 + 2.1 * Math.Log(1 + (stage - 1) / 7.0), MAX_COLOURS + 0.99);
        double fade = Math.Clamp((3000 - stage) / 2000.0, 0, 1);
        double depth = Math.Min(1.5, 0.25 * level) * fade;
        return Math.Clamp((int)(level - depth * (1 - Saw(stage))), 2, MAX_COLOURS);
    }

    public static StageShape Shape(int stage, Pcg32 rng)
    {
        double t = Trend(stage);
        double late = LateTrend(stage);
        double s = Saw(stage);
        int colours = Colours(stage);
        bool top = stage % CYCLE == 0;

        // A board with a single spare tube is the hardest of its size; only small ones stay dealable.
        int empty = top && stage >= FIRST_ONE_SPARE && colours <= ONE_SPARE_MOST_COLOURS ? 1 : 2;

        int floor = 4;
        if (empty == 2 && stage >= FIRST_FIVE_LAYERS)
        {
            double p = (s >= 0.6 ? 0.15 + 0.35 * t : 0.05 + 0.10 * t) + 0.6 * late;
            if (rng.NextDouble() < p)
                floor = 5;
        }

        int hiddenLevel = 0;
        bool hidden = stage == FIRST_HIDDEN
            || (stage > FIRST_HIDDEN && empty == 2 && rng.NextDouble() < 0.10 + 0.15 * t + 0.10 * s + 0.55 * late);
        if (hidden)
        {
            // hiddenLevel layers stay open at the top; early hidden stages cover only the bottom layer.
            int most = floor - 1;
            int least = Math.Max(1, most - (int)Math.Round(t * (floor - 2)));
            hiddenLevel = least + rng.Next(most - least + 1);
        }
        return new StageShape(colours, empty, floor, hiddenLevel);
    }
}
