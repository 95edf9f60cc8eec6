using System.Diagnostics;
using Velmar.Host;

namespace Zorquel.Bench.Logging;

/// <summary>
/// What the trace of an exception line, which tells the causes, costs for a failure with 10,000 of them, chained as a loop that wraps its last failure
/// makes them, or side by side in one aggregate, against one with the 16 causes that a line tells.
/// </summary>
internal sealed class Causes : IMeasurement
{
    public string Name => "causes";

    public string Description => "time to write the trace of a failure with 10,000 causes, against one with 16";

    public void Run(Report report)
    {
        double told = Seconds(Chained(16));
        report.Figure("16 causes, chained", told * 1000, "ms");
        foreach (var (name, failure) in new[] { ("10,000 causes, chained", Chained(10_000)), ("10,000 causes, aggregated", Aggregated()) })
        {
            double seconds = Seconds(failure);
            report.Figure(name, seconds * 1000, "ms");
            report.AtMost($"{name}, against 16", seconds / told, 10, "times");
        }
    }

    // The best of a few, so that a collection or a cold start does not count.
    private static double Seconds(Exception failure) => Enumerable.Range(0, 5).Min(run =>
    {
        var watch = Stopwatch.StartNew();
        _ = FailureText.Trace(failure);
        return watch.Elapsed.TotalSeconds;
    });

    // Thrown, so that each has a trace of its own.
    private static Exception Chained(int depth)
    {
        Exception? last = null;
        for (int i = 0; i <= depth; i++)
        {
            try
            {
                throw new InvalidOperationException($"attempt {i} failed", last);
            }
            catch (InvalidOperationException failure)
            {
                last = failure;
            }
        }

        return last!;
    }

    private static AggregateException Aggregated() => new(Enumerable.Range(0, 10_000).Select(_ => Chained(0)));
}
