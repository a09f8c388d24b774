using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Vexlo.Server.Operator.Web;

namespace Vexlo.Server.Tests.Support;

/// <summary>An operator signed in to a test server's console as a browser is: its cookies kept, the sign-in form
/// posted with its anti-forgery token.</summary>
public sealed partial class ConsoleSession : IDisposable
{
    public const string Key = "the tests' operator key";

    /// <summary>The settings that open the console on a free loopback port.</summary>
    public static Dictionary<string, string?> Settings => new()
    {
        ["Vexlo:Console:OperatorKey"] = Key,
        ["Vexlo:Console:Url"] = "http://127.0.0.1:0",
    };

    public HttpClient Http { get; }

    ConsoleSession(HttpClient http) => Http = http;

    [GeneratedRegex("<input[^>]*name=\"__RequestVerificationToken\"[^>]*value=\"([^\"]+)\"")]
    private static partial Regex FormToken();

    /// <summary>A client of the server's console that keeps its cookies, as a browser does.</summary>
    public static HttpClient Client(TestServer server)
        => new(new HttpClientHandler { CookieContainer = new CookieContainer() })
        {
            BaseAddress = new Uri(server.App.Services.GetRequiredService<OperatorConsole>().Address!),
        };

    /// <summary>Fills in the sign-in form with the key and posts it with the form's anti-forgery token.</summary>
    public static async Task<HttpResponseMessage> PostSignInAsync(HttpClient http, string key)
    {
        var token = FormToken().Match(await http.GetStringAsync("/signin"));
        Assert.True(token.Success, "the sign-in form carries its anti-forgery token");
        return await http.PostAsync("/signin", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["key"] = key,
            ["__RequestVerificationToken"] = token.Groups[1].Value,
        }));
    }

    public static async Task<ConsoleSession> SignInAsync(TestServer server)
    {
        var http = Client(server);
        using var answer = await PostSignInAsync(http, Key);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("/", answer.RequestMessage!.RequestUri!.AbsolutePath);
        return new ConsoleSession(http);
    }

    /// <summary>A page's status and HTML.</summary>
    public async Task<(HttpStatusCode Status, string Html)> GetAsync(string path)
    {
        using var answer = await Http.GetAsync(path);
        Assert.NotEqual("/signin", answer.RequestMessage!.RequestUri!.AbsolutePath);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>The status page's data, as its script polls it.</summary>
    public async Task<JsonObject> StatusAsync()
    {
        using var answer = await Http.GetAsync(OperatorConsole.StatusDataPath);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return JsonNode.Parse(await answer.Content.ReadAsStringAsync())!.AsObject();
    }

    public void Dispose() => Http.Dispose();
}
