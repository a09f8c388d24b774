namespace Vexlo.Engine;

/// <summary>Finds the game's content folder: VEXLO_CONTENT when set, else the nearest "content" folder holding
/// the marker file, looking upwards from the program's folder and then from the working folder.</summary>
public static class ContentLocator
{
    public const string Marker = ".vexlo-content";

    public static string? Find()
    {
        var env = Environment.GetEnvironmentVariable("VEXLO_CONTENT");
        if (!string.IsNullOrEmpty(env)) return Directory.Exists(env) ? Path.GetFullPath(env) : null;
        return Search(AppContext.BaseDirectory) ?? Search(Directory.GetCurrentDirectory());
    }

    static string? Search(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(c, Marker))) return c;
        }
        return null;
    }
}
