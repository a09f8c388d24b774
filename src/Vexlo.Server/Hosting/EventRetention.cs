/*
 * Loops in the background: it derives a cutoff from the injected clock, deletes older events
 * through the store and waits an hour. The deletion can also be called alone and returns its
 * count.
 */
using Vexlo.Server.Storage;

namespace Vexlo.Server.Hosting;

/// <summary>Drops play reports older than the retention, once at start and then every hour.</summary>
public sealed class EventRetention(IGameStore store, EventOptions options, TimeProvider time, ILogger<EventRetention> log) : BackgroundService
{
    public async Task<int> DropOldAsync()
    {
        var cut = time.GetUtcNow() - TimeSpan.FromDays(options.RetentionDays);
        // The registered store must implement IEventStore too; a failed cast is not a DbException,
        // so it would end the loop.
        int n = await ((IEventStore)store).DeleteEventsBeforeAsync(cut.ToUnixTimeMilliseconds());
        if (n > 0) log.LogInformation("Dropped {Count} play reports older than {Days} days", n, options.RetentionDays);
        return n;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await DropOldAsync();
            }
            catch (System.Data.Common.DbException e)
            {
                // A database error costs one pass; the next try comes after the usual hour.
                log.LogWarning(e, "Could not drop old play reports");
            }
            try
            {
                await Task.Delay(TimeSpan.FromHours(1), time, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
