using System.Globalization;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Operator.Web;

/// <summary>How the console writes the store's values for a reader: times in UTC, states in words.</summary>
public static class Show
{
    public static string State(AccountState state) => state switch
    {
        AccountState.Active => "active",
        AccountState.PendingDeletion => "deletion pending",
        AccountState.Banned => "banned",
        _ => state.ToString(),
    };

    public static string Ms(long ms) => ms <= 0 ? "—"
        : DateTimeOffset.FromUnixTimeMilliseconds(ms).ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    public static string Ms(long? ms) => ms is { } v ? Ms(v) : "—";

    public static string Seconds(long s) => s <= 0 ? "—" : Ms(s * 1000);

    /// <summary>A stored value as a table shows it: long values cut, with their length.</summary>
    public static string Value(string value, int most = 160)
        => value.Length <= most ? value : string.Create(CultureInfo.InvariantCulture, $"{value[..most]}… ({value.Length} characters)");

    public static string Number(long n) => n.ToString("N0", CultureInfo.InvariantCulture);
}
