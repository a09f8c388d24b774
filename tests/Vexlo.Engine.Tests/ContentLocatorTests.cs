namespace Vexlo.Engine.Tests;

public sealed class ContentLocatorTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("vexlo-locate-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // folders (relative to a fresh root) that hold the marker, where the program runs, where the content should be found
    [Theory]
    [InlineData("Vexlo.app/Contents/Resources", "Vexlo.app/Contents/MacOS", "Vexlo.app/Contents/Resources")]
    [InlineData("Vexlo.app/Contents/Resources|content", "Vexlo.app/Contents/MacOS", "Vexlo.app/Contents/Resources")] // the bundle's own comes first
    [InlineData("Vexlo.app/Contents/Resources", "Vexlo.app/Contents/MacOS/", "Vexlo.app/Contents/Resources")] // as AppContext.BaseDirectory gives it
    [InlineData("game/content", "game", "game/content")]
    [InlineData("content", "src/bin/debug", "content")]                                       // a development build
    [InlineData("x/Resources", "x/MacOS", null)]                                             // not a bundle's Contents
    [InlineData("Vexlo.app/Contents/Resources/content", "Vexlo.app/Contents/MacOS", null)]   // Resources is the content itself
    [InlineData("", "game", null)]
    public void TheContentIsFoundFromTheProgramsFolder(string marked, string program, string? expected)
    {
        foreach (var folder in marked.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            Directory.CreateDirectory(Path.Combine(_root, folder));
            File.WriteAllText(Path.Combine(_root, folder, ContentLocator.Marker), "");
        }
        Directory.CreateDirectory(Path.Combine(_root, program));
        var found = ContentLocator.Search(Path.Combine(_root, program));
        Assert.Equal(expected == null ? null : Path.Combine(_root, expected), found);
    }
}
