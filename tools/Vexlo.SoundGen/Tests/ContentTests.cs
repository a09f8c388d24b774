/*
 * Compares the committed sound folder with freshly rendered output. Clips are checked in both
 * directions: each catalogue entry needs a byte-identical file, and each WAV in the folder needs a
 * catalogue entry. The README is rebuilt from rendered lengths and must match as text.
 */
using Vexlo.SoundGen.Clips;

namespace Vexlo.SoundGen.Tests;

/// <summary>The clips in the repository are exactly what the generator makes now: nobody forgot to re-run it.</summary>
public class ContentTests
{
    public static TheoryData<string> Names => Rendered.AllNames();

    /// <summary>
    /// Resolved during static initialisation, so a failed root search surfaces as a type
    /// initialisation error in these tests.
    /// </summary>
    private static readonly string sSoundDir = Path.Combine(RepositoryRoot(), "content", "Sound");

    [Theory]
    [MemberData(nameof(Names))]
    public void CommittedFileMatchesTheGenerator(string name)
    {
        string path = Path.Combine(sSoundDir, name + ".wav");
        Assert.True(File.Exists(path), $"{path} is missing");
        byte[] expected = Wav.Encode(Rendered.Samples(name));
        Assert.True(expected.AsSpan().SequenceEqual(File.ReadAllBytes(path)), $"{path} is stale; run the generator");
    }

    [Fact]
    public void ReadmeListsEveryClipWithItsLength()
    {
        // Sample count over rate is the same division Levels.Of makes for the generator, so the
        // rounded lengths agree.
        var seconds = Catalogue.All.ToDictionary(c => c.Name, c => Rendered.Samples(c.Name).Length / (double)Wav.Rate);
        Assert.Equal(Readme.Write(seconds), File.ReadAllText(Path.Combine(sSoundDir, "README.md")));
    }

    [Fact]
    public void FolderHoldsNoWavTheGeneratorDoesNotMake()
    {
        var made = Catalogue.All.Select(c => c.FileName).ToHashSet();
        Assert.All(Directory.GetFiles(sSoundDir, "*.wav"), f => Assert.Contains(Path.GetFileName(f), made));
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder to the nearest ancestor holding Vexlo.slnx.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vexlo.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
