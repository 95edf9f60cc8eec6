using Velmar.Host;
using VelmarNative;
using Zorquel.Sandbox.Server;

/// <summary>
/// A program that dies of a failure on another thread, and prints what its error collector gets. The runtime runs it in
/// place of the tests when DOTNET_STARTUP_HOOKS names this assembly, and requires this class and its Initialize.
/// </summary>
internal static class StartupHook
{
    public const string Scenario = "FATAL_SCENARIO";

    public static void Initialize()
    {
        string? scenario = Environment.GetEnvironmentVariable(Scenario);
        using var server = LoopbackServer.Start(app => app.MapErrorCollector(Console.WriteLine));

        // The clock stands still, so the collector's patience outlasts any load on the machine.
        var options = EngineOptions.FromEnvironment();
        Engine.Start(options with { Clock = new VirtualClock(), HttpHandler = new ExampleDomainRedirect(server) });
        if (scenario != "uninitialised")
        {
            APMHandler.Instance.Init();
        }

        if (scenario == "paused")
        {
            // The timer has made its first call, and the second never comes.
            FrameTime.Scale = 0;
            APMHandler.Instance.PostAPMLog(new() { data = [] });
            Engine.Step();
        }

        var refusal = new NativeCallException("""{"sign":"hush"}""");
        Exception failure = scenario is "plain" or "paused"
            ? refusal
            : new IOException("No login: " + refusal.Message, new AggregateException(refusal, new IOException(refusal.Message)));
        new Thread(() => throw failure).Start();
        while (true)
        {
            Engine.Step();
            Thread.Sleep(1);
        }
    }
}
