using Microsoft.AspNetCore.Builder;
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
        using var server = LoopbackServer.Start(app =>
        {
            if (scenario == "due")
            {
                // Each answer comes late, so that a post still waits when a later one could carry its entries again.
                app.Use(async (context, next) =>
                {
                    context.Response.OnStarting(() => Task.Delay(500));
                    await next(context);
                });
            }

            app.MapErrorCollector(Console.WriteLine);
        });

        // The clock stands still unless moved here, so the collector's patience outlasts any load on the machine.
        var clock = new VirtualClock();
        var options = EngineOptions.FromEnvironment();
        Engine.Start(options with { Clock = clock, HttpHandler = new ExampleDomainRedirect(server) });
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
        Exception failure = scenario is "plain" or "paused" or "due"
            ? refusal
            : new IOException("No login: " + refusal.Message, new AggregateException(refusal, new IOException(refusal.Message)));
        var dying = new Thread(() => throw failure);
        if (scenario == "due")
        {
            // The failure is recorded in the frame in which the timer's second call is due, before that call.
            APMHandler.Instance.PostAPMLog(new() { data = [] });
            for (int frame = 0; frame < 12; frame++)
            {
                Engine.Step();
                clock.Advance(TimeSpan.FromSeconds(0.25));
            }

            Probe.On().FirstFrame = () =>
            {
                dying.Start();
                Thread.Sleep(100);
            };
        }
        else
        {
            dying.Start();
        }

        while (true)
        {
            Engine.Step();
            Thread.Sleep(1);
        }
    }
}
