using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vexlo.Protocol;

namespace Norvale;

/// <summary>One answer of the game server: the body as received and the result code read from it.</summary>
public class ResponseData
{
    public ResultCode result;

    /// <summary>The body as received; null when none was.</summary>
    public string? data;

    public bool isSuccess => result > 0;

    public ResponseData(string? body)
    {
        data = body;
        result = Classify(body);
    }

    /// <summary>
    /// No body, or an HTML page (any '&lt;'), is no answer at all. Otherwise the body is a JSON object (each member
    /// once) whose
    /// "result_code" may be a number or a numeric string; a null or missing one reads as 0. A body that is not a
    /// JSON object, or a code that is no whole 32-bit number, is treated like no answer as well.
    /// </summary>
    static ResultCode Classify(string? body)
    {
        if (string.IsNullOrEmpty(body) || body.Contains('<')) return ResultCode.Error_NotPost;
        JsonNode? code;
        try
        {
            if (JsonNode.Parse(body) is not JsonObject answer) return ResultCode.Error_NotPost;
            code = answer[NorvaleGameApi.RESULT_CODE];
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // not JSON, or an object that repeats a member (the object's members are read lazily)
            return ResultCode.Error_NotPost;
        }
        if (code == null) return ResultCode.Failed_Renewal;
        string text = code.GetValueKind() == JsonValueKind.String ? code.GetValue<string>() : code.ToJsonString();
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? (ResultCode)value
            : ResultCode.Error_NotPost;
    }
}
