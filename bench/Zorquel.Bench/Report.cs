namespace Zorquel.Bench;

/// <summary>Prints figures beside their targets and remembers whether one was missed.</summary>
internal sealed class Report
{
    public bool MissedATarget { get; private set; }

    /// <summary>A figure that has no target.</summary>
    public void Figure(string what, double value, string unit) => Console.WriteLine(Row(what, value, unit));

    /// <summary>A figure that must not exceed <paramref name="target"/>.</summary>
    public void AtMost(string what, double value, double target, string unit)
    {
        bool met = value <= target;
        MissedATarget |= !met;
        Console.WriteLine(FormattableString.Invariant($"{Row(what, value, unit)} at most {target}: {(met ? "met" : "MISSED")}"));
    }

    private static string Row(string what, double value, string unit) =>
        FormattableString.Invariant($"{what,-64} {value,10:0.##} {unit,-7}");
}
