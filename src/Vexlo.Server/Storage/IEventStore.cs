namespace Vexlo.Server.Storage;

/// <summary>One play report as kept: who sent it, when it happened (client time) and what it said.</summary>
public sealed record EventRow(long AccountId, long AtMs, string Service, string Name, IReadOnlyDictionary<string, string> Parameters);

/// <summary>The play reports of signed-in clients, kept for the statistics of the `stats` command.</summary>
public interface IEventStore
{
    /// <summary>Creates the reports table when it is missing (run with the store's migration).</summary>
    Task MigrateEventsAsync(CancellationToken ct = default);
    Task AddEventsAsync(long accountId, IReadOnlyList<EventRow> events, long receivedMs);
    /// <summary>The reports of the game's accounts that happened in [fromMs, toMs), oldest first.</summary>
    Task ReadEventsAsync(string gameCode, long fromMs, long toMs, Action<EventRow> sink);
    /// <summary>Drops reports received before the time; returns how many.</summary>
    Task<int> DeleteEventsBeforeAsync(long receivedMs);
}
