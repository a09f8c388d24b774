using Vexlo.Protocol;

namespace Vexlo.Desktop.Tests;

/// <summary>The default data folder follows each system's custom; on Linux it stays where players already have it.</summary>
public sealed class DataHomeTests
{
    [Theory]
    [InlineData(HostOs.Linux, null, "/home/ann/.local/share/vexlo")]
    [InlineData(HostOs.Linux, "", "/home/ann/.local/share/vexlo")]
    [InlineData(HostOs.Linux, "/data/ann", "/data/ann/vexlo")]
    // a relative XDG_DATA_HOME is to be ignored, not taken from wherever the game was started
    [InlineData(HostOs.Linux, "data", "/home/ann/.local/share/vexlo")]
    [InlineData(HostOs.Windows, null, "/c/Users/ann/AppData/Local/Vexlo")]
    // XDG_DATA_HOME set by a Unix toolset (Git Bash, MSYS) must not move a Windows player's data
    [InlineData(HostOs.Windows, "/data/ann", "/c/Users/ann/AppData/Local/Vexlo")]
    [InlineData(HostOs.MacOS, null, "/home/ann/Library/Application Support/Vexlo")]
    [InlineData(HostOs.MacOS, "/data/ann", "/home/ann/Library/Application Support/Vexlo")]
    public void The_default_data_folder_is_the_systems_own(HostOs os, string? xdgDataHome, string expected)
    {
        var folders = new Dictionary<Environment.SpecialFolder, string>
        {
            [Environment.SpecialFolder.UserProfile] = "/home/ann",
            [Environment.SpecialFolder.LocalApplicationData] = "/c/Users/ann/AppData/Local",
        };
        var got = DataHome.For(os, name => name == "XDG_DATA_HOME" ? xdgDataHome : null, f => folders[f]);
        Assert.Equal(expected, got);
    }
}
