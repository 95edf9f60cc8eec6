using Velmar.Host;
using Zorquel.Desktop;
using Zorquel.Sandbox;
using Zorquel.Sandbox.Server;

try
{
    var options = EngineOptions.FromEnvironment(new EngineOptions { DataPath = SandboxPaths.Device });

    // Before packing, which would change the CDN under a copy that is running.
    if (!DesktopProgram.TakeDataFolder(options))
    {
        return 1;
    }

    uint version = GameBundles.Pack(SandboxPaths.Cdn, GameBundles.Collect());
    using var server = LoopbackServer.Start(new Backend(SandboxPaths.Cdn, SandboxPaths.DynamicConfiguration, Console.Out).MapRoutes);
    Console.WriteLine($"Sandbox: resource version {version} is served at {server.Address}; the device keeps its data in {options.DataPath}");

    return DesktopProgram.Run(options with
    {
        GameServer = options.GameServer ?? server.Address,
        HttpHandler = new ExampleDomainRedirect(server),
    });
}
catch (SettingException refusal)
{
    Console.Error.WriteLine(refusal.Message);
    return 2;
}
