using System.Diagnostics;
using System.Numerics;
using Velmar.IO;
using Velmar.Ixo.Rpc;
using Velmar.Tav;
using static Zorquel.Testing.HandWritten;

namespace Zorquel.Bench.Notation;

/// <summary>The worst that a frame of at most 100 KB can cost, through the frame decoder and the notation's readers.</summary>
internal sealed class Hostile : IMeasurement
{
    private const int Size = 100_000;

    public string Name => "hostile";

    public string Description => "CPU and allocation of the worst of a set of hostile frames of at most 100 KB";

    public void Run(Report report)
    {
        string text = new('k', Size / 2);
        Func<ReceiveMsg, object?> none = _ => null;
        (string Name, byte[] Frame, string Encoding, Func<ReceiveMsg, object?> Read)[] frames =
        [
            ("zeros that inflate to 64 MiB", Gzip.XorEncode(new byte[Gzip.MaxInflatedLength]), "gx", none),
            ("references in the data", Gzip.XorEncode(Member("sendMsg", Member("data", Repeated("05 01 61", "63 02", 8 << 20)))), "gx", none),
            ("room for headers", Gzip.XorEncode(Member("sendMsg", Member("headers", Entries("05 01 61 05 01 62", "63 02 63 03", 4 << 20)))), "gx", none),
            ("one key hashed again and again", Xor.Encode(Member("sendMsg", Member("headers", Entries(Text(text) + "00", "63 02 00", 15_000)))), "x", none),
            ("a body of references to one text", Xor.Encode(Member("body", Binary(Repeated(Text(text), "63 00", 20_000)))), "x", none),
            ("long keys whose hashes are equal", Body(Keys(14_000, k => (k << 32) | k)), "gx", msg => msg.GetData<Dictionary<long, int>>()),
            ("long keys in one bucket of the size they ask for", Body(Keys(20_000, k => k * 21_023)), "gx", msg => msg.GetData<Dictionary<long, int>>()),
            ("a big integer key of a million digits, again", Body(Entries(Text(new string('9', 1_000_000)) + "01 01000000", "63 00 01 01000000", 20)), "gx", msg => msg.GetData<Dictionary<BigInteger, int>>()),
            ("a big integer key of the longest that is parsed, again", Body(Entries(Text(new string('9', Limits.LongestParsedKey)) + "01 01000000", "63 00 01 01000000", 14_000)), "gx", msg => msg.GetData<Dictionary<BigInteger, int>>()),
            ("a number of 70,000 digits read 14,000 times", Xor.Encode(Member("body", Binary(Repeated(Text(new string('7', 70_000)), "63 00", 14_000)))), "x", msg => msg.GetData<List<double>>()),
        ];

        double worstSeconds = 0;
        long worstBytes = 0;
        foreach (var (name, frame, encoding, read) in frames)
        {
            var (seconds, bytes) = Cost(() =>
            {
                var msg = Encryptor.DecodeMsg([.. frame], Encryptor.GetEncryptor(encoding));
                Refusable(() => read(msg));
                Refusable(msg.ToLogString);
                Refusable(() => msg.rawData.AsString);
            });
            report.Figure($"{name} ({frame.Length / 1000} KB)", seconds * 1000, "ms");
            (worstSeconds, worstBytes) = (Math.Max(worstSeconds, seconds), Math.Max(worstBytes, bytes));
        }

        report.AtMost("worst CPU of one frame", worstSeconds, 1, "s");
        report.AtMost("worst allocation of one frame", worstBytes / (double)(1 << 20), 64, "MiB");
    }

    // A gx frame whose body is the given bytes.
    private static byte[] Body(byte[] body) => Gzip.XorEncode(TavUtils.O2D(new { cmd = "push", body }));

    private static byte[] Keys(int count, Func<long, long> key) =>
        TavUtils.O2D(Enumerable.Range(1, count).ToDictionary(k => key(k), _ => 1));

    // Each way of reading a message is tried, whether or not another refused it.
    private static void Refusable(Func<object?> read)
    {
        try
        {
            _ = read();
        }
        catch (InvalidDataException)
        {
            // Refused, as it should be: what counts is what it cost.
        }
    }

    // The time is the whole process's, which does nothing else meanwhile.
    private static (double Seconds, long Bytes) Cost(Action read)
    {
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            read();
        }
        catch (InvalidDataException)
        {
            // Refused, as it should be: what counts is what it cost.
        }

        process.Refresh();
        return ((process.TotalProcessorTime - cpu).TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }
}
