using Zorquel.Sandbox;
using Zorquel.Sandbox.Server;
using Zorquel.Sandbox.Server.Cdn;

namespace Zorquel.Testing;

/// <summary>The sandbox's bundles and backend on loopback, in a temporary folder where a test may change them.</summary>
public sealed class Deployment : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<BundleSource> _bundles = GameBundles.Collect();
    private readonly LoopbackServer _server;

    public Deployment()
    {
        Pack();
        File.Copy(SandboxPaths.DynamicConfiguration, ConfigurationFile);
        var backend = new Backend(Cdn, ConfigurationFile, TextWriter.Null);
        _server = LoopbackServer.Start(app =>
        {
            app.Use(next => context =>
            {
                if (IsDown)
                {
                    context.Abort();
                    return Task.CompletedTask;
                }

                return next(context);
            });
            backend.MapRoutes(app);
        });
    }

    public string Address => _server.Address;

    /// <summary>While set, every request loses its connection.</summary>
    public bool IsDown { get; set; }

    private string Cdn => Path.Combine(_folder.Path, "cdn");

    private string ConfigurationFile => Path.Combine(_folder.Path, "configuration.json");

    public void Configure(string json) => File.WriteAllText(ConfigurationFile, json);

    /// <summary>Publishes a new resource version with this bundle in place of the one of its name.</summary>
    public void Publish(BundleSource bundle)
    {
        _bundles[_bundles.FindIndex(old => old.Name == bundle.Name)] = bundle;
        Pack();
    }

    public void Withdraw(string name)
    {
        _bundles.RemoveAll(bundle => bundle.Name == name);
        Pack();
    }

    public void Dispose()
    {
        _server.Dispose();
        _folder.Dispose();
    }

    private void Pack() => GameBundles.Pack(Cdn, _bundles);
}
