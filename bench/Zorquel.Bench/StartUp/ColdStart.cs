/*
 * Compares how long the real program and a bare window take to start, as medians over several
 * rounds. A round runs the bare window to its first frame, closes it, and then starts the real
 * program against a local deployment. The limits are ratios to the bare window, so they depend
 * less on the machine's speed.
 */
using Zorquel.Testing;

namespace Zorquel.Bench.StartUp;

/// <summary>Starts the two programs in turn, so that whatever else the machine does falls on both alike.</summary>
internal sealed class ColdStart : IMeasurement
{
    private const int Rounds = 15;

    public string Name => "start";

    public string Description => "the real program's first frame and hand-over, against a bare window";

    public void Run(Report report)
    {
        using var screen = new VirtualScreen();
        using var deployment = new Deployment();
        // Shared by all rounds, so that the bundles downloaded in the first are still there in the
        // later ones.
        using var device = new TempFolder();

        // The first round downloads the bundles and fills the system's file cache.
        var rounds = Enumerable.Range(0, Rounds + 1).Select(_ => Round(screen, deployment, device)).ToList()[1..];
        // The list already holds the times of 15 finished rounds; a lazy sequence would start the
        // programs again for each median.
        double bare = Median(rounds.Select(round => round.Bare));
        double firstFrame = Median(rounds.Select(round => round.FirstFrame));
        double gameInit = Median(rounds.Select(round => round.GameInit));

        report.Figure($"bare window, first frame (median of {Rounds})", bare, "ms");
        report.Figure("Zorquel, first frame", firstFrame, "ms");
        report.Figure("Zorquel, \"Record: GameInit\" with nothing to download", gameInit, "ms");
        report.AtMost("first frame / bare window", firstFrame / bare, 1.6, "x");
        report.AtMost("\"Record: GameInit\" / bare window", gameInit / bare, 3, "x");
    }

    private static (TimeSpan Bare, TimeSpan FirstFrame, TimeSpan GameInit) Round(VirtualScreen screen, Deployment deployment, TempFolder device)
    {
        TimeSpan bareFrame;
        using (var bare = new RunningProgram("Zorquel.Bench.BareWindow", screen))
        {
            bareFrame = bare.WaitForLine(RunningProgram.FirstFrame).Time;
        }

        using var program = new RunningProgram(
            "Zorquel.Desktop", screen, ("ZORQUEL_SERVER", deployment.Address), ("ZORQUEL_DATA_DIR", device.Path));
        return (bareFrame, program.WaitForLine(RunningProgram.FirstFrame).Time, program.WaitForLine("Record: GameInit").Time);
    }

    /// <summary>
    /// Index 7 of 15 sorted times, which is the middle only while the caller passes exactly that
    /// many.
    /// </summary>
    private static double Median(IEnumerable<TimeSpan> times) => times.Order().ElementAt(Rounds / 2).TotalMilliseconds;
}
