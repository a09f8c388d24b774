/*
 * Signs in to the server over HTTP, sends it form posts and turns lists of measured times into a
 * line of percentiles. LoginAsync encrypts the server's own time into an auth code and stores the
 * returned token in Token; CallAsync sends that token with each request, so a login has to come
 * first. Both go through PostAsync and return the answer's result_code, where a value above zero
 * means success.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Vexlo.Bench.Server;

/// <summary>A minimal game client: the same forms as the game sends.</summary>
sealed class BenchClient(HttpClient http, string key, string iv, string userId)
{
    const string GameCode = "com.norvale.quillor";
    public string Token = "";

    public async Task<int> LoginAsync()
    {
        var stamp = await http.GetStringAsync("/time");
        using var aes = Aes.Create();
        aes.Key = Convert.FromBase64String(key);
        var code = Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(stamp), Convert.FromBase64String(iv), PaddingMode.PKCS7));
        using var doc = await PostAsync("/user/info", ("game_code", GameCode), ("auth_code", code), ("platform", "google"), ("user_id", userId));
        int result = doc.RootElement.GetProperty("result_code").GetInt32();
        // A refused login leaves Token as it was, and user_data is read only on success.
        if (result > 0)
            Token = doc.RootElement.GetProperty("user_data").GetProperty("user_token").GetString()!;
        return result;
    }

    public async Task<int> CallAsync(string path, params (string, string)[] fields)
    {
        var all = new (string, string)[fields.Length + 2];
        all[0] = ("game_code", GameCode);
        all[1] = ("user_token", Token);
        fields.CopyTo(all, 2);
        using var doc = await PostAsync(path, all);
        return doc.RootElement.GetProperty("result_code").GetInt32();
    }

    async Task<JsonDocument> PostAsync(string path, params (string Key, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value)));
        using var response = await http.PostAsync(path, content);
        // An HTTP error status throws here, while a refusal in the JSON body comes back as a
        // result code.
        response.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await response.Content.ReadAsStreamAsync());
    }

    public static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}

static class Stats
{
    public static string Line(string name, List<double> ms)
    {
        if (ms.Count == 0)
            return $"{name,-18} no samples";
        // Sorts the caller's own list in place.
        ms.Sort();
        // With 10 samples p50 reads index 5 and p99 index 9; the index is cut down, not
        // interpolated.
        double P(double q) => ms[Math.Min(ms.Count - 1, (int)(q * ms.Count))];
        return $"{name,-18} n={ms.Count,8}  p50={P(0.50),7:F2} ms  p90={P(0.90),7:F2} ms  p99={P(0.99),7:F2} ms  max={ms[^1],8:F2} ms";
    }
}
