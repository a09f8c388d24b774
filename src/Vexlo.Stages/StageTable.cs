using System.Globalization;

namespace Vexlo.Stages;

/// <summary>Reads the comma-separated stage table and maps stage numbers to table keys.</summary>
public static class StageTable
{
    public const int FIELD_COUNT = 7;

    /// <summary>Parses the whole resource text into a table keyed by stage number.</summary>
    public static Dictionary<int, StageData> Parse(string text)
    {
        var table = new Dictionary<int, StageData>();
        Read(text, (key, row) => table.TryAdd(key, row));
        return table;
    }

    /// <summary>
    /// Hands every row to <paramref name="setStageData"/> in file order. The header line is skipped;
    /// the first malformed line ends the reading and the rows before it stay handed over.
    /// Returns the number of rows handed over.
    /// </summary>
    public static int Read(string text, Action<int, StageData> setStageData)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(setStageData);

        int rows = 0;
        int lineNumber = 0;
        int pos = 0;
        Span<Range> fields = stackalloc Range[FIELD_COUNT + 1];
        while (NextLine(text, ref pos, out var line))
        {
            if (lineNumber++ == 0)
                continue;
            var row = ParseRow(line, fields);
            if (row is null)
                break;
            setStageData(row.stageNumber, row);
            rows++;
        }
        return rows;
    }

    /// <summary>The table key of a stage number: stages past the table are the endless ones.</summary>
    public static int StageKey(int stageNumber, int rowCount) =>
        stageNumber <= rowCount ? stageNumber : 10000 + stageNumber % 10000;

    static StageData? ParseRow(ReadOnlySpan<char> line, Span<Range> fields)
    {
        // Splitting into one slot more than needed keeps fields past the seventh out of field 6.
        int count = line.Split(fields, ',');
        if (count < FIELD_COUNT)
            return null;
        if (!TryInt(line[fields[0]], out int stageNumber)
            || !TryInt(line[fields[1]], out int hiddenLevel)
            || !TryInt(line[fields[2]], out int emptyCylinder)
            || !TryInt(line[fields[3]], out int floor)
            || !TryInt(line[fields[5]], out int moveModeCount)
            || !TryInt(line[fields[6]], out int timeModeSec))
            return null;
        return new StageData
        {
            stageNumber = stageNumber,
            hiddenLevel = hiddenLevel,
            emptyCylinder = emptyCylinder,
            floor = floor,
            colorAlphabet = line[fields[4]].ToString(),
            moveModeCount = moveModeCount,
            TimeModeSec = timeModeSec,
        };
    }

    static bool TryInt(ReadOnlySpan<char> field, out int value) =>
        int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Line feed, carriage return or both end a line; text after the last end is a line too.</summary>
    static bool NextLine(string text, ref int pos, out ReadOnlySpan<char> line)
    {
        if (pos >= text.Length)
        {
            line = default;
            return false;
        }
        int start = pos;
        int end = text.AsSpan(start).IndexOfAny('\r', '\n');
        if (end < 0)
        {
            line = text.AsSpan(start);
            pos = text.Length;
            return true;
        }
        end += start;
        line = text.AsSpan(start, end - start);
        pos = end + 1;
        if (text[end] == '\r' && pos < text.Length && text[pos] == '\n')
            pos++;
        return true;
    }
}
