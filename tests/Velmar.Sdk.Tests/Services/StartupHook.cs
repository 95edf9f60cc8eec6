using Velmar.Host;
using VelmarNative;
using Zorquel.Sandbox.Server;

/// <summary>
/// A program that dies of a failure on another thread, and prints what its error collector gets. The runtime runs it in
/// place of the tests when DOTNET_STARTUP_HOOKS names this assembly, and requires this class and its Initialize.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        using var server = LoopbackServer.Start(app => app.MapErrorCollector(Console.WriteLine));

        // The clock stands still, so the collector's patience outlasts any load on the machine.
        var options = EngineOptions.FromEnvironment();
        Engine.Start(options with { Clock = new VirtualClock(), HttpHandler = new ExampleDomainRedirect(server) });
        APMHandler.Instance.Init();

        new Thread(() => throw new NativeCallException("""{"sign":"hush"}""")).Start();
        while (true)
        {
            Engine.Step();
            Thread.Sleep(1);
        }
    }
}
