namespace Vexlo.StageGen;

/// <summary>What a stage row should look like before its layers are dealt.</summary>
internal readonly record struct StageShape(int Colours, int Empty, int Floor, int HiddenLevel)
{
    public int Tubes => Colours + Empty;
}

/// <summary>
/// The difficulty curve: a rising trend with a ten-stage sawtooth on top. Colours carry most of it;
/// five-layer tubes, covered layers and single-spare-tube boards are mixed in on top of the teeth.
/// </summary>
internal static class StageCurve
{
    public const int MAX_COLOURS = 12;

    // The board holds at most 14 tubes so that the extra tube still fits the 15-tube layout.
    public const int MAX_BOARD_TUBES = 14;

    public const int CYCLE = 10;
    public const int FIRST_HIDDEN = 10;
    public const int FIRST_FIVE_LAYERS = 30;
    public const int FIRST_ONE_SPARE = 20;

    /// <summary>0 at stage 1, approaching 1 after a thousand stages or so.</summary>
    public static double Trend(int stage) => 1 - Math.Exp(-(stage - 1) / 350.0);

    /// <summary>Position in the tooth: 0 on the first stage of a ten, 1 on the last.</summary>
    public static double Saw(int stage) => (stage - 1) % CYCLE / (double)(CYCLE - 1);

    /// <summary>
    /// Colours grow with the logarithm of the stage: quickly through the first hundred stages, then
    /// slowly, reaching twelve at the tops of the teeth near stage 800. The tooth is at most one and
    /// a half colours deep, less on the small early boards.
    /// </summary>
    public static int Colours(int stage)
    {
        double level = Math.Min(2.5 + 2.1 * Math.Log(1 + (stage - 1) / 7.0), MAX_COLOURS + 0.99);
        double depth = Math.Min(1.5, 0.25 * level);
        return Math.Clamp((int)(level - depth * (1 - Saw(stage))), 2, MAX_COLOURS);
    }

    public static StageShape Shape(int stage, Pcg32 rng)
    {
        double t = Trend(stage);
        double s = Saw(stage);
        int colours = Colours(stage);
        bool top = stage % CYCLE == 0;

        // A board with a single spare tube is the hardest of its size; only small ones stay dealable.
        int empty = top && stage >= FIRST_ONE_SPARE && colours <= 6 ? 1 : 2;

        int floor = 4;
        if (empty == 2 && stage >= FIRST_FIVE_LAYERS)
        {
            double p = s >= 0.6 ? 0.15 + 0.35 * t : 0.05 + 0.10 * t;
            if (rng.NextDouble() < p)
                floor = 5;
        }

        int hiddenLevel = 0;
        bool hidden = stage == FIRST_HIDDEN
            || (stage > FIRST_HIDDEN && empty == 2 && rng.NextDouble() < 0.10 + 0.15 * t + 0.10 * s);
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
