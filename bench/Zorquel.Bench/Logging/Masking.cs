using System.Diagnostics;
using System.Runtime.CompilerServices;
using Velmar;
using Velmar.Host;

namespace Zorquel.Bench.Logging;

/// <summary>What masking costs on the log lines that are hardest for it, each of 1 MB. Every line that is logged is masked.</summary>
internal sealed class Masking : IMeasurement
{
    private const int Size = 1_000_000;

    public string Name => "masking";

    public string Description => "time to take the secrets out of the hardest log lines of 1 MB, and out of an honest one";

    public void Run(Report report)
    {
        string run = new('\\', Size / 2);
        (string Name, string Line)[] lines =
        [
            ("an honest line of JSON with a secret in every record", Repeat("""{"row":1,"name":"a","sign":"hush"},""")),
            ("a run of backslashes, then a secret", $"{run}x ?token={run}x"),
            ("quotes escaped ever deeper", Repeat("""\u0022sign\u0022:\\\u0022""")),
            ("keys without values", Repeat("\"token\":")),
            ("query separators", Repeat("&token=&sign&")),
            ("percent-escaped keys without values", Repeat("%22token%22%3A")),
            ("keys escaped three times", Repeat("%252522token%252522%25253A")),
            ("names before colons and spaced equals signs", Repeat("X-Sign: ,roleToken = ;")),
            ("schemes without credentials", Repeat("Basic Bearer ")),
            ("single quotes", Repeat("'")),
            ("addresses without hosts", Repeat("https://a")),
            ("addresses without schemes or hosts", Repeat("//a:" + new string('@', 60))),
            ("pairs without values", Repeat("[token,](sign,)")),
            ("long names before commas", Repeat(new string('n', 63) + ",")),
        ];

        // The SDK masks the whole log from the moment that it is loaded.
        RuntimeHelpers.RunModuleConstructor(typeof(Platform).Module.ModuleHandle);
        var mask = Log.Mask ?? throw new InvalidOperationException("The SDK has not set the log's mask.");
        double worst = 0;
        foreach (var (name, line) in lines)
        {
            mask(line[..1000]);
            var watch = Stopwatch.StartNew();
            mask(line);
            double seconds = watch.Elapsed.TotalSeconds;
            report.Figure($"{name} ({line.Length / 1000} K characters)", seconds * 1000, "ms");
            worst = Math.Max(worst, seconds);
        }

        report.AtMost("worst line", worst, 0.5, "s");
    }

    private static string Repeat(string part) => string.Concat(Enumerable.Repeat(part, Size / part.Length));
}
