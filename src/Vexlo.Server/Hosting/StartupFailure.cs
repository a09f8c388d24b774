using System.Data.Common;

namespace Vexlo.Server.Hosting;

/// <summary>
/// Why the server cannot start, said in one line on standard error with its own exit code
/// (docs/server.md lists them): a setting that cannot work, or a store that cannot be opened.
/// </summary>
public sealed class StartupFailure(int exitCode, string message) : Exception(message)
{
    /// <summary>A setting is invalid: a key that is not Base64 of the right length, an unknown time zone, a size or time of zero or less.</summary>
    public const int InvalidSetting = 3;
    /// <summary>The store cannot be used: the SQLite file is damaged, unreadable or read-only, its folder cannot be written, PostgreSQL does not answer.</summary>
    public const int StoreUnusable = 4;

    public int ExitCode { get; } = exitCode;

    public static StartupFailure Setting(string message) => new(InvalidSetting, message);
    public static StartupFailure Store(string message) => new(StoreUnusable, message);

    /// <summary>Runs the store's first work (migration, loading the boards); a failure of the store becomes a
    /// <see cref="StartupFailure"/> that names it.</summary>
    public static async Task GuardStoreAsync(Storage.IGameStore store, Func<Task> work)
    {
        try
        {
            await work();
        }
        catch (Exception e) when (FromStoreError(e, store is Storage.SqliteGameStore s ? $"the SQLite file {s.File}" : $"the {store.Kind} store") is { } failure)
        {
            throw failure;
        }
    }

    /// <summary>Opening or migrating the store failed: the failure to report, or null for an error that is no fault of the store.</summary>
    public static StartupFailure? FromStoreError(Exception e, string where) => e switch
    {
        StartupFailure f => f,
        DbException or IOException or UnauthorizedAccessException or TimeoutException =>
            Store($"{where} cannot be used: {FirstLine(e.Message)}"),
        _ => null,
    };

    static string FirstLine(string text) => text.Split('\n')[0].Trim().TrimEnd('.');
}
