using Vexlo.Engine.Raylib;

namespace Vexlo.Desktop.Tests;

/// <summary>The quick-click queue on Linux and macOS finds GLFW's functions in raylib's symbol table; a raylib
/// package built stripped would lose quick clicks there without a word, so every shipped build is read here.</summary>
public class NativeSymbolTests
{
    [Theory]
    [InlineData("linux-x64", "libraylib.so")]
    [InlineData("osx-x64", "libraylib.dylib")]
    [InlineData("osx-arm64", "libraylib.dylib")]
    public void EachShippedRaylibNamesTheGlfwFunctionsTheQueueNeeds(string rid, string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file);
        var found = rid.StartsWith("osx", StringComparison.Ordinal)
            ? MachOSymbols.Read(path, GlfwButtonQueue.Needed)
            : ElfSymbols.Read(path, GlfwButtonQueue.Needed);
        Assert.NotNull(found);
        var missing = GlfwButtonQueue.Needed.Where((_, i) => found[i] == 0).ToArray();
        Assert.True(missing.Length == 0, $"{rid}: not in the symbol table: {string.Join(", ", missing)}");
        Assert.Equal(3, found.Distinct().Count());
    }

    [Fact]
    public void AFileOfAnotherFormatIsNoSymbolTable()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "runtimes", "win-x64", "native", "raylib.dll");
        Assert.Null(ElfSymbols.Read(dll, GlfwButtonQueue.Needed));
        Assert.Null(MachOSymbols.Read(dll, GlfwButtonQueue.Needed));
    }
}
