using System.Diagnostics;

namespace Zorquel.Bench.Faults;

/// <summary>
/// More changed bundles than there are download slots fail for a while, and one more is healthy. The healthy one must not
/// wait for the others, nor the start for more than the pause that the failing ones are in when the CDN heals.
/// </summary>
internal sealed class Starving : IMeasurement
{
    private const int Failing = UpdateDowload.maxWWWCount + 1;
    private const int BundleSize = 64 * 1024;

    // Long enough for the pauses to reach 16 s.
    private static readonly TimeSpan Outage = TimeSpan.FromSeconds(20);

    // The healthy bundle goes in the slot that the first failing one leaves for its first pause.
    private const double HealthyTargetSeconds = 5;

    // Healed during a pause of 16 s, the failing bundles are asked for again within it.
    private const double StartTargetSeconds = 16;

    public string Name => "starving";

    public string Description => $"{Failing} changed bundles fail for {Outage.TotalSeconds} s while one more is healthy";

    public void Run(Report report)
    {
        using var rig = new Rig();
        rig.PublishNoise(Failing + 1, BundleSize, new Random(Rig.Seed));
        var clock = Stopwatch.StartNew();
        long firstFailure = -1, healthyAsked = -1;
        bool failing = true;
        rig.Server.BeforeAnswer = context =>
        {
            if (!int.TryParse(context.Request.Path.Value!.AsSpan(context.Request.Path.Value!.LastIndexOf('/') + 1), out int number)
                || !context.Request.Path.Value.Contains("/noise", StringComparison.Ordinal))
            {
                return Task.CompletedTask;
            }

            if (number == Failing)
            {
                Interlocked.CompareExchange(ref healthyAsked, clock.ElapsedTicks, -1);
                return Task.CompletedTask;
            }

            if (!Volatile.Read(ref failing))
            {
                return Task.CompletedTask;
            }

            Interlocked.CompareExchange(ref firstFailure, clock.ElapsedTicks, -1);
            return Task.FromException(new IOException("The CDN has lost its disk."));
        };

        using var program = rig.Start();
        program.WaitUntil(() => Interlocked.Read(ref firstFailure) >= 0, "a failed request for a bundle");
        Thread.Sleep(Outage);
        Volatile.Write(ref failing, false);
        var healed = clock.Elapsed;
        program.WaitForLine("Record: CodeLoad");
        var started = clock.Elapsed;

        report.AtMost(
            "healthy bundle asked for, after the first failure",
            Seconds(Interlocked.Read(ref healthyAsked) - firstFailure),
            HealthyTargetSeconds,
            "s");
        report.AtMost("from the healing to the start of the code", (started - healed).TotalSeconds, StartTargetSeconds, "s");
        report.AtMost("lines that say the update waited a minute", program.Count("the update has waited a minute"), 0, "");
        report.AtMost("files that differ from the CDN's", rig.CountDifferences(), 0, "");
    }

    private static double Seconds(long ticks) => ticks < 0 ? double.PositiveInfinity : (double)ticks / Stopwatch.Frequency;
}
