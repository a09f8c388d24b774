namespace Vexlo.Protocol;

/// <summary>The operating systems the game and its server run on, as far as their behaviour differs.</summary>
public enum HostOs { Linux, Windows, MacOS }

/// <summary>Where the game keeps a player's data by default, each system after its own custom. The game's folder
/// is the root; the embedded and the standalone server keep theirs in its "server" subfolder.</summary>
public static class DataHome
{
    public static HostOs CurrentOs => OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    /// <summary>The default data folder of this process's user.</summary>
    public static string Default() => For(CurrentOs, Environment.GetEnvironmentVariable, f => Environment.GetFolderPath(f));

    /// <summary>
    /// Windows: %LOCALAPPDATA%\Vexlo (the data stays on this machine; roaming would carry the lock and the logs).
    /// macOS: ~/Library/Application Support/Vexlo. Otherwise the XDG rule: $XDG_DATA_HOME/vexlo when it is an
    /// absolute path (a relative one is to be ignored), else ~/.local/share/vexlo.
    /// </summary>
    public static string For(HostOs os, Func<string, string?> env, Func<Environment.SpecialFolder, string> folder)
    {
        switch (os)
        {
            case HostOs.Windows:
                var local = folder(Environment.SpecialFolder.LocalApplicationData);
                return Path.Combine(local.Length > 0 ? local : Path.Combine(folder(Environment.SpecialFolder.UserProfile), "AppData", "Local"), "Vexlo");
            case HostOs.MacOS:
                return Path.Combine(folder(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Vexlo");
            default:
                var xdg = env("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "vexlo");
                return Path.Combine(folder(Environment.SpecialFolder.UserProfile), ".local", "share", "vexlo");
        }
    }
}
