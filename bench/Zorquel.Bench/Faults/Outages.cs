using Zorquel.Testing;

namespace Zorquel.Bench.Faults;

/// <summary>Each launch starts from an empty device and loses its server at every step, up to and during play.</summary>
internal sealed class Outages : IMeasurement
{
    private const int Launches = 3;
    private const int Bundles = 30;
    private const int BundleSize = 256 * 1024;

    // The launcher asks again after a second. In play, the client learns within a second that its session is gone, and the
    // game lets another pass before it starts a new one. One more is allowed for the work itself.
    private const double LaunchTargetSeconds = 2;
    private const double PlayTargetSeconds = 3;

    // The client gives a session up after ten seconds.
    private static readonly TimeSpan BeyondPatience = TimeSpan.FromSeconds(12);

    private readonly Random _random = new(Rig.Seed);
    private readonly List<(string When, double Target, double Seconds)> _recoveries = [];

    public string Name => "outages";

    public string Description => "the server stopped and started in each phase of the launch and during play";

    public void Run(Report report)
    {
        int exceptions = 0, differences = 0;
        for (int i = 0; i < Launches; i++)
        {
            using var rig = new Rig();
            rig.PublishNoise(Bundles, BundleSize, _random);
            rig.Server.Stop();
            using var program = rig.Start();
            var outage = new Outage(rig.Server, program, _random);
            Launch(program, outage);
            Play(program, outage);
            exceptions += program.Count(Player.Exception);
            differences += rig.CountDifferences();
        }

        report.Figure("outages", _recoveries.Count, "");
        foreach (var times in _recoveries.GroupBy(recovery => (recovery.When, recovery.Target), recovery => recovery.Seconds))
        {
            report.AtMost($"slowest recovery, stopped {times.Key.When}", times.Max(), times.Key.Target, "s");
        }

        report.AtMost("exception lines", exceptions, 0, "");
        report.AtMost("files that differ from the CDN's", differences, 0, "");
    }

    private void Launch(RunningProgram program, Outage outage)
    {
        program.WaitForLine("Record: VersionCheck");
        Note("before the start", LaunchTargetSeconds, outage.UntilRequestFor("getdynamicconfig"));
        Note("over the configuration request", LaunchTargetSeconds, outage.UntilRequestFor("/vfile"));
        Note("over the version file", LaunchTargetSeconds, outage.UntilRequestFor("/noise1/"));
        Note("over the bundles", LaunchTargetSeconds, outage.UntilLine("Record: CodeLoad"));
        Note("before the start button", LaunchTargetSeconds, outage.UntilRequestFor("/agent", meanwhile: program.PressStart));
        Note("over the socket's opening", LaunchTargetSeconds, outage.UntilLine(Rig.NewSession));
        program.WaitForGame();
    }

    private void Play(RunningProgram program, Outage outage)
    {
        Note("in play", PlayTargetSeconds, outage.UntilLine(Rig.NewSession));
        Note("in play, for 12 s and more", PlayTargetSeconds, outage.UntilLine(Rig.NewSession, () => Thread.Sleep(BeyondPatience)));
        program.TurnScreen();
    }

    private void Note(string when, double target, TimeSpan recovery) => _recoveries.Add((when, target, recovery.TotalSeconds));
}
