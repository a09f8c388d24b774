using System.Globalization;
using System.Text.Json;
using Vexlo.Engine.Raylib;

namespace Vexlo.Desktop;

/// <summary>The window's place, size and fullscreen state between starts, in "window.json" of the data folder
/// (beside the settings, not in them: it belongs to this machine's screens, not to the player's progress).</summary>
public static class WindowMemory
{
    public const string FileName = "window.json";

    /// <summary>The largest coordinate or size a kept window may have: the window system's coordinates are 16-bit,
    /// so anything beyond was never a window of ours (and near int's limits, sums of them overflow).</summary>
    public const int MaxCoordinate = 32767;

    /// <summary>A kept placement is some sixty bytes; a file far larger is not one.</summary>
    const int MaxFileBytes = 4096;

    /// <summary>What was kept, or null when nothing usable was.</summary>
    public static WindowPlacement? Load(string dataDir) => Load(dataDir, out _);

    /// <summary>What was kept, or null when nothing usable was. No file is a first start and says nothing; a file
    /// that cannot be used gives <paramref name="problem"/>, one line that names the file and says why.</summary>
    public static WindowPlacement? Load(string dataDir, out string? problem)
    {
        problem = null;
        var file = Path.Combine(dataDir, FileName);
        string text;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return null;
            if (info.Length > MaxFileBytes)
            {
                problem = Unusable(file, $"it is {info.Length} bytes, far too large for a window's place");
                return null;
            }
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Unusable(file, "it cannot be read: " + OneLine(e.Message));
            return null;
        }
        var placement = Read(text, out var why);
        if (why != null) problem = Unusable(file, why);
        return placement;
    }

    static string Unusable(string file, string why) =>
        $"{file} cannot be used ({why}); the window opens at its default place and size";

    /// <summary>The placement a window file's text holds, or null with the reason it cannot be used. Every member
    /// must be there with a value a window can have: a whole number within the window system's range, a size no
    /// smaller than the game's smallest window, and true or false for fullscreen.</summary>
    public static WindowPlacement? Read(string text, out string? why)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            why = "it is empty";
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            why = "it is not JSON";
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                why = "it holds no window place";
                return null;
            }
            if (!Whole(root, "X", -MaxCoordinate, MaxCoordinate, out int x, out why)
                || !Whole(root, "Y", -MaxCoordinate, MaxCoordinate, out int y, out why)
                || !Whole(root, "Width", WindowPlacement.MinWidth, MaxCoordinate, out int width, out why)
                || !Whole(root, "Height", WindowPlacement.MinHeight, MaxCoordinate, out int height, out why))
                return null;
            if (!root.TryGetProperty("Fullscreen", out var full))
            {
                why = "Fullscreen is missing";
                return null;
            }
            if (full.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                why = $"Fullscreen is {Shown(full)}, not true or false";
                return null;
            }
            why = null;
            return new WindowPlacement(x, y, width, height, full.GetBoolean());
        }
    }

    static bool Whole(JsonElement root, string name, int min, int max, out int value, out string? why)
    {
        value = 0;
        if (!root.TryGetProperty(name, out var e))
        {
            why = $"{name} is missing";
            return false;
        }
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out value))
        {
            why = $"{name} is {Shown(e)}, not a whole number from {min} to {max}";
            return false;
        }
        if (value < min || value > max)
        {
            why = string.Create(CultureInfo.InvariantCulture, $"{name} is {value}, not from {min} to {max}");
            return false;
        }
        why = null;
        return true;
    }

    /// <summary>A value as the file has it, cut short and on one line.</summary>
    static string Shown(JsonElement e)
    {
        var raw = OneLine(e.GetRawText());
        return raw.Length <= 24 ? raw : raw[..24] + "…";
    }

    static string OneLine(string s) => string.Join(' ', s.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries)).Trim();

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
