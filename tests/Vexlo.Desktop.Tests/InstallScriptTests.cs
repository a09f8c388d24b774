using System.Diagnostics;

namespace Vexlo.Desktop.Tests;

/// <summary>tools/install/install.sh against a home folder of its own, with a stand-in for dotnet that lays out an
/// empty program instead of publishing: which folders it takes, and that an update or an uninstall deletes no
/// player's data.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class InstallScriptTests : IDisposable
{
    readonly string _home = Directory.CreateTempSubdirectory("vexlo-install-").FullName;
    string Share => Path.Combine(_home, "share");
    string Entry => Path.Combine(Share, "applications", "vexlo.desktop");

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>The install folder is deleted on every update and by --uninstall, so any folder where that would
    /// take the player's settings, identity or logs with it is refused before anything is written.</summary>
    [Theory]
    [InlineData("share/vexlo", null)] // the default data folder, still new
    [InlineData("share/vexlo", "share/vexlo")] // the default data folder after one play
    [InlineData("share/vexlo/program", "share/vexlo")] // inside it
    [InlineData("share", null)] // around it
    [InlineData(".", "share/vexlo")]
    [InlineData("games/data", "games/data")] // a folder given to --data-dir
    [InlineData("games/data/program", "games/data")]
    [InlineData("games", "games/data")]
    public async Task A_data_folder_of_the_game_is_refused_as_the_install_folder(string folder, string? played)
    {
        if (played != null) Settings(played);
        var dir = Path.GetFullPath(Path.Combine(_home, folder));

        var (code, _, err) = await Install(dir);

        Assert.Equal(2, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"{dir} cannot be the install folder: it is, holds or lies inside the game's data folder ", line);
        Assert.False(File.Exists(Path.Combine(dir, "Vexlo.Desktop")), "it published");
        Assert.False(File.Exists(Entry));
        if (played != null) Assert.True(File.Exists(Path.Combine(_home, played, "settings.db")));
    }

    /// <summary>A player who kept the data inside an earlier install (--data-dir there) keeps it: the update is
    /// refused and the uninstall leaves that folder alone.</summary>
    [Fact]
    public async Task An_install_that_came_to_hold_a_data_folder_is_neither_updated_nor_removed()
    {
        var dir = Path.Combine(_home, "opt", "vexlo");
        Assert.Equal(0, (await Install(dir)).Code);
        Settings("opt/vexlo/data");

        var (code, _, err) = await Install(dir);
        Assert.Equal(2, code);
        Assert.Contains("cannot be the install folder", err, StringComparison.Ordinal);

        (code, _, err) = await Run("--uninstall");
        Assert.Equal(0, code);
        Assert.Contains($"{dir} is left as it is", err, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(dir, "data", "settings.db")));
    }

    /// <summary>Installing into a second folder moves the install: the menu entry starts the new one, the earlier one
    /// is removed and named, and the uninstall then removes the new one.</summary>
    [Fact]
    public async Task Installing_into_another_folder_moves_the_install_there()
    {
        var first = Path.Combine(_home, "opt", "vexlo");
        var second = Path.Combine(_home, "games", "vexlo");
        Assert.Equal(0, (await Install(first)).Code);
        Assert.Contains($"Exec=\"{first}/Vexlo.Desktop\"", File.ReadAllText(Entry), StringComparison.Ordinal);

        var (code, output, _) = await Install(second);
        Assert.Equal(0, code);
        Assert.Contains($"removed the earlier install in {first}", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(first));
        Assert.Contains($"Exec=\"{second}/Vexlo.Desktop\"", File.ReadAllText(Entry), StringComparison.Ordinal);

        Assert.Equal(0, (await Run("--uninstall")).Code);
        Assert.False(Directory.Exists(second));
        Assert.False(File.Exists(Entry));
    }

    void Settings(string folder)
    {
        var dir = Path.Combine(_home, folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "settings.db"), [1, 2, 3]);
    }

    Task<(int Code, string Output, string Error)> Install(string dir) => Run(dir);

    async Task<(int Code, string Output, string Error)> Run(string argument)
    {
        var script = Path.Combine(Repository(), "tools", "install", "install.sh");
        var stub = Path.Combine(_home, "bin");
        if (!Directory.Exists(stub))
        {
            Directory.CreateDirectory(stub);
            // "dotnet publish ... -o DIR" lays out a program file and nothing else
            File.WriteAllText(Path.Combine(stub, "dotnet"), """
                #!/bin/sh
                while [ $# -gt 0 ]; do [ "$1" = -o ] && out=$2; shift; done
                mkdir -p "$out" && printf '#!/bin/sh\n' > "$out/Vexlo.Desktop"
                """);
            File.SetUnixFileMode(Path.Combine(stub, "dotnet"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(script);
        psi.ArgumentList.Add(argument);
        psi.Environment["HOME"] = _home;
        psi.Environment["XDG_DATA_HOME"] = Share;
        psi.Environment["PATH"] = stub + ":" + Environment.GetEnvironmentVariable("PATH");
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("install.sh did not finish");
        }
        return (p.ExitCode, await output, await error);
    }

    static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tools", "install", "install.sh"))) return dir.FullName;
        throw new InvalidOperationException("the checkout holding tools/install/install.sh was not found");
    }
}
