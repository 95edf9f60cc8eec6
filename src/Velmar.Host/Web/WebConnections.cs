using System.Collections.Concurrent;
using System.Net;

namespace Velmar.Host;

/// <summary>
/// The HTTP connections that all requests share. One is used again only if its server is known to keep it open: an
/// HTTP/1.0 server closes after each answer without saying so, and a POST that runs into that close is lost.
/// </summary>
internal static class WebConnections
{
    private static readonly Lazy<HttpClient> Lasting = new(() => ClientWith(lifetime: Timeout.InfiniteTimeSpan));
    private static readonly Lazy<HttpClient> SingleUse = new(() => ClientWith(lifetime: TimeSpan.Zero));
    private static readonly ConcurrentDictionary<string, bool> KeepsOpen = new();

    /// <summary>Yields the answer as soon as its headers have arrived. Any thread may call this.</summary>
    public static async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellation)
    {
        string server = request.RequestUri!.Authority;
        var client = KeepsOpen.GetValueOrDefault(server) ? Lasting : SingleUse;
        var response = await client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation);
        KeepsOpen[server] = response.Version > HttpVersion.Version10;
        return response;
    }

    private static HttpClient ClientWith(TimeSpan lifetime) =>
        new(Engine.Options.HttpHandler
            ?? new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false, PooledConnectionLifetime = lifetime })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
}
