/*
 * Builds the text of the stage table and its statistics file and derives the second file's path
 * from the first. Nothing here touches the disk: callers write the strings with Utf8 and read them
 * back with it. Each header must list its columns in the order the matching method appends them.
 */
using System.Globalization;
using System.Text;
using Vexlo.Stages;

namespace Vexlo.StageGen;

/// <summary>Text of the stage table and of its side file: invariant digits, line feeds, no BOM.</summary>
internal static class StageFiles
{
    public const string TABLE_HEADER = "stageNumber,hiddenLevel,emptyCylinder,floor,colorAlphabet,moveModeCount,TimeModeSec";
    /// <summary>
    /// CurvePlot.ReadOldSideFile finds the grade by position, at index 8, so a column inserted
    /// before it breaks the comparison plot.
    /// </summary>
    public const string STATS_HEADER = "stageNumber,colours,tubes,floor,hiddenLevel,emptyCylinder,solutionLength,statesExplored,grade,choices,traps,firstTrap,trapRoom,juggle,depth";

    public static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    public static string Table(IEnumerable<StageData> rows)
    {
        var sb = new StringBuilder();
        sb.Append(TABLE_HEADER).Append('\n');
        foreach (var r in rows)
        {
            sb.Append(CultureInfo.InvariantCulture,
                $"{r.stageNumber},{r.hiddenLevel},{r.emptyCylinder},{r.floor},{r.colorAlphabet},{r.moveModeCount},{r.TimeModeSec}\n");
        }
        return sb.ToString();
    }

    public static string Stats(IEnumerable<RowStats> rows)
    {
        var sb = new StringBuilder();
        sb.Append(STATS_HEADER).Append('\n');
        foreach (var s in rows)
        {
            sb.Append(CultureInfo.InvariantCulture,
                $"{s.Stage},{s.Colours},{s.Tubes},{s.Floor},{s.HiddenLevel},{s.Empty},{s.SolutionLength},{s.StatesExplored},{s.Grade},");
            // Completes the line begun by the append above, which has no line feed. Depth is
            // printed in tenths: a score of 123 becomes 12.3.
            sb.Append(CultureInfo.InvariantCulture,
                $"{s.Depth.Choices},{s.Depth.Traps},{s.Depth.FirstTrap},{s.Depth.TrapRoom},{s.Depth.Juggle},{s.Depth.Value:F1}\n");
        }
        return sb.ToString();
    }

    /// <summary>The side file's name next to the table: stage_map.csv gives stage_map.stats.csv.</summary>
    public static string StatsPathFor(string tablePath)
    {
        // A bare file name gives an empty directory, and Combine then returns just the new name.
        string dir = Path.GetDirectoryName(tablePath) ?? "";
        return Path.Combine(dir, Path.GetFileNameWithoutExtension(tablePath) + ".stats.csv");
    }
}
