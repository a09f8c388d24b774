/*
 * Checks two steps of bringing a remembered window back: fitting a placement onto the present
 * screens, and reading or writing that placement in a data folder. The fitting tests only pass
 * values to FitOn and compare the result, null standing for a fresh start. The file tests go
 * through WindowMemory on real files, each in a temporary folder it creates and deletes itself, so
 * no order between tests matters. Damaged file texts are mostly derived from one good text by
 * swapping a single member.
 */
using Vexlo.Engine.Raylib;

namespace Vexlo.Desktop.Tests;

/// <summary>Which remembered window a start restores, against the screens present then.</summary>
public class WindowPlacementTests
{
    /// <summary>
    /// The two larger screens share an edge: this one ends at x 1920, where RightOfIt begins, so a
    /// window at x 2500 lies on the second alone.
    /// </summary>
    static readonly ScreenArea Laptop = new(0, 0, 1920, 1080);
    static readonly ScreenArea RightOfIt = new(1920, 0, 2560, 1440);
    /// <summary>
    /// At 720 high it cannot hold the 960-tall windows used in most rows.
    /// </summary>
    static readonly ScreenArea Small = new(0, 0, 1280, 720);

    /// <summary>
    /// Each row holds a description, the kept placement, the screens present and the expected
    /// placement, null meaning none is restored. Centring on Laptop gives (1920 - 540) / 2 = 690
    /// and (1080 - 960) / 2 = 60. Moving onto Small instead shifts the window only as far as
    /// needed: 1280 - 540 = 740 and 720 - 700 = 20, where centring would give 370 and 10. In the
    /// last row Y + Height exceeds int's range by 460, so a plain sum would come out negative.
    /// </summary>
    public static TheoryData<string, WindowPlacement, ScreenArea[], WindowPlacement?> Cases => new()
    {
        { "wholly on its screen: as it was", new(100, 50, 540, 960, false), [Laptop], new(100, 50, 540, 960, false) },
        { "on the second screen: as it was", new(2500, 200, 700, 1200, true), [Laptop, RightOfIt], new(2500, 200, 700, 1200, true) },
        { "second screen gone: centred on the first", new(2500, 200, 540, 960, true), [Laptop], new(690, 60, 540, 960, true) },
        { "sticks out after the screen shrank: moved onto it", new(900, 100, 540, 700, false), [Small], new(740, 20, 540, 700, false) },
        { "taller than any screen now: a fresh start", new(0, 0, 540, 960, false), [Small], null },
        { "centre on a screen too small for it: a fresh start", new(1500, 0, 2000, 1300, false), [Laptop, new(3000, 0, 800, 600)], null },
        { "below the smallest window", new(10, 10, 100, 100, false), [Laptop], null },
        { "no screens reported", new(10, 10, 540, 960, false), [], null },
        { "a negative screen to the left", new(-1000, 100, 540, 800, false), [new(-1280, 0, 1280, 1024), Laptop], new(-1000, 100, 540, 800, false) },
        { "a Y so large its bottom wraps round int: centred on the screen", new(100, int.MaxValue - 500, 540, 960, false), [Laptop], new(690, 60, 540, 960, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARememberedWindowIsRestoredOnlyWhereItFits(string why, WindowPlacement kept, ScreenArea[] screens, WindowPlacement? expected)
    {
        var fitted = kept.FitOn(screens);
        // The comparison has to be by value, since the expected placement is a separate object
        // from the table; two nulls also count as equal.
        Assert.True(expected == fitted, $"{why}: expected {expected?.ToString() ?? "none"}, got {fitted?.ToString() ?? "none"}");
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"X\":1}")]                    // no size: below the smallest window, so never restored
    [InlineData("[1,2,3]")]
    public void AMissingOrDamagedWindowFileRestoresNothing(string text)
    {
        var dir = Directory.CreateTempSubdirectory("vexlo-window-").FullName;
        try
        {
            // The empty text stands for a missing file here: nothing is written, so Load meets an
            // empty folder.
            if (text.Length > 0) File.WriteAllText(Path.Combine(dir, WindowMemory.FileName), text);
            // Either step may refuse: Load giving null, or FitOn turning down what was loaded,
            // even on a screen with ample room.
            Assert.Null(WindowMemory.Load(dir)?.FitOn([Laptop]));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AKeptPlacementReadsBackTheSame()
    {
        var dir = Directory.CreateTempSubdirectory("vexlo-window-").FullName;
        try
        {
            // The four numbers differ and X is negative, so swapped members or a lost sign would
            // show in the comparison.
            var kept = new WindowPlacement(-300, 40, 620, 1000, true);
            // Whatever Save reports to its writer is discarded; the read below is what proves the
            // save worked.
            WindowMemory.Save(dir, kept, TextWriter.Null);
            Assert.Equal(kept, WindowMemory.Load(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Every member is present and in range, so a text derived from it has only the fault put in.
    /// Its first 30 characters end inside the name Height, which gives the cut-off row.
    /// </summary>
    const string Good = """{"X":100,"Y":40,"Width":540,"Height":960,"Fullscreen":false}""";

    /// <summary>
    /// The pattern takes the value up to the next comma or closing brace, so it works for the last
    /// member too: With("Y", "1.5") turns "Y":40 into "Y":1.5 and leaves the rest. The value is a
    /// regex replacement, so a dollar sign in it could be read as a group reference.
    /// </summary>
    static string With(string member, string value) =>
        System.Text.RegularExpressions.Regex.Replace(Good, $"\"{member}\":[^,}}]+", $"\"{member}\":{value}");

    /// <summary>Window files that cannot be used, each with what its line must say.</summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "", "it is empty" },
        { "  \n", "it is empty" },
        { "not json", "it is not JSON" },
        { Good[..30], "it is not JSON" },                                  // cut off mid-write
        { With("X", "NaN"), "it is not JSON" },
        { "\u0000\u00ff\u00fe binary", "it is not JSON" },
        { new string('[', 200) + new string(']', 200), "it is not JSON" }, // deeper than a reader goes
        { "[1,2,3]", "it holds no window place" },
        { "null", "it holds no window place" },
        { "{\"X\":1}", "Y is missing" },
        { Good.Replace(",\"Fullscreen\":false", ""), "Fullscreen is missing" },
        { With("X", "\"100\""), "X is \"100\", not a whole number" },
        { With("X", "\"NaN\""), "X is \"NaN\", not a whole number" },
        { With("Y", "1.5"), "Y is 1.5, not a whole number" },
        { With("Y", "1e300"), "Y is 1e300, not a whole number" },
        { With("Y", "2147483000"), "Y is 2147483000, not from -32767 to 32767" },
        { With("X", "-40000"), "X is -40000, not from -32767 to 32767" },
        { With("Width", "-540"), "Width is -540, not from 180 to 32767" },
        { With("Height", "0"), "Height is 0, not from 320 to 32767" },
        { With("Height", "100000"), "Height is 100000, not from 320 to 32767" },
        { With("Width", "null"), "Width is null, not a whole number" },
        { With("Fullscreen", "\"yes\""), "Fullscreen is \"yes\", not true or false" },
        { With("Fullscreen", "1"), "Fullscreen is 1, not true or false" },
        { "{\"X\":" + new string('9', 5000) + "}", "bytes, far too large for a window's place" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AWindowFileThatCannotBeUsedGivesTheDefaultWindowAndOneLineSayingWhy(string text, string why)
    {
        var dir = Directory.CreateTempSubdirectory("vexlo-window-").FullName;
        try
        {
            var file = Path.Combine(dir, WindowMemory.FileName);
            // Written even when the text is empty, because an empty file must be reported while a
            // missing one must not.
            File.WriteAllText(file, text);
            Assert.Null(WindowMemory.Load(dir, out var problem));
            Assert.NotNull(problem);
            // The refusal may quote the file's own content, and must still fit on one log line.
            Assert.DoesNotContain('\n', problem);
            Assert.StartsWith($"{file} cannot be used (", problem);
            Assert.Contains(why, problem);
            Assert.EndsWith("; the window opens at its default place and size", problem);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void NoWindowFileIsAFirstStartAndAUsableOneIsReadAsKept_NeitherSaysAnything()
    {
        var dir = Directory.CreateTempSubdirectory("vexlo-window-").FullName;
        try
        {
            // A missing file gives the same null placement as a damaged one; only the null problem
            // tells a first start apart.
            Assert.Null(WindowMemory.Load(dir, out var problem));
            Assert.Null(problem);
            // the edges of what a window may be, and members the game does not write, are fine
            File.WriteAllText(Path.Combine(dir, WindowMemory.FileName),
                """{ "Fullscreen": true, "Height": 32767, "Width": 180, "Y": -32767, "X": 32767, "Monitor": "left" }""");
            // The file lists its members in another order than the constructor takes them, so they
            // must be matched by name. Width 180 is the lower bound, and the other three numbers
            // sit on the outer bounds that the refusal messages give.
            Assert.Equal(new WindowPlacement(32767, -32767, 180, 32767, true), WindowMemory.Load(dir, out problem));
            Assert.Null(problem);
        }
        finally { Directory.Delete(dir, true); }
    }
}
