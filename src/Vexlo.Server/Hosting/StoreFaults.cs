using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Vexlo.Server.Hosting;

/// <summary>
/// Failures of the store, logged as one line per kind of failure and minute (with the number left unlogged)
/// rather than a stack trace per request, each counted in the metrics; and the last integrity check's finding, for the
/// health answer.
/// </summary>
public sealed class StoreFaults(TimeProvider time, ILogger<StoreFaults> log, Storage.IGameStore? store = null, ServerMetrics? metrics = null)
{
    static readonly TimeSpan Quiet = TimeSpan.FromMinutes(1);

    sealed class Kind
    {
        public long? LoggedMs; // null until the first line
        public int Unlogged;
    }

    readonly ConcurrentDictionary<string, Kind> _kinds = new(StringComparer.Ordinal);

    /// <summary>What the last integrity check found wrong, or null.</summary>
    public string? IntegrityProblem { get; set; }

    public bool IsStoreFault(Exception e) => e is DbException or IOException or TimeoutException;

    public void Report(Exception e)
    {
        // The connection itself failed (the database restarted, a network cut, the backend terminated).
        if (e is NpgsqlException and not PostgresException || e is PostgresException { SqlState: PostgresErrorCodes.AdminShutdown })
            store?.DropIdleConnections();
        var name = e switch
        {
            SqliteException s => $"sqlite error {s.SqliteErrorCode}",
            PostgresException p => $"postgres {p.SqlState}",
            NpgsqlException => "postgres connection",
            Ranking.RedisUnavailableException => "redis",
            _ => e.GetType().Name,
        };
        metrics?.StoreFailed(name);
        var kind = _kinds.GetOrAdd(name, _ => new Kind());
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        int unlogged;
        lock (kind)
        {
            if (kind.LoggedMs is { } last && now - last < (long)Quiet.TotalMilliseconds)
            {
                kind.Unlogged++;
                return;
            }
            kind.LoggedMs = now;
            unlogged = kind.Unlogged;
            kind.Unlogged = 0;
        }
        log.LogError("Store failure ({Kind}): {Message}; {Unlogged} more of this kind since its last line",
            name, e.Message.Split('\n')[0].Trim(), unlogged);
    }
}
