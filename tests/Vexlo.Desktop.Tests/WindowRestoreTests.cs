namespace Vexlo.Desktop.Tests;

/// <summary>The real program started without a size on a data folder that remembers a window (Xvfb's screen is
/// 1920x1080): it opens where and as large as it was, or as a new player's window when that no longer fits.</summary>
public class WindowRestoreTests
{
    [SkippableTheory]
    [InlineData("""{"X":200,"Y":40,"Width":600,"Height":800,"Fullscreen":false}""", "600x800", "200,40")]
    [InlineData("""{"X":2400,"Y":100,"Width":600,"Height":800,"Fullscreen":false}""", "600x800", "660,140")]  // its screen is gone
    [InlineData("""{"X":0,"Y":0,"Width":900,"Height":1600,"Fullscreen":false}""", "534x950", null)]          // too tall: a fresh window
    [InlineData("""{"X":100,"Y":40,"Width":540,"Height":960,"Fullscreen":true}""", "1920x1080", null)]
    public async Task TheWindowOpensAsItWasKept(string kept, string size, string? position)
    {
        Skip.IfNot(WindowDriver.Available(out var why), why);
        var dir = Directory.CreateTempSubdirectory("vexlo-restore-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "data"));
            File.WriteAllText(Path.Combine(dir, "data", WindowMemory.FileName), kept);
            var run = await WindowDriver.RunAsync(dir, "-", 3);
            Assert.True(run.Code == 0 && File.Exists(run.Shot), run.Describe());
            var png = Png.Read(run.Shot);
            Assert.Equal(size, $"{png.Width}x{png.Height}");
            if (position != null) Assert.Contains($"position {position}", run.Output);
            // and the place it closed at is kept for the next start
            var again = WindowMemory.Load(Path.Combine(dir, "data"));
            Assert.NotNull(again);
            Assert.Equal(size == "1920x1080", again.Fullscreen);
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public async Task AWindowFileThatCannotBeUsedOpensTheDefaultWindowWithOneLineInTheLog()
    {
        Skip.IfNot(WindowDriver.Available(out var why), why);
        var dir = Directory.CreateTempSubdirectory("vexlo-restore-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "data"));
            // a Y near int's limit once wrapped round and put the window off the screen
            File.WriteAllText(Path.Combine(dir, "data", WindowMemory.FileName), """{"X":100,"Y":2147483000,"Width":540,"Height":960,"Fullscreen":false}""");
            var run = await WindowDriver.RunAsync(dir, "-", 3);
            Assert.True(run.Code == 0 && File.Exists(run.Shot), run.Describe());
            var png = Png.Read(run.Shot);
            Assert.Equal("534x950", $"{png.Width}x{png.Height}");
            var lines = run.Log.Split('\n').Where(l => l.Contains(WindowMemory.FileName, StringComparison.Ordinal)).ToList();
            Assert.True(lines.Count == 1, run.Describe());
            Assert.Contains("Y is 2147483000", lines[0]);
            Assert.DoesNotContain(" at Vexlo.", run.Log + run.Errors);
            // the window it closed as is kept in its place
            Assert.NotNull(WindowMemory.Load(Path.Combine(dir, "data"), out var problem));
            Assert.Null(problem);
        }
        finally { Directory.Delete(dir, true); }
    }
}
