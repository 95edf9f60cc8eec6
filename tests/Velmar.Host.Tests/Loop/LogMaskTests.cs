using System.Text.RegularExpressions;

namespace Velmar.Host.Tests.Loop;

public sealed class LogMaskTests
{
    [Fact]
    public void A_mask_that_fails_costs_only_its_line_which_is_written_as_a_fixed_line_without_its_text() => TestHost.RunUnstarted(host =>
    {
        var output = new StringWriter();
        host.Options = host.Options with { LogOutput = output };
        host.Start();
        output.GetStringBuilder().Clear();
        host.Log.Clear();
        List<string> given = [];
        var earlier = Log.Mask;
        // A game's mask chained after another, whose pattern takes too long on some lines.
        Log.Mask = line =>
        {
            given.Add(line);
            return line.Contains("hush", StringComparison.Ordinal)
                ? throw new RegexMatchTimeoutException(line, "(a+)+$", TimeSpan.FromMilliseconds(1))
                : earlier?.Invoke(line) ?? line;
        };
        Probe.On().Frame = () => throw new InvalidOperationException("refused: hush-1");

        host.Step();
        Log.Info("hush-2");
        Log.Warning("hush-3");
        Log.Error("hush-4");
        Log.Exception(new InvalidOperationException("hush-5"));
        Log.Mask = _ => null!;
        Log.Info("hush-6");
        Log.Mask = earlier;
        Log.Info("after");

        const string Fixed = "A line was left out of the log: its mask failed with RegexMatchTimeoutException.";
        string[] expected =
        [
            "EXCEPTION " + Fixed,
            "INFO  " + Fixed,
            "WARN  " + Fixed,
            "ERROR " + Fixed,
            "EXCEPTION " + Fixed,
            "INFO  A line was left out of the log: its mask failed with NullReferenceException.",
            "INFO  after",
        ];
        Assert.Equal(expected, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line[13..]));
        Assert.Equal(expected.Select(line => line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..].TrimStart()), host.Log.Lines);

        // Each failing line went to the mask once, and its trace not at all.
        string[] failed = ["InvalidOperationException: refused: hush-1", "hush-2", "hush-3", "hush-4", "InvalidOperationException: hush-5"];
        Assert.Equal(failed, given.Where(line => line.Contains("hush", StringComparison.Ordinal)));
    });

    [Fact]
    public void A_line_that_the_mask_writes_is_left_out_and_does_not_go_through_the_mask_again() => TestHost.Run(host =>
    {
        var earlier = Log.Mask;
        int depth = 0;
        // A game's mask that says what it was given, as one written while looking for a fault might. It stops itself
        // after a few calls inside each other, so that a log that let it run for ever fails here and not the process.
        Log.Mask = line =>
        {
            if (++depth < 5)
            {
                Log.Info($"masking {line}");
            }

            depth--;
            return line.Replace("hush", "***", StringComparison.Ordinal);
        };
        try
        {
            host.Log.Clear();
            Log.Info("token hush");
        }
        finally
        {
            Log.Mask = earlier;
        }

        Assert.Equal(["A line that the log's mask wrote was left out of the log.", "token ***"], host.Log.Lines);
    });
}
