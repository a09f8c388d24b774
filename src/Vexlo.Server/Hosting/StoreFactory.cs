using Vexlo.Server.Storage;

namespace Vexlo.Server.Hosting;

public static class StoreFactory
{
    /// <summary>PostgreSQL when its connection string is set, otherwise the SQLite file of the data folder.</summary>
    public static IGameStore Create(IConfiguration config, VexloOptions options)
    {
        var pg = config.GetConnectionString("Postgres");
        if (!string.IsNullOrWhiteSpace(pg))
            return new PostgresGameStore(pg);
        var sqlite = config.GetConnectionString("Sqlite");
        if (!string.IsNullOrWhiteSpace(sqlite))
            return new SqliteGameStore(sqlite);
        return SqliteGameStore.ForFile(Path.Combine(DataDir(options), "vexlo-server.db"));
    }

    public static string DataDir(VexloOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.DataDir))
            return options.DataDir;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "vexlo", "server");
    }
}
