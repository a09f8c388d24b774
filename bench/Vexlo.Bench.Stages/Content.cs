namespace Vexlo.Bench.Stages;

/// <summary>Finds the shipped stage table and its side file above the running program.</summary>
internal static class Content
{
    public static string Path(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = System.IO.Path.Combine(dir.FullName, "content", name);
            if (File.Exists(path))
                return path;
        }
        throw new FileNotFoundException($"content/{name} not found above {AppContext.BaseDirectory}");
    }

    public static string TableText() => File.ReadAllText(Path("stage_map.csv"));

    /// <summary>Stage numbers of the hardest rows: highest grade, then most states explored.</summary>
    public static IEnumerable<int> HardestStages(int count) =>
        File.ReadLines(Path("stage_map.stats.csv")).Skip(1)
            .Select(line => line.Split(',').Select(int.Parse).ToArray())
            .OrderByDescending(f => f[8]).ThenByDescending(f => f[7]).ThenBy(f => f[0])
            .Take(count)
            .Select(f => f[0]);
}
