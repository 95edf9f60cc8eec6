using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zorquel.Sandbox;
using Zorquel.Sandbox.Server;
using Zorquel.Sandbox.Server.Cdn;

namespace Zorquel.Testing;

/// <summary>The sandbox's bundles and backend on loopback, in a temporary folder where a test may change them.</summary>
public sealed class Deployment : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<BundleSource> _bundles = GameBundles.Collect();
    private readonly int _port;
    private LoopbackServer? _server;

    public Deployment()
    {
        Pack();
        File.Copy(SandboxPaths.DynamicConfiguration, ConfigurationFile);
        _server = Serve(port: 0);
        (Address, _port) = (_server.Address, _server.Port);
    }

    public string Address { get; }

    /// <summary>While set, every request loses its connection.</summary>
    public bool IsDown { get; set; }

    /// <summary>Sees each request first. The answer waits for its task.</summary>
    public RequestDelegate BeforeAnswer { get; set; } = _ => Task.CompletedTask;

    /// <summary>The folder that the CDN serves.</summary>
    public string Cdn => Path.Combine(_folder.Path, "cdn");

    private string ConfigurationFile => Path.Combine(_folder.Path, "configuration.json");

    public void Configure(string json) => File.WriteAllText(ConfigurationFile, json);

    /// <summary>Publishes a new resource version with these bundles, each in place of any that has its name.</summary>
    public void Publish(params BundleSource[] bundles)
    {
        _bundles.RemoveAll(old => bundles.Any(bundle => bundle.Name == old.Name));
        _bundles.AddRange(bundles);
        Pack();
    }

    public void Withdraw(string name)
    {
        _bundles.RemoveAll(bundle => bundle.Name == name);
        Pack();
    }

    /// <summary>Ends the server as a crash would: its connections are cut, its sessions are lost and its port is closed.</summary>
    public void Stop()
    {
        _server?.Dispose();
        _server = null;
    }

    /// <summary>Starts a stopped server at its old address.</summary>
    public void Start() => _server ??= Serve(_port);

    public void Dispose()
    {
        Stop();
        _folder.Dispose();
    }

    private void Pack() => GameBundles.Pack(Cdn, _bundles);

    private LoopbackServer Serve(int port) => LoopbackServer.Start(
        app =>
        {
            app.Use(Intercept);
            new Backend(Cdn, ConfigurationFile, TextWriter.Null).MapRoutes(app);
        },
        port);

    private async Task Intercept(HttpContext context, RequestDelegate answer)
    {
        if (IsDown)
        {
            context.Abort();
            return;
        }

        await BeforeAnswer(context);
        await answer(context);
    }
}
