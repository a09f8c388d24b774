/*
 * Takes a batch of play reports through three steps: parse, count against the account's quota,
 * store. The order matters: a malformed batch is refused before it uses up quota, while one that
 * is counted and then fails in the store stays counted. ParseEvents knows no account, so
 * GameEvents sets the signed-in account on each row. The quota is held in this object's memory, so
 * it is not shared between servers.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Vexlo.Protocol;
using Vexlo.Server.Hosting;
using Vexlo.Server.Protocol;
using Vexlo.Server.Storage;
using Answer = Vexlo.Protocol.GameServerData.ResultCode;

namespace Vexlo.Server.Endpoints;

/// <summary>"/game/events": a signed-in client's batch of play reports. A batch is all or nothing: one event of
/// the wrong shape refuses it with -9. Per account only so many batches a minute are taken (-91 past that).</summary>
public sealed partial class GameApi
{
    const int MaxEventParams = 12;
    const int MaxEventText = 64;

    /// <summary>
    /// 1 to 40 ASCII characters, a letter first, for event and parameter names alike. Unlike $, \z
    /// does not let a trailing newline through.
    /// </summary>
    [GeneratedRegex(@"\A[A-Za-z][A-Za-z0-9_]{0,39}\z")]
    private static partial Regex EventName();

    /// <summary>The batches taken per account in the current minute.</summary>
    readonly ConcurrentDictionary<long, (long Minute, int Count)> _eventBatches = new();

    EventOptions? _eventOptions;

    /// <summary>The reports settings; the server sets them when it builds, tests may leave the defaults.</summary>
    public EventOptions EventOptions
    {
        get => _eventOptions ??= new EventOptions();
        set => _eventOptions = value;
    }

    async Task<Answer> GameEvents(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var options = EventOptions;
        var text = rc.Text(Fields.Events, options.MaxBatchBytes);
        if (Encoding.UTF8.GetByteCount(text) > options.MaxBatchBytes || ParseEvents(text, options.MaxEventsPerBatch) is not { } events)
            return Code(ResultCode.Failed_Param);
        if (!TakeEventBatch(account.Id, rc.NowMs, options.BatchesPerMinute))
            return Code(ResultCode.Failed_Call);
        // A store that is not an IEventStore makes the cast throw, which ReadFormAsync answers
        // with Error_Server.
        await ((IEventStore)_store).AddEventsAsync(account.Id, events.Select(e => e with { AccountId = account.Id }).ToList(), rc.NowMs);
        return Code(ResultCode.Success);
    }

    /// <summary>
    /// Counts by whole clock minutes: 119,999 ms is minute 1 and 120,000 ms is minute 2, where the
    /// count restarts at 1. With perMinute 2, a third batch in the same minute leaves the entry as
    /// it is and returns false.
    /// </summary>
    bool TakeEventBatch(long accountId, long nowMs, int perMinute)
    {
        long minute = nowMs / 60_000;
        bool taken = false;
        // AddOrUpdate may run these delegates again when another request changes the entry first;
        // each path sets taken anew, so the last run decides.
        _eventBatches.AddOrUpdate(accountId, _ => { taken = true; return (minute, 1); }, (_, w) =>
        {
            if (w.Minute != minute) { taken = true; return (minute, 1); }
            taken = w.Count < perMinute;
            return taken ? (minute, w.Count + 1) : w;
        });
        // Entries of other minutes no longer limit anyone. They are swept only once the map holds
        // over 100,000 accounts, which spares the usual request the scan.
        if (_eventBatches.Count > 100_000)
            foreach (var (id, w) in _eventBatches)
                if (w.Minute != minute) _eventBatches.TryRemove(id, out _);
        return taken;
    }

    /// <summary>A JSON array of {"time", "service", "name", and "params" (analytics) or "token" (attribution)}.</summary>
    static List<EventRow>? ParseEvents(string text, int max)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return null;
            int count = doc.RootElement.GetArrayLength();
            if (count == 0 || count > max) return null;
            var list = new List<EventRow>(count);
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                // The kind check comes first because TryGetProperty throws on a non-object. The
                // quoted 'Z' is plain text to the parser, so AssumeUniversal is what makes the
                // time UTC and not the server's local time.
                if (e.ValueKind != JsonValueKind.Object
                    || !e.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String
                    || !DateTimeOffset.TryParseExact(time.GetString(), "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture,
                        DateTimeStyles.AssumeUniversal, out var at)
                    || !e.TryGetProperty("service", out var service) || service.GetString() is not ("analytics" or "attribution")
                    || !e.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || !EventName().IsMatch(name.GetString()!))
                    return null;
                var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
                if (e.TryGetProperty("params", out var ps))
                {
                    if (ps.ValueKind != JsonValueKind.Object) return null;
                    foreach (var p in ps.EnumerateObject())
                    {
                        // The count is tested before adding, so a 13th parameter refuses the
                        // batch, as does a repeated name through TryAdd.
                        if (parameters.Count >= MaxEventParams || !EventName().IsMatch(p.Name) || p.Value.ValueKind != JsonValueKind.String
                            || p.Value.GetString()!.Length > MaxEventText || !parameters.TryAdd(p.Name, p.Value.GetString()!))
                            return null;
                    }
                }
                if (e.TryGetProperty("token", out var token))
                {
                    if (token.ValueKind != JsonValueKind.String || token.GetString()!.Length is 0 or > MaxEventText) return null;
                    // Stored beside the parameters without counting toward their limit; it
                    // replaces a parameter named token.
                    parameters["token"] = token.GetString()!;
                }
                list.Add(new EventRow(0, at.ToUnixTimeMilliseconds(), service.GetString()!, name.GetString()!, parameters));
            }
            return list;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
