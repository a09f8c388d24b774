using System.Text.Json.Nodes;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>The two services a report goes to.</summary>
public enum ReportService { analytics, attribution }

/// <summary>One report: an analytics event with its parameters in order, or an attribution event by id and token
/// (a null token: the event has no token and goes nowhere but the log).</summary>
public sealed record PlayEvent(DateTime Utc, ReportService Service, string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters, string? Token)
{
    /// <summary>Whether the event leaves the device (to the game server, for a signed-in player).</summary>
    public bool Sendable => Service == ReportService.analytics || !string.IsNullOrEmpty(Token);

    /// <summary>The event as one JSON object: the line of the event log and an element of an upload batch.</summary>
    public JsonObject ToJson()
    {
        var o = new JsonObject
        {
            ["time"] = Utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture),
            ["service"] = Service.ToString(),
            ["name"] = Name,
        };
        if (Service == ReportService.analytics)
        {
            var p = new JsonObject();
            foreach (var (k, v) in Parameters) p[k] = v;
            o["params"] = p;
        }
        else
        {
            o["token"] = string.IsNullOrEmpty(Token) ? null : Token;
            if (!Sendable) o["sent"] = false;
        }
        return o;
    }
}

/// <summary>
/// Where the game's reports end up, one set per game: every event is appended to the event log in the data
/// folder and kept in a short in-memory tail; events that may leave the device wait in a bounded queue for the
/// uploader (<see cref="AnalyticsManager"/>), which sends them for a signed-in player. Nothing here waits on the
/// network or throws at the caller.
/// </summary>
public sealed class PlayEvents : IDisposable
{
    public const int RecentLimit = 4000;
    public const int PendingLimit = 1000;

    readonly Queue<PlayEvent> _recent = new();
    readonly List<PlayEvent> _pending = new();
    readonly EventLogFile? _file;

    PlayEvents(Game game)
    {
        if (game.Services.DataDirectory is { } dir) _file = new EventLogFile(Path.Combine(dir, "logs"), game.Log);
    }

    public static PlayEvents Of(Game game) => game.State(g => new PlayEvents(g));

    /// <summary>The most recent events, oldest first.</summary>
    public IReadOnlyList<PlayEvent> Recent => _recent.ToArray();

    /// <summary>The file the events go to, when the game has a data folder.</summary>
    public string? LogFile => _file?.Current;

    public int PendingCount => _pending.Count;

    public void Record(PlayEvent e)
    {
        _recent.Enqueue(e);
        while (_recent.Count > RecentLimit) _recent.Dequeue();
        _file?.Append(e.ToJson().ToJsonString());
        if (!e.Sendable) return;
        _pending.Add(e);
        // a player who never signs in keeps only the newest ones
        if (_pending.Count > PendingLimit) _pending.RemoveRange(0, _pending.Count - PendingLimit);
    }

    /// <summary>Takes up to <paramref name="max"/> waiting events, oldest first; they are the caller's now.</summary>
    public List<PlayEvent> TakeBatch(int max)
    {
        int n = Math.Min(max, _pending.Count);
        var batch = _pending.GetRange(0, n);
        _pending.RemoveRange(0, n);
        return batch;
    }

    public void Dispose() => _file?.Dispose();
}
