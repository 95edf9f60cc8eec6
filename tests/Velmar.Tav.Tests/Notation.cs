using System.Globalization;

namespace Velmar.Tav.Tests;

/// <summary>Short ways to write test data.</summary>
internal static class Notation
{
    public static readonly DateTime EpochPlus1500 = DateTime.UnixEpoch.AddMilliseconds(1500);

    public static byte[] Hex(string text) => Convert.FromHexString(text.Replace(" ", ""));

    /// <summary>JSON written with single quotes.</summary>
    public static string Quoted(string text) => text.Replace('\'', '"');

    public static TavValue Tree(string json) => J2T(Quoted(json));

    public static long Allocated(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>What the action leaves on the heap, pools and caches included. Meaningful only where no other test runs.</summary>
    public static long Retained(Action action)
    {
        long before = GC.GetTotalMemory(forceFullCollection: true);
        action();
        return GC.GetTotalMemory(forceFullCollection: true) - before;
    }

    /// <summary>Runs the test under a locale whose decimal point, group separator and minus sign all differ from ours.</summary>
    public static void UnderForeignLocale(Action test)
    {
        var before = CultureInfo.CurrentCulture;
        var foreign = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        foreign.NumberFormat = new() { NumberDecimalSeparator = ",", NumberGroupSeparator = ".", NegativeSign = "−" };
        CultureInfo.CurrentCulture = foreign;
        try
        {
            test();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
