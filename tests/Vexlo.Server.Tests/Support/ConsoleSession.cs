using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Vexlo.Server.Operator.Web;

namespace Vexlo.Server.Tests.Support;

/// <summary>An operator's browser on a test server's console: cookies kept, redirects not followed.</summary>
public sealed partial class ConsoleSession : IDisposable
{
    public HttpClient Http { get; }
    public Uri Address { get; }

    ConsoleSession(Uri address)
    {
        Address = address;
        Http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false }) { BaseAddress = address };
    }

    /// <summary>The console of the server, not signed in.</summary>
    public static ConsoleSession Of(TestServer server)
        => new(new Uri(server.App.Services.GetRequiredService<OperatorConsole>().Address!));

    [GeneratedRegex("name=\"__RequestVerificationToken\" type=\"hidden\" value=\"([^\"]+)\"")]
    private static partial Regex FormToken();

    /// <summary>Signs in through the sign-in form, as a browser would.</summary>
    public async Task SignInAsync(string key)
    {
        var form = await Http.GetStringAsync("/signin");
        var token = FormToken().Match(form);
        Assert.True(token.Success, "the sign-in form has no anti-forgery token");
        using var content = new FormUrlEncodedContent([KeyValuePair.Create("key", key), KeyValuePair.Create("__RequestVerificationToken", token.Groups[1].Value)]);
        using var answer = await Http.PostAsync("/signin", content);
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        Assert.DoesNotContain("/signin", answer.Headers.Location?.OriginalString ?? "", StringComparison.Ordinal);
    }

    /// <summary>The status page's data.</summary>
    public async Task<JsonObject> StatusAsync()
    {
        using var answer = await Http.GetAsync(OperatorConsole.StatusDataPath);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return JsonNode.Parse(await answer.Content.ReadAsStringAsync())!.AsObject();
    }

    public void Dispose() => Http.Dispose();
}
