using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vexlo.Protocol;

/// <summary>How the answer records are written by the server and read by the client.</summary>
public static class WireJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // Reading only: a client takes "500" for 500.
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { UnrankedIsEmpty } },
    };

    /// <summary>The answer as the server sends it, by its own type.</summary>
    public static string Write(GameServerData.ResultCode answer) => JsonSerializer.Serialize(answer, answer.GetType(), Options);

    // Rank 0 is no place: written as {} (and {} reads back as rank 0).
    static void UnrankedIsEmpty(JsonTypeInfo info)
    {
        if (info.Type != typeof(GameServerData.RankInfo))
            return;
        foreach (var member in info.Properties)
            member.ShouldSerialize = (place, _) => ((GameServerData.RankInfo)place).rank > 0;
    }
}
