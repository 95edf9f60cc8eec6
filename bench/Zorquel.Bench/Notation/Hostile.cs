using System.Diagnostics;
using Velmar.IO;
using Velmar.Ixo.Rpc;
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
        (string Name, byte[] Frame, string Encoding)[] frames =
        [
            ("zeros that inflate to 64 MiB", Gzip.XorEncode(new byte[Gzip.MaxInflatedLength]), "gx"),
            ("references in the data", Gzip.XorEncode(Member("sendMsg", Member("data", Repeated("05 01 61", "63 02", 8 << 20)))), "gx"),
            ("room for headers", Gzip.XorEncode(Member("sendMsg", Member("headers", Entries("05 01 61 05 01 62", "63 02 63 03", 4 << 20)))), "gx"),
            ("one key hashed again and again", Xor.Encode(Member("sendMsg", Member("headers", Entries(Text(text) + "00", "63 02 00", 15_000)))), "x"),
            ("a body of references to one text", Xor.Encode(Member("body", Binary(Repeated(Text(text), "63 00", 20_000)))), "x"),
        ];

        double worstSeconds = 0;
        long worstBytes = 0;
        foreach (var (name, frame, encoding) in frames)
        {
            var (seconds, bytes) = Cost(() =>
            {
                var msg = Encryptor.DecodeMsg([.. frame], Encryptor.GetEncryptor(encoding));
                _ = msg.ToLogString();
                _ = msg.rawData.AsString;
            });
            report.Figure($"{name} ({frame.Length / 1000} KB)", seconds * 1000, "ms");
            (worstSeconds, worstBytes) = (Math.Max(worstSeconds, seconds), Math.Max(worstBytes, bytes));
        }

        report.AtMost("worst CPU of one frame", worstSeconds, 1, "s");
        report.AtMost("worst allocation of one frame", worstBytes / (double)(1 << 20), 64, "MiB");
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
