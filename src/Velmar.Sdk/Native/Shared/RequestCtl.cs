/*
 * Sends a web request to a platform service and unwraps the JSON envelope that comes back. The
 * kind of request decides where the parameters go: into the URL for GET, into the body for the
 * others. SendRequest waits for the transfer, checks it for a transport error, and only then lets
 * HandleResponse check the envelope's result code and pass on its "data" as JSON text, which is
 * read as the caller's type. The only outside state is the environment setting, which picks the
 * host names.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Velmar;
using WebRequest = Velmar.Host.WebRequest;

namespace VelmarNative;

/// <summary>Requests to the platform services. Nothing is logged or retried, and the game's requests have no time-out.</summary>
public static class RequestCtl
{
    private const string Domain = "velmar.example";
    /// <summary>
    /// Stands in for a missing "data". It is itself read as the caller's type, so it must stay
    /// valid JSON.
    /// </summary>
    private const string NoData = """{"status":"success", "message":"No data returned."}""";

    // Far more than any service's envelope: a longer answer is refused before it takes memory.
    private const long MostAnswerBytes = 64 * 1024 * 1024;

    /// <summary>Ends the first label of every host, so that a test environment reaches the test services.</summary>
    public static string RequestSuffix => SdkConfig.Env == Env.Production ? "" : "-test";

    /// <summary>
    /// The hosts are worked out at each read, so a changed environment counts from the next one.
    /// They end without a slash, so a path added to them must begin with one.
    /// </summary>
    public static string TrellHost => HostOf("trell");

    public static string StatHost => HostOf("stat");

    public static string MiniGameHost => HostOf("minigame");

    public static string SAPIHost => HostOf("sapi");

    public static string APMHost => HostOf("apm");

    /// <summary>Sends one request and yields the "data" of the answer's envelope.</summary>
    /// <exception cref="HttpRequestException">The transfer failed, or the envelope is incomplete or reports an error.</exception>
    /// <exception cref="JsonException">The answer is not a JSON object, or its data does not fit the type.</exception>
    public static Task<T?> SendRequest<T>(HttpRequestType type, string url, Dictionary<string, object?>? parameters) =>
        SendRequest<T>(type, url, parameters, timeoutSeconds: 0);

    /// <summary>
    /// A time-out of 0 means none, which is what the public overload passes. As the method is
    /// async, bad arguments fail the task instead of throwing at the call.
    /// </summary>
    internal static async Task<T?> SendRequest<T>(
        HttpRequestType type, string url, Dictionary<string, object?>? parameters, int timeoutSeconds)
    {
        // BuildRequest yields null only for a kind it does not know. The request is disposed on
        // leaving the method, after its text has been read.
        using var request = BuildRequest(url, parameters, type)
            ?? throw new ArgumentOutOfRangeException(nameof(type), type, "There is no such kind of request.");
        request.TimeoutSeconds = timeoutSeconds;
        request.MostBytes = MostAnswerBytes;
        await AwaitOperation(request.Send());
        // The transport error comes first, because the text is worth parsing only after a
        // completed transfer.
        return request.Error is { } error ? throw Failed(error) : SdkJson.Read<T>(HandleResponse(request.Text));
    }

    /// <summary>Completes when the request is done, however it went.</summary>
    public static Task AwaitOperation(WebRequest operation) => operation.Completion;

    /// <summary>
    /// For the service "stat" the first label is "stat" in production and "stat-test" in any other
    /// environment.
    /// </summary>
    private static string HostOf(string service) => $"https://{service}{RequestSuffix}.{Domain}";

    /// <summary>
    /// A new kind of request needs an arm here; without one it ends as the caller's
    /// ArgumentOutOfRangeException.
    /// </summary>
    private static WebRequest? BuildRequest(string url, Dictionary<string, object?>? parameters, HttpRequestType type) =>
        type switch
        {
            HttpRequestType.GET => WebRequest.Get(BuildUrlWithParams(url, parameters)),
            HttpRequestType.POST => Post(url, SdkJson.Write(parameters), "application/json"),
            HttpRequestType.POST_QUERY => Post(url, PayloadOf(parameters), "text/plain"),
            HttpRequestType.FORM_URLENCODED => Post(url, BuildFormUrlEncoded(parameters), "application/x-www-form-urlencoded"),
            _ => null,
        };

    private static WebRequest Post(string url, string body, string contentType)
    {
        var request = WebRequest.Post(url, Encoding.UTF8.GetBytes(body));
        request.SetHeader("Content-Type", contentType);
        return request;
    }

    /// <summary>
    /// A null dictionary, a missing key, a null and a value that is not a string all end in the
    /// exception. An empty string passes, and the text is sent as it stands.
    /// </summary>
    private static string PayloadOf(Dictionary<string, object?>? parameters) => parameters?.GetValueOrDefault("payload") as string
        ?? throw new ArgumentException("This kind of request needs a text under \"payload\".", nameof(parameters));

    /// <summary>
    /// Adds to a query that the URL may already have: "x?k=1" with q = "a b" becomes
    /// "x?k=1&amp;q=a+b". Only values are escaped, so keys must already be fit for a URL. A null
    /// value throws, unlike in a form body.
    /// </summary>
    private static string BuildUrlWithParams(string url, Dictionary<string, object?>? parameters)
    {
        if (parameters is not { Count: > 0 })
        {
            return url;
        }

        var pairs = parameters.Select(entry => entry.Value is null
            ? throw new ArgumentException($"The query parameter \"{entry.Key}\" is null.", nameof(parameters))
            : $"{entry.Key}={WebUtility.UrlEncode(Extensions.TextOf(entry.Value))}");
        return url + (url.Contains('?') ? '&' : '?') + string.Join('&', pairs);
    }

    /// <summary>
    /// Escapes keys and values alike, with a space as %20. A null value leaves "key=", and null
    /// parameters give an empty body.
    /// </summary>
    private static string BuildFormUrlEncoded(Dictionary<string, object?>? parameters)
    {
        var pairs = (parameters ?? []).Select(entry =>
            $"{Uri.EscapeDataString(entry.Key)}={Uri.EscapeDataString(Extensions.TextOf(entry.Value))}");
        return string.Join('&', pairs);
    }

    /// <summary>
    /// A blank answer counts as one without "meta". The code must be a JSON number that fits a
    /// long, so the string "0" is refused. Any code but 0 throws, with "errMsg" as the reason
    /// unless it is missing or null.
    /// </summary>
    private static string HandleResponse(string response)
    {
        var envelope = string.IsNullOrWhiteSpace(response) ? null : SdkJson.Read<Dictionary<string, JsonElement>>(response);
        if (envelope?.GetValueOrDefault("meta") is not { ValueKind: JsonValueKind.Object } meta)
        {
            throw new HttpRequestException("Failed to parse 'meta' from response.");
        }

        if (!meta.TryGetProperty("errCode", out var code)
            || code.ValueKind != JsonValueKind.Number
            || !code.TryGetInt64(out long errCode))
        {
            throw new HttpRequestException("'errCode' is missing or invalid in 'meta'.");
        }

        if (errCode != 0)
        {
            bool explained = meta.TryGetProperty("errMsg", out var errMsg) && errMsg.ValueKind != JsonValueKind.Null;
            throw Failed(explained ? errMsg.ToString() : "Unknown error");
        }

        // The element is written back to text because SendRequest reads its result from text. A
        // "data" that is present but null is not replaced by NoData.
        return envelope.TryGetValue("data", out var data) ? SdkJson.Write(data) : NoData;
    }

    private static HttpRequestException Failed(string reason) => new("HTTP request failed: " + reason);
}
