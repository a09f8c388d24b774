using System.Text.Json.Nodes;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// The analytics service: hands each named event, its parameters in order, to the game's report sink, and sends
/// what has gathered to the game server in batches while the player is signed in. A batch goes out when enough
/// events wait or the oldest has waited long enough; its answer is not awaited by anything, and a batch that
/// is refused or lost is simply gone.
/// </summary>
public class AnalyticsManager : Singleton<AnalyticsManager>
{
    public const int BatchSize = 50;
    public const float FlushSeconds = 10;

    float _waited;
    bool _sending;

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, params (string Name, string Value)[] parameters) =>
        PlayEvents.Of(Game).Record(new PlayEvent(Game.Clock.UtcNow, ReportService.analytics, name,
            parameters.Select(p => KeyValuePair.Create(p.Name, p.Value)).ToList(), null));

    protected override void Update()
    {
        var events = PlayEvents.Of(Game);
        if (events.PendingCount == 0)
        {
            _waited = 0;
            return;
        }
        _waited += Game.Time.UnscaledDeltaTime;
        if (_waited >= FlushSeconds || events.PendingCount >= BatchSize) Flush();
    }

    /// <summary>Sends the waiting events now, when a signed-in player has a server to send them to.</summary>
    public void Flush()
    {
        // Whatever the outcome, the next try waits a full interval: a player who is not signed in keeps the
        // events, and the game does not ask again on every frame.
        _waited = 0;
        if (_sending || !GameServerManager.HasInstance) return;
        var api = GameServerManager.Instance.mNorvaleGameApi;
        if (api == null || !GameDataManager.Instance.LoginStatus || Strings.IsSgsEdition) return;
        var batch = PlayEvents.Of(Game).TakeBatch(BatchSize);
        if (batch.Count > 0) Send(api, batch);
    }

    void Send(Norvale.NorvaleGameApi api, List<PlayEvent> batch)
    {
        var json = new JsonArray(batch.Select(e => (JsonNode)e.ToJson()).ToArray()).ToJsonString();
        _sending = true;
        api.GameEvents(json, response =>
        {
            _sending = false;
            if (!response.isSuccess) Debug.Log($"reports: a batch of {batch.Count} events was not taken");
        });
    }
}
