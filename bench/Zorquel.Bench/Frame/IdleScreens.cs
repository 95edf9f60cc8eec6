using System.Diagnostics;
using Zorquel.Bench.Faults;
using Zorquel.Testing;

namespace Zorquel.Bench.Frame;

/// <summary>
/// What a screen that waits costs the processor, with the software drawing of a machine without a graphics card, against a
/// bare loop that blends a few full-window layers at the same pace. The programs take turns, so that whatever else the
/// machine does falls on all alike.
/// </summary>
internal sealed class IdleScreens : IMeasurement
{
    private const int Rounds = 3;
    private const int BareLayers = 8;
    private static readonly TimeSpan Settling = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan Span = TimeSpan.FromSeconds(8);

    public string Name => "idle";

    public string Description => "the idle launch and home screens at 450x800, in cores, against a bare loop";

    public void Run(Report report)
    {
        using var screen = new VirtualScreen();
        using var deployment = new Deployment();
        List<double> bare = [], launch = [], home = [], frameRates = [];
        for (int round = 0; round < Rounds; round++)
        {
            bare.Add(Cores(Start("Zorquel.Bench.BareWindow", screen, ("BARE_WINDOW_LAYERS", $"{BareLayers}"))).Cores);

            // Without a server the launch screen waits for the configuration for ever. The gauge counts its frames.
            var (cores, frameRate) = Cores(Start("Zorquel.Desktop", screen, ("DOTNET_STARTUP_HOOKS", Usage.Hook)), countFrames: true);
            launch.Add(cores);
            frameRates.Add(frameRate);

            using var device = new TempFolder();
            var program = Start("Zorquel.Desktop", screen, ("ZORQUEL_SERVER", deployment.Address), ("ZORQUEL_DATA_DIR", device.Path));
            home.Add(Cores(program, reach: Player.EnterGame).Cores);
        }

        report.Figure($"bare loop, {BareLayers} blended full-window layers (median of {Rounds})", Median(bare), "cores");
        report.Figure("launch screen, frames drawn in a second", Median(frameRates), "frames");
        report.AtMost("launch screen, waiting for the server", Median(launch), 1, "cores");
        report.AtMost("the sandbox's home screen", Median(home), 1, "cores");
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private static RunningProgram Start(string project, VirtualScreen screen, params (string, string?)[] environment) =>
        new(project, screen, [("LIBGL_ALWAYS_SOFTWARE", "1"), .. environment]);

    private static (double Cores, double FrameRate) Cores(
        RunningProgram program, bool countFrames = false, Action<RunningProgram>? reach = null)
    {
        using (program)
        {
            program.WaitForLine(RunningProgram.FirstFrame);
            reach?.Invoke(program);
            Thread.Sleep(Settling);

            long frames = countFrames ? Frames(program) : 0;
            var processor = program.ProcessorTime;
            var clock = Stopwatch.StartNew();
            Thread.Sleep(Span);
            double cores = (program.ProcessorTime - processor) / clock.Elapsed;
            double frameRate = countFrames ? (Frames(program) - frames) / clock.Elapsed.TotalSeconds : double.NaN;
            return (cores, frameRate);
        }
    }

    private static long Frames(RunningProgram program)
    {
        program.Window.PressKey("Return");
        return program.WaitForNumber("Frames: ");
    }
}
