using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zorquel.Sandbox.Server;
using Zorquel.Sandbox.Server.Cdn;

namespace Zorquel.Shell.Tests.AssetBundle;

/// <summary>The sandbox's CDN on loopback, with a list of its requests and ways to hold back or spoil its answers.</summary>
internal sealed class TestCdn : IDisposable
{
    private const string Prefix = "/cdn";

    private readonly TempFolder _folder = new();
    private readonly ConcurrentQueue<(string Name, string Query)> _requests = new();
    private readonly ConcurrentDictionary<string, ConcurrentQueue<RequestDelegate>> _scripts = new();
    private readonly StrongBox<SemaphoreSlim?> _gate = new();
    private readonly LoopbackServer _server;

    public TestCdn(string bundles)
    {
        Publish(bundles);
        _server = LoopbackServer.Start(app =>
        {
            app.Use(Intercept);
            app.MapCdn(Prefix, Folder);
        });
    }

    public static RequestDelegate ServerError => context =>
    {
        context.Response.StatusCode = StatusCodes.Status500InternalServerError;
        return Task.CompletedTask;
    };

    /// <summary>Announces more than it sends.</summary>
    public static RequestDelegate CutOff => context =>
    {
        context.Response.ContentLength = 1000;
        return context.Response.Body.WriteAsync(new byte[900]).AsTask();
    };

    public static RequestDelegate Silence => context => Task.Delay(Timeout.Infinite, context.RequestAborted);

    public string Folder => _folder.Path;

    public string Address => _server.Address + Prefix;

    /// <summary>The bundles asked for so far, sorted, each as often as it was asked for.</summary>
    public string[] Fetched =>
        [.. _requests.Select(request => request.Name).Where(name => name != "vfile").Order(StringComparer.Ordinal)];

    /// <summary>The query of every request so far.</summary>
    public string[] Queries => [.. _requests.Select(request => request.Query)];

    public static RequestDelegate Bytes(byte[] body) => context => context.Response.Body.WriteAsync(body).AsTask();

    /// <summary>Packs these bundles as the next version, and forgets the requests so far.</summary>
    public void Publish(string bundles)
    {
        Packer.Pack(Folder, Device.Bundles(bundles), "2.0", "published");
        _requests.Clear();
    }

    /// <summary>The next requests for that name get these answers in place of the file.</summary>
    public void Script(string name, params RequestDelegate[] answers) => _scripts[name] = new(answers);

    /// <summary>From now on each request for a bundle waits for one release of the returned gate.</summary>
    public SemaphoreSlim Hold() => _gate.Value = new SemaphoreSlim(0);

    /// <summary>Answers new requests at once again. Those that are held are never answered.</summary>
    public void StopHolding() => _gate.Value = null;

    public void Dispose()
    {
        _server.Dispose();
        _folder.Dispose();
    }

    private async Task Intercept(HttpContext context, RequestDelegate serveFile)
    {
        string name = context.Request.Path.Value![(Prefix.Length + 1)..];
        var gate = name == "vfile" ? null : _gate.Value;
        _requests.Enqueue((name, context.Request.QueryString.ToString()));
        await (gate?.WaitAsync(context.RequestAborted) ?? Task.CompletedTask);
        await (_scripts.TryGetValue(name, out var script) && script.TryDequeue(out var answer) ? answer : serveFile)(context);
    }
}
