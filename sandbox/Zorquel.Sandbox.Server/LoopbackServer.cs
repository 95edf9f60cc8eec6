using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Zorquel.Sandbox.Server;

/// <summary>A web server that only this machine can reach. It runs on the thread pool, apart from the frame loop.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly WebApplication _app;

    private LoopbackServer(WebApplication app)
    {
        _app = app;
        Address = app.Urls.Single();
    }

    /// <summary>The base address, without a trailing slash.</summary>
    public string Address { get; }

    public int Port => new Uri(Address).Port;

    /// <summary>Returns once the server listens, on a free port unless one is given.</summary>
    /// <param name="configure">Adds the middleware and the routes.</param>
    public static LoopbackServer Start(Action<WebApplication> configure, int port = 0) =>
        Task.Run(() => StartAsync(configure, port)).GetAwaiter().GetResult();

    /// <summary>Stops at once and cuts every open connection, as a crash would.</summary>
    public void Dispose() => Task.Run(StopAsync).GetAwaiter().GetResult();

    private static async Task<LoopbackServer> StartAsync(Action<WebApplication> configure, int port)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        builder.Services.AddRoutingCore().AddSingleton<IHostLifetime, GuestLifetime>();

        var app = builder.Build();
        configure(app);
        await app.StartAsync();
        return new LoopbackServer(app);
    }

    private async Task StopAsync()
    {
        await _app.StopAsync(new CancellationToken(canceled: true));
        await _app.DisposeAsync();
    }

    /// <summary>Leaves Ctrl+C and SIGTERM to the program that the server is a guest of.</summary>
    private sealed class GuestLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
