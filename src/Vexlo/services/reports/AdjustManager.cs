using System.Globalization;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// The attribution service: events identified by short tokens. The token table comes from the configuration
/// ("Attribution:Tokens:{id}"); an event whose token is missing is logged as such and sent nowhere.
/// </summary>
public class AdjustManager : Singleton<AdjustManager>
{
    public static readonly string[] EventIds = ["DAY", "Stage20", "Stage40", "ItemUse20_First", "ItemUse30_First"];

    Dictionary<string, string>? _evtToken;

    /// <summary>Whether this build is configured with an attribution token table.</summary>
    public static bool Configured => EventIds.Any(id => !string.IsNullOrEmpty(GameConfig.Get("Attribution:Tokens:" + id)));

    /// <summary>Loads the token table from the configuration.</summary>
    public void Initialize()
    {
        _evtToken = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var id in EventIds)
            if (GameConfig.Get("Attribution:Tokens:" + id) is { Length: > 0 } token) _evtToken[id] = token;
    }

    public string GetToken(string id) => _evtToken != null && _evtToken.TryGetValue(id, out var t) ? t : "";

    /// <summary>The attribution event of the id; without a token it is only logged.</summary>
    public void Event(string id) => Send(id, GetToken(id));

    void Send(string id, string token) =>
        PlayEvents.Of(Game).Record(new PlayEvent(Game.Clock.UtcNow, ReportService.attribution, id, [], token.Length == 0 ? null : token));

    /// <summary>Once a day: the first boot of a local date later than the stored one sends "DAY".</summary>
    public void DayEvent()
    {
        var stored = Stored.EventDay.Get();
        if (!DateTime.TryParseExact(stored, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var last))
            last = new DateTime(2023, 1, 1);
        var today = Game.Clock.Now.Date;
        if (today <= last) return;
        Stored.EventDay.Set(today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        Send("DAY", GetToken("DAY"));
    }
}
