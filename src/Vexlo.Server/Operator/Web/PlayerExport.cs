/*
 * Serves one player's data as a downloadable JSON file to a signed-in operator. The route looks
 * the account up, and ExportAsync then reads the records section by section and writes them
 * through one Utf8JsonWriter into memory. Most sections are arrays and go through Objects, which
 * supplies the brackets and braces while a callback writes the members. Nothing is sent until the
 * whole document is built, so a read that fails part way yields no partial file.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Authentication.Cookies;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Operator.Web;

/// <summary>
/// Everything the server holds on one player, as one JSON file (a privacy request): the account, its login times
/// (never the tokens), stored values, stage record, save audit, board entries and names, gifts and play reports.
/// </summary>
public static class PlayerExport
{
    /// <summary>
    /// The long constraint means that an id which is not a number does not match the route at all;
    /// a number without an account gets the 404 below.
    /// </summary>
    public static void MapPlayerExport(this IEndpointRouteBuilder app)
        => app.MapGet("/players/{id:long}/export", async (long id, HttpContext ctx, GameSide game) =>
        {
            var account = await game.AccountAsync(id);
            if (account is null) return Results.NotFound();
            var bytes = await ExportAsync(game, account);
            // Noted only once the bytes exist, so an export that throws leaves no such entry.
            game.ExportedLog(id);
            return Results.File(bytes, "application/json", string.Create(CultureInfo.InvariantCulture, $"vexlo-account-{id}.json"));
        }).RequireAuthorization(p => p.AddAuthenticationSchemes(CookieAuthenticationDefaults.AuthenticationScheme).RequireAuthenticatedUser());

    /// <summary>One member holding an array of objects, each written by <paramref name="fields"/>.</summary>
    static void Objects<T>(Utf8JsonWriter w, string name, IEnumerable<T> items, Action<Utf8JsonWriter, T> fields)
    {
        // The array is opened even when there are no items, so an empty section appears as []
        // rather than being absent.
        w.WriteStartArray(name);
        foreach (var item in items)
        {
            w.WriteStartObject();
            // The callback must write complete name and value pairs only, as the object around
            // them is opened and closed here.
            fields(w, item);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    public static async Task<byte[]> ExportAsync(GameSide game, AccountRow a)
    {
        var records = game.Records;
        using var buffer = new MemoryStream();
        // The writer buffers its output and flushes it to the stream when disposed, so this block
        // has to end before the buffer is read.
        await using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // The Z is a quoted literal in the format and not a conversion; it is true because
            // GetUtcNow has a zero offset.
            w.WriteString("exported_at", game.Clock.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            w.WriteStartObject("account");
            w.WriteNumber("account_number", a.Id);
            w.WriteString("game_code", a.GameCode);
            w.WriteString("platform", a.Platform);
            w.WriteString("player_id", a.UserId);
            w.WriteString("nickname", a.Nickname);
            w.WriteString("ranking_name", a.RankNick);
            w.WriteString("state", Show.State(a.State));
            // Members ending in _s carry seconds and those ending in _ms milliseconds, so the
            // suffix has to follow the unit of the value.
            w.WriteNumber("deletion_asked_s", a.RequestTime);
            w.WriteNumber("deletion_due_s", a.OutTime);
            // Without stamps both members are left out of the account object, whereas a missing
            // stage record is written as null.
            if (await records.StampsOfAsync(a.Id) is { } stamps)
            {
                w.WriteNumber("created_ms", stamps.CreatedMs);
                w.WriteNumber("state_changed_ms", stamps.StateChangedMs);
            }
            w.WriteEndObject();

            // The rows are read before Objects is entered, so the array's name is written only
            // after the read has succeeded.
            Objects(w, "logins", await records.TokensOfAsync(a.Id), (w, t) =>
            {
                w.WriteNumber("created_ms", t.CreatedMs);
                w.WriteNumber("last_used_ms", t.LastUsedMs);
            });

            Objects(w, "stored_values", await records.StoredValuesOfAsync(a.Id), (w, v) =>
            {
                w.WriteString("key", v.Key);
                w.WriteString("value", v.Value);
                w.WriteNumber("updated_ms", v.UpdatedMs);
            });

            if (await records.StageRecordRowAsync(a.Id) is { } stage)
            {
                w.WriteStartObject("stage_record");
                // Written as a JSON string, so any JSON inside it arrives escaped and a reader has
                // to parse it a second time.
                w.WriteString("data", stage.Data);
                w.WriteNumber("updated_ms", stage.UpdatedMs);
                w.WriteEndObject();
            }
            else
                w.WriteNull("stage_record");

            Objects(w, "save_audit", await records.SaveAuditOfAsync(a.Id), (w, s) =>
            {
                w.WriteString("key", s.Key);
                w.WriteString("memo", s.Memo);
                w.WriteNumber("value_length", s.ValueLength);
                w.WriteNumber("at_ms", s.AtMs);
            });

            Objects(w, "board_entries", await game.Store.GetEntriesOfAccountAsync(a.Id), (w, e) =>
            {
                w.WriteString("board", e.LbCode);
                w.WriteNumber("round", e.Round);
                w.WriteNumber("score", e.Score);
                w.WriteNumber("reached_ms", e.ReachedMs);
                w.WriteString("name", e.Name);
            });

            Objects(w, "board_names", await records.BoardNamesOfAsync(a.Id), (w, n) =>
            {
                w.WriteString("board", n.LbCode);
                w.WriteString("name", n.Name);
            });

            Objects(w, "gifts", await records.GiftsOfAsync(a.Id), (w, g) =>
            {
                w.WriteString("code", g.Code);
                w.WriteNumber("gold", g.Gold);
                w.WriteNumber("created_ms", g.CreatedMs);
                // An absent time is written as an explicit null, so every gift has the same
                // members.
                if (g.ExpiresMs is { } x) w.WriteNumber("expires_ms", x); else w.WriteNull("expires_ms");
                if (g.ClaimedMs is { } c) w.WriteNumber("claimed_ms", c); else w.WriteNull("claimed_ms");
            });

            var reports = new List<PlayReportRow>();
            // The rows arrive through a callback, so they are gathered in a list first for Objects
            // to enumerate.
            await records.ReadPlayReportsOfAsync(a.Id, reports.Add);
            Objects(w, "play_reports", reports, (w, r) =>
            {
                w.WriteNumber("at_ms", r.AtMs);
                w.WriteNumber("received_ms", r.ReceivedMs);
                w.WriteString("service", r.Service);
                w.WriteString("name", r.Name);
                w.WritePropertyName("parameters");
                // The stored text is parsed so that it nests as real JSON instead of an escaped
                // string. Text that is not valid JSON, the empty string included, throws here and
                // ends the whole export.
                using var p = JsonDocument.Parse(r.Parameters);
                p.RootElement.WriteTo(w);
            });
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
