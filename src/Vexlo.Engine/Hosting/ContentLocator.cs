namespace Vexlo.Engine;

/// <summary>Finds the game's content folder: VEXLO_CONTENT when set, else the nearest "content" folder holding
/// the marker file, looking upwards from the program's folder and then from the working folder. In a macOS
/// application bundle the program is in Contents/MacOS and the content is Contents/Resources.</summary>
public static class ContentLocator
{
    public const string Marker = ".vexlo-content";

    public static string? Find()
    {
        var env = Environment.GetEnvironmentVariable("VEXLO_CONTENT");
        if (!string.IsNullOrEmpty(env)) return Directory.Exists(env) ? Path.GetFullPath(env) : null;
        return Search(AppContext.BaseDirectory) ?? Search(Directory.GetCurrentDirectory());
    }

    internal static string? Search(string start)
    {
        var from = new DirectoryInfo(start);
        if (from.Name == "MacOS" && from.Parent is { Name: "Contents" } contents)
        {
            var resources = Path.Combine(contents.FullName, "Resources");
            if (File.Exists(Path.Combine(resources, Marker))) return resources;
        }
        for (var dir = from; dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(c, Marker))) return c;
        }
        return null;
    }
}
