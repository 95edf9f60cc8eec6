using System.Diagnostics;
using Zorquel.Testing;

namespace Zorquel.Bench.Faults;

/// <summary>
/// Every minute is the same: interruptions, each with a turn of the screen and one back, then a restart of the server. So
/// the program should hold the same at the end of each.
/// </summary>
internal sealed class Soak : IMeasurement
{
    private const int Minutes = 10;

    // The client lets a second pass between two attempts to connect.
    private const int ShortestPauseMs = 1000;
    private const int LongestPauseMs = 2000;

    private readonly Random _random = new(Rig.Seed);
    private int _connections;
    private int _turns;

    public string Name => "soak";

    public string Description => "ten minutes of play with reconnections and rotations: memory, sockets and textures";

    public void Run(Report report)
    {
        using var rig = new Rig();
        rig.Server.BeforeAnswer = context =>
        {
            Interlocked.Add(ref _connections, context.Request.Path == "/agent" ? 1 : 0);
            return Task.CompletedTask;
        };
        using var program = rig.Start(Usage.Hook);
        program.EnterGame();

        var clock = Stopwatch.StartNew();
        List<Usage> usages = [];
        for (int minute = 1; minute <= Minutes; minute++)
        {
            while (clock.Elapsed.TotalMinutes < minute)
            {
                PlayRound(program);
            }

            rig.Server.Stop();
            rig.Server.Start();
            program.WaitUntil(() => program.Count(Rig.NewSession) > minute);
            usages.Add(Usage.Of(program));
            Console.WriteLine($"minute {minute}: {usages[^1]}");
        }

        report.Figure("reconnections", _connections - 1, "");
        report.Figure("rotations", _turns, "");
        report.AtMost("sessions lost without a restart of the server", program.Count(Rig.NewSession) - 1 - Minutes, 0, "");
        report.AtMost("exception lines", program.Count(Player.Exception), 0, "");
        ReportGrowth(report, usages);
    }

    // The first minute is the runtime's: it is still compiling, and the launch's bundles and connections are still there.
    private static void ReportGrowth(Report report, List<Usage> usages)
    {
        Growth("sockets", usage => usage.Sockets, 0, "");
        Growth("open files", usage => usage.OpenFiles, 0, "");
        Growth("textures", usage => usage.Textures, 0, "");
        Growth("live objects", usage => usage.LiveObjects, 0.25, "MiB");
        Growth("working set", usage => usage.WorkingSet, 16, "MiB");

        void Growth(string what, Func<Usage, double> amount, double target, string unit)
        {
            double growth = usages[1..].Max(amount) - amount(usages[1]);
            report.AtMost($"{what}: highest growth since the second minute", growth, target, unit);
        }
    }

    private void PlayRound(RunningProgram program)
    {
        Thread.Sleep(_random.Next(ShortestPauseMs, LongestPauseMs));
        int before = _connections;
        program.TurnScreen();
        program.InterruptConnection();
        program.TurnScreen();
        program.WaitUntil(() => _connections > before, "a reconnection");
        _turns += 2;
    }
}
