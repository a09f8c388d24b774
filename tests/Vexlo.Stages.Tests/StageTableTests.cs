/*
 * Pins down how StageTable turns comma-separated text into rows. Parse skips the first line, stops
 * at the first malformed one and returns the rows by stage number, keeping the earliest of a
 * duplicate. Read passes each row to a callback instead and returns how many it passed. StageKey,
 * tested last, picks the key for a stage number, also beyond the end of the table.
 */
using Vexlo.Stages;

namespace Vexlo.Stages.Tests;

public class StageTableTests
{
    /// <summary>
    /// A constant, because the InlineData attributes below build their text from it.
    /// </summary>
    const string Header = "stageNumber,hiddenLevel,emptyCylinder,floor,colorAlphabet,moveModeCount,TimeModeSec";

    [Theory]
    [InlineData("\n")]
    [InlineData("\r")]
    [InlineData("\r\n")]
    public void Every_line_ending_reads_the_same_rows_and_a_final_one_adds_no_row(string eol)
    {
        string text = string.Join(eol, Header, "1,0,2,4,abab,10,60", "2,3,1,5,ccccc,20,90") + eol;

        var table = StageTable.Parse(text);

        Assert.Equal([1, 2], table.Keys.Order());
        var row = table[2];
        Assert.Equal((2, 3, 1, 5, "ccccc", 20, 90),
            (row.stageNumber, row.hiddenLevel, row.emptyCylinder, row.floor, row.colorAlphabet, row.moveModeCount, row.TimeModeSec));
    }

    [Theory]
    [InlineData("")]
    [InlineData(Header)]
    [InlineData(Header + "\n")]
    [InlineData("1,0,2,4,abab,10,60\n")] // the first line is a header whatever it holds
    public void Header_alone_gives_an_empty_table(string text) => Assert.Empty(StageTable.Parse(text));

    [Fact]
    public void Rows_keep_their_own_keys_in_any_order_and_the_first_of_a_duplicate_stays()
    {
        // The two rows for stage 7 differ in every other field, so the alphabet shows which one
        // was kept.
        string text = Header + "\n7,0,2,4,aaaa,1,1\n3,0,2,4,bbbb,2,2\n7,1,1,5,cccc,3,3\n";

        var table = StageTable.Parse(text);

        Assert.Equal(2, table.Count);
        Assert.Equal("aaaa", table[7].colorAlphabet);
        Assert.Equal("bbbb", table[3].colorAlphabet);
    }

    /// <summary>
    /// The fourth case is a well-formed number above the int limit of 2147483647, so overflow
    /// counts as malformed too.
    /// </summary>
    [Theory]
    [InlineData("3,0,2,4,abab,10")]          // six fields
    [InlineData("3,0,2,4,abab,10,x")]        // not a number
    [InlineData("3,0,2,4.0,abab,10,60")]     // not a decimal integer
    [InlineData("3,0,2,4,abab,10,99999999999")]
    [InlineData("3, 0,2,4,abab,10,60")]      // no spaces in the format
    [InlineData("")]                         // a blank line inside the file
    public void A_malformed_line_ends_loading_and_keeps_the_rows_before_it(string line)
    {
        // The row for stage 4 is valid; its absence shows that loading stops at the bad line and
        // does not skip it.
        string text = string.Join("\n", Header, "1,0,2,4,abab,10,60", "2,0,2,4,abab,10,60", line, "4,0,2,4,abab,10,60");

        var table = StageTable.Parse(text);

        Assert.Equal([1, 2], table.Keys.Order());
    }

    [Fact]
    public void Fields_past_the_seventh_are_ignored_and_the_alphabet_is_kept_unchanged()
    {
        // Signs and an empty alphabet are accepted: parsing checks the form of a field, and a
        // hiddenLevel of -1 passes through.
        var table = StageTable.Parse(Header + "\n5,1,2,4,AbC!,10,60,77,88\n6,-1,+2,4,,10,60");

        Assert.Equal(("AbC!", 60), (table[5].colorAlphabet, table[5].TimeModeSec));
        Assert.Equal((-1, 2, ""), (table[6].hiddenLevel, table[6].emptyCylinder, table[6].colorAlphabet));
    }

    [Fact]
    public void Read_hands_over_every_row_in_file_order_and_leaves_duplicates_to_the_caller()
    {
        var seen = new List<int>();

        int rows = StageTable.Read(Header + "\n2,0,2,4,a,1,1\n1,0,2,4,b,1,1\n2,0,2,4,c,1,1", (key, _) => seen.Add(key));

        // The count includes the repeated stage 2.
        Assert.Equal(3, rows);
        Assert.Equal([2, 1, 2], seen);
    }

    /// <summary>
    /// A stage within the row count is its own key. The others fit 10000 + stage % 10000: 12345
    /// gives 10000 + 2345, and 30000 gives 10000.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 1000)]
    [InlineData(1000, 1001, 11001)]
    [InlineData(1000, 12345, 12345)]
    [InlineData(20000, 20000, 20000)]
    [InlineData(20000, 20001, 10001)]
    [InlineData(20000, 30000, 10000)]
    [InlineData(20000, 39999, 19999)]
    [InlineData(0, 1, 10001)]
    public void Stage_numbers_past_the_table_map_to_the_endless_keys(int rowCount, int stage, int key) =>
        Assert.Equal(key, StageTable.StageKey(stage, rowCount));
}
