namespace Zorquel.Sandbox.Server;

/// <summary>
/// An HTTP handler for the engine that sends every request for a host under ".example", where the built-in addresses
/// lie, to a loopback server. The "Host" header still names the host that was meant. Other requests pass unchanged.
/// </summary>
public sealed class ExampleDomainRedirect(LoopbackServer server)
    : DelegatingHandler(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false })
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (request.RequestUri is { } address && address.Host.EndsWith(".example", StringComparison.OrdinalIgnoreCase))
        {
            request.Headers.Host = address.Authority;
            request.RequestUri = new Uri(server.Address + address.PathAndQuery);
        }

        return base.SendAsync(request, cancellationToken);
    }
}
