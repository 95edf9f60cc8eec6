using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Perfolizer.Horology;
using Velmar.Tav;

namespace Zorquel.Bench.Notation;

internal sealed class NotationSpeed : IMeasurement
{
    private static readonly IConfig Config = ManualConfig.CreateEmpty()
        .AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithIterationTime(TimeInterval.FromMilliseconds(100))
            .WithWarmupCount(10)
            .WithIterationCount(25))
        .AddLogger(NullLogger.Instance)
        .WithArtifactsPath(Path.Combine(AppContext.BaseDirectory, "notation"))
        .WithOptions(ConfigOptions.DisableLogFile);

    public string Name => "notation";

    public string Description => "O2D, D2O and O2J against MessagePack and System.Text.Json";

    public void Run(Report report)
    {
        Measure<Inventory>("100 records", report, new Targets(Write: 1.0, Read: 1.0, Json: 1.0, Allocation: 1.1));
        Measure<Purchase>("small message", report);
        Measure<Recipe>("nested records", report);
        Measure<Roster>("mixed records", report, new Targets(Write: 1.1, Read: 0.8));
        Measure<Catalogue>("records by text", report);
        Measure<Wallet>("numbers by number", report);
    }

    private static void Measure<T>(string shape, Report report, Targets targets = default)
        where T : ISample<T>
    {
        var run = new Conversions<T>();
        if (run.O2J() != run.SystemTextJson() || TavUtils.O2J(run.D2O()) != run.O2J())
        {
            throw new InvalidOperationException($"The conversions of {shape} do not do the same work.");
        }

        var nanoseconds = BenchmarkRunner.Run<Conversions<T>>(Config).Reports.ToDictionary(
            result => result.BenchmarkCase.Descriptor.WorkloadMethod.Name,
            result => result.ResultStatistics!.Median);

        byte[] bytes = run.O2D();
        string text = run.O2J();
        Compare(nameof(run.O2D), nameof(run.MessagePackWrite), targets.Write, run.O2D, () => bytes.Clone());
        Compare(nameof(run.D2O), nameof(run.MessagePackRead), targets.Read, () => run.D2O(), () => T.Make());
        Compare(nameof(run.O2J), nameof(run.SystemTextJson), targets.Json, run.O2J, () => new string(text.AsSpan()));

        void Compare(string ours, string yardstick, double? target, Func<object?> convert, Func<object?> makeResultAlone)
        {
            report.Figure($"{shape}: {ours}", nanoseconds[ours] / 1000, "µs");
            Ratio($"{shape}: {ours} time against {yardstick}", nanoseconds[ours] / nanoseconds[yardstick], target);
            double allocation = Allocated(convert) / Allocated(makeResultAlone);
            Ratio($"{shape}: {ours} allocation against its result", allocation, targets.Allocation);
        }

        void Ratio(string what, double ratio, double? target)
        {
            if (target is { } most)
            {
                report.AtMost(what, ratio, most, "x");
            }
            else
            {
                report.Figure(what, ratio, "x");
            }
        }
    }

    private static double Allocated(Func<object?> make)
    {
        GC.KeepAlive(make());
        long before = GC.GetAllocatedBytesForCurrentThread();
        GC.KeepAlive(make());
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private readonly record struct Targets(double? Write, double? Read, double? Json = null, double? Allocation = null);
}
