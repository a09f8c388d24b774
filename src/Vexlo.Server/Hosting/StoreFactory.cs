using Microsoft.Data.Sqlite;
using Vexlo.Protocol;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Hosting;

public static class StoreFactory
{
    /// <summary>PostgreSQL when its connection string is set, otherwise the SQLite file of the data folder.
    /// A connection string that cannot be read, or an SQLite file or folder that cannot be written, throws
    /// <see cref="StartupFailure"/>.</summary>
    /// <param name="mustExist">for operator commands: an SQLite file that does not exist is an error, not a new store</param>
    public static IGameStore Create(IConfiguration config, VexloOptions options, bool mustExist = false)
    {
        var pg = config.GetConnectionString("Postgres");
        if (!string.IsNullOrWhiteSpace(pg))
            return Parse("ConnectionStrings:Postgres", () => new PostgresGameStore(pg));
        var sqlite = config.GetConnectionString("Sqlite");
        var builder = string.IsNullOrWhiteSpace(sqlite)
            ? new SqliteConnectionStringBuilder { DataSource = Path.Combine(DataDir(options), "vexlo-server.db") }
            : Parse("ConnectionStrings:Sqlite", () => new SqliteConnectionStringBuilder(sqlite));
        if (mustExist && (builder.Mode == SqliteOpenMode.Memory || builder.DataSource is not { Length: > 0 } || !File.Exists(builder.DataSource)))
            throw StartupFailure.Store($"there is no SQLite file {Path.GetFullPath(builder.DataSource is { Length: > 0 } d ? d : ".")} (give the server's Vexlo:DataDir or ConnectionStrings)");
        if (builder.Mode != SqliteOpenMode.Memory && builder.DataSource is { Length: > 0 } file && file != ":memory:")
            CheckWritable(Path.GetFullPath(file));
        return new SqliteGameStore(builder.ToString());
    }

    static T Parse<T>(string setting, Func<T> make)
    {
        try
        {
            return make();
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            throw StartupFailure.Setting($"{setting} is not a valid connection string: {e.Message.TrimEnd('.')}");
        }
    }

    /// <summary>The folder must take new files (SQLite adds -wal and -shm beside the database) and an existing
    /// database file must open for writing; otherwise the server would start and then refuse every save.</summary>
    static void CheckWritable(string file)
    {
        var folder = Path.GetDirectoryName(file)!;
        string? problem = null;
        try
        {
            if (File.Exists(folder))
                problem = "it is a file";
            else
            {
                Directory.CreateDirectory(folder);
                using (new FileStream(Path.Combine(folder, $".write-test-{Environment.ProcessId}"), FileMode.Create,
                           FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e is UnauthorizedAccessException ? "no permission to write in it" : e.Message.Split(" : '")[0].TrimEnd('.');
        }
        if (problem != null)
            throw StartupFailure.Store($"cannot use the data folder {folder}: {problem}");
        try
        {
            if (File.Exists(file))
                using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw StartupFailure.Store($"the SQLite file {file} cannot be written: {(e is UnauthorizedAccessException ? "no permission" : e.Message.Split(" : '")[0].TrimEnd('.'))}");
        }
    }

    public static string DataDir(VexloOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.DataDir))
            return options.DataDir;
        return Path.Combine(DataHome.Default(), "server");
    }
}
