/*
 * Checks the shipped stage_map.csv and its side file stage_map.stats.csv, both found by walking up
 * from the test's base directory. One test hands the two texts to StageProof and fails on any
 * fault; the other parses the table and compares each side-file line with the row it names.
 */
using Vexlo.StageGen;

namespace Vexlo.Stages.Tests;

/// <summary>The stage table in content/ as the game will load it.</summary>
public class ShippedTableTests
{
    const int Rows = 20_000;

    static string ContentFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "content", name);
            if (File.Exists(path))
                return path;
        }
        throw new FileNotFoundException($"content/{name} not found above {AppContext.BaseDirectory}");
    }

    [Fact]
    public void Every_key_is_present_every_row_is_proven_solvable_and_the_curve_keeps_its_rules()
    {
        var proof = StageProof.Check(File.ReadAllText(ContentFile("stage_map.csv")), Rows,
            File.ReadAllText(ContentFile("stage_map.stats.csv")));

        Assert.True(proof.Ok, string.Join("\n", proof.Faults.Take(10)));
    }

    [Fact]
    public void The_side_file_describes_every_row_of_the_table()
    {
        var table = StageTable.Parse(File.ReadAllText(ContentFile("stage_map.csv")));
        var lines = File.ReadAllLines(ContentFile("stage_map.stats.csv"));

        Assert.Equal(StageFiles.STATS_HEADER, lines[0]);
        // ReadAllLines adds no entry for a final line end, so taking off the header leaves the
        // data lines.
        Assert.Equal(Rows, lines.Length - 1);
        foreach (string line in lines.Skip(1))
        {
            var fields = line.Split(',');
            // The last field is a fractional depth and is parsed on its own, with the invariant
            // culture so that the decimal point reads alike everywhere.
            var f = fields[..^1].Select(int.Parse).ToArray();
            double depth = double.Parse(fields[^1], System.Globalization.CultureInfo.InvariantCulture);
            var row = table[f[0]];
            // The alphabet has one letter per layer and each colour fills one tube, so length /
            // floor is the colour count: 8 letters at floor 4 give 2.
            Assert.Equal((row.colorAlphabet.Length / row.floor, row.floor, row.hiddenLevel, row.emptyCylinder), (f[1], f[3], f[4], f[5]));
            Assert.True(f[6] <= row.moveModeCount && f[8] is >= 1 and <= 10, line);
            Assert.True(f[10] <= f[9] && f[13] <= f[1] && depth > 0, line);   // traps among the choices, juggled among the colours
        }
    }
}
