using System.Text.Json;
using Vexlo.Engine.Raylib;

namespace Vexlo.Desktop;

/// <summary>The window's place, size and fullscreen state between starts, in "window.json" of the data folder
/// (beside the settings, not in them: it belongs to this machine's screens, not to the player's progress).</summary>
public static class WindowMemory
{
    public const string FileName = "window.json";

    /// <summary>What was kept, or null when nothing usable was (no file, not ours, damaged).</summary>
    public static WindowPlacement? Load(string dataDir)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(dataDir, FileName));
            return JsonSerializer.Deserialize<WindowPlacement>(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Keeps the placement; a failure to write only loses it for the next start.</summary>
    public static void Save(string dataDir, WindowPlacement? placement, TextWriter error)
    {
        if (placement == null) return;
        var file = Path.Combine(dataDir, FileName);
        try
        {
            File.WriteAllText(file + ".new", JsonSerializer.Serialize(placement));
            File.Move(file + ".new", file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"vexlo: the window's place could not be kept in {file}: {e.Message}");
        }
    }
}
