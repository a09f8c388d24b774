/*
 * Checks how a remembered window is brought back. FitOn takes a kept placement and the screens
 * present now, and returns the placement to use or null for a fresh start. WindowMemory.Save and
 * Load carry a placement through a file in the data folder, and a missing or damaged file must end
 * in null as well.
 */
using Vexlo.Engine.Raylib;

namespace Vexlo.Desktop.Tests;

/// <summary>Which remembered window a start restores, against the screens present then.</summary>
public class WindowPlacementTests
{
    static readonly ScreenArea Laptop = new(0, 0, 1920, 1080);
    /// <summary>
    /// Starts at x = 1920, where Laptop ends, so the two form one desktop side by side.
    /// </summary>
    static readonly ScreenArea RightOfIt = new(1920, 0, 2560, 1440);
    static readonly ScreenArea Small = new(0, 0, 1280, 720);

    /// <summary>
    /// Centring on Laptop gives x = (1920 - 540) / 2 = 690 and y = (1080 - 960) / 2 = 60. Moving
    /// onto Small gives the last position that fits: 1280 - 540 = 740 and 720 - 700 = 20.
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
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARememberedWindowIsRestoredOnlyWhereItFits(string why, WindowPlacement kept, ScreenArea[] screens, WindowPlacement? expected)
    {
        var fitted = kept.FitOn(screens);
        // Assert.True is used so that a failure can name the case as well as both placements.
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
            // The empty row writes no file at all and so covers the missing one.
            if (text.Length > 0) File.WriteAllText(Path.Combine(dir, WindowMemory.FileName), text);
            // Either step may give the null: Load finding nothing usable, or FitOn turning down
            // what was read.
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
            // The negative X and the fullscreen flag must survive the file too, as a screen may
            // lie left of the first.
            var kept = new WindowPlacement(-300, 40, 620, 1000, true);
            WindowMemory.Save(dir, kept, TextWriter.Null);
            Assert.Equal(kept, WindowMemory.Load(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
}
