using Vexlo.Protocol;

namespace Norvale;

/// <summary>One request: its path, its form fields in the order they were added, and the caller's callback.</summary>
public struct PostData
{
    public string uri;

    /// <summary>Field name to value (a string or an int), in insertion order.</summary>
    public OrderedDictionary<string, object> parameters;

    public Action<ResponseData>? onResponse;

    /// <summary>The answer body, the transport error text, or "Not Ready".</summary>
    public string result;

    public ResultCode resultCode;

    public PostData(string uri)
    {
        this.uri = uri;
        parameters = new OrderedDictionary<string, object>();
        onResponse = null;
        result = "";
        resultCode = ResultCode.Error_NotPost;
    }

    public void AddParam(string key, string value) => (parameters ??= new())[key] = value;

    public void AddParam(string key, int value) => (parameters ??= new())[key] = value;

    public readonly string GetUri() => uri;

    public readonly OrderedDictionary<string, object> GetParameters() => parameters;
}
