/*
 * Measures what hostile and honest frames cost to read. Small "gx" frames that inflate enormously,
 * or that refer to one text many times, must be refused with InvalidDataException or stay under an
 * allocation cap, while honest data must still convert in every way. The same budget is followed
 * through later conversions of the body, the records of a "_resppak" pack and the debug log line.
 * Allocated and Retained do the measuring; Payloads and Honest supply the data by name, so that
 * the theories can pass plain strings.
 */
using Microsoft.AspNetCore.Builder;
using Velmar.IO;
using Zorquel.Sandbox.Server;
using static Zorquel.Testing.HandWritten;

namespace Velmar.Ixo.Tests;

/// <summary>A frame pays for all that its message makes, from a budget set by the frame as it arrived.</summary>
[Collection(nameof(FrameBudgetTests))]
[CollectionDefinition(nameof(FrameBudgetTests), DisableParallelization = true)]
public sealed class FrameBudgetTests
{
    /// <summary>
    /// Counts everything allocated on the measuring thread during the action, including what is
    /// already garbage, so it limits work done as well as memory held.
    /// </summary>
    private const int MostAllocated = 64 << 20;

    // Each makes a payload of about the given size, which "gx" shrinks to a thousandth or less.
    private static readonly Dictionary<string, Func<int, byte[]>> Payloads = new()
    {
        ["zeros"] = size => new byte[size],
        ["references in the data"] = size => Member("sendMsg", Member("data", Repeated("05 01 61", "63 02", size / 2))),
        ["room for headers"] = size => Member("sendMsg", Member("headers", Entries("05 01 61 05 01 62", "63 02 63 03", size / 4))),
        ["a key hashed again and again"] =
            size => Member("sendMsg", Member("headers", Entries(Text(new string('k', size / 2)) + "00", "63 02 00", 1000))),
        ["a text that the filler pays for"] =
            size => [.. Member("cmd", Repeated(Text(new string('t', 6000)), "63 01", 20_000)), .. new byte[size]],
    };

    /// <summary>
    /// Pairs each payload name with each size, which gives 5 x 3 = 15 rows.
    /// </summary>
    public static TheoryData<string, int> Frames => [.. Payloads.Keys.SelectMany(_ => Sizes, (name, size) => (name, size))];

    private static int[] Sizes => [1 << 20, 4 << 20, 16 << 20];

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frame_that_inflates_pays_for_its_payload_and_all_that_it_makes(string payload, int size)
    {
        // The makers scale their counts to the size: "references in the data", for instance,
        // repeats a two-byte item size / 2 times. A 16 MiB payload must still fit into 100,000
        // bytes once compressed.
        byte[] frame = Gzip.XorEncode(Payloads[payload](size));
        Assert.InRange(frame.Length, 0, 100_000);

        // The automatic decoder reaches the same inflating code by another way, so it has to keep
        // to the budget too.
        foreach (string encoding in new[] { "gx", "unknown" })
        {
            Exception? error = null;
            // Each read gets a fresh copy of the frame, so neither pass can affect the other. The
            // copy counts towards the allocation, but is at most 100,000 bytes.
            long allocated = Allocated(() => error = Record.Exception(() => Read([.. frame], encoding)));

            // Success and refusal are both accepted here; what must hold for every row is the
            // allocation cap.
            Assert.True(error is null or InvalidDataException, $"{encoding}: {error}");
            Assert.True(allocated < MostAllocated, $"{encoding} allocated {allocated >> 20} MiB");
        }
    }

    [Theory]
    [InlineData("zeros")]
    [InlineData("references in the data")]
    [InlineData("room for headers")]
    [InlineData("a key hashed again and again")]
    [InlineData("a text that the filler pays for")]
    public void The_budget_follows_the_frame_as_sent_and_not_as_inflated(string payload)
    {
        byte[] frame = Gzip.XorEncode(Payloads[payload](4 << 20));

        // At 4 MiB a refusal is required, where the test above would also accept a success.
        Assert.Throws<InvalidDataException>(() => Read(frame, "gx"));
    }

    [Fact]
    public void Inflating_allocates_what_the_frame_says_once_and_only_when_its_budget_allows()
    {
        byte[] frame = Gzip.XorEncode(new byte[4 << 20]);

        long allocated = Allocated(() => Assert.Equal(4 << 20, Gzip.XorDecode([.. frame]).Length));
        // Leaves room for one array of 4 MiB and 1 MiB besides. A buffer grown by doubling would
        // need at least 2 + 4 MiB and fail.
        Assert.InRange(allocated, 4 << 20, (4 << 20) + (1 << 20));
        // With a budget one byte short, the refusal must come before the output array is
        // allocated, hence less than 1 MiB.
        Assert.InRange(Allocated(() => Assert.Throws<InvalidDataException>(() => Gzip.XorDecode([.. frame], (4 << 20) - 1))), 0, 1 << 20);

        // 65 KB that inflate to the largest message of all.
        byte[] largest = Gzip.XorEncode(new byte[Gzip.MaxInflatedLength]);
        Assert.InRange(largest.Length, 0, 70_000);
        Assert.InRange(Allocated(() => Assert.Throws<InvalidDataException>(() => Read(largest, "gx"))), 0, 1 << 20);
    }

    [Fact]
    public void A_body_that_was_inflated_pays_from_its_frame_whichever_way_it_is_converted()
    {
        // 9 KB that inflate to a body of a million references to one text.
        byte[] frame = Gzip.XorEncode(Support.Frames.Of(new { cmd = "push", body = Repeated("05 01 61", "63 00", 1 << 20) }));
        // Reading the frame succeeds, because the body is still only bytes at this point. Its
        // references are followed when it is converted.
        var msg = Read(frame, "gx");
        // These converters receive the bare array and not the message, so the budget has to be
        // found from the array itself.
        Func<byte[], object?>[] ways = [TavUtils.D2T, body => TavUtils.D2O<object>(body), body => TavUtils.D2J(body)];

        Assert.Throws<InvalidDataException>(() => msg.rawData);
        foreach (var convert in ways)
        {
            Assert.InRange(Allocated(() => Assert.Throws<InvalidDataException>(() => convert(msg.body!))), 0, 16 << 20);
        }
    }

    [Fact]
    public void A_thousand_hostile_frames_leave_nothing_behind()
    {
        byte[][] frames = [.. Payloads.Values.Select(make => Gzip.XorEncode(make(8 << 20)))];

        long retained = Retained(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                _ = Record.Exception(() => Read([.. frames[i % frames.Length]], "gx"));
            }
        });

        // The lower bound is open because the collections may free more than the reads leave
        // behind. The upper bound allows about 8 KB for each of the 1000 frames.
        Assert.InRange(retained, long.MinValue, 8 << 20);
    }

    [Theory]
    [InlineData("x")]
    [InlineData("gx")]
    public void Honest_messages_read_as_before(string encoding)
    {
        // One text repeated 10,000 times resembles the hostile payloads, but must pass.
        string hundred = new('h', 100);
        object[] bodies =
        [
            Enumerable.Repeat(hundred, 10_000).ToList(),
            Enumerable.Range(0, 10_000).Select(i => new Wallet { gold = i, owner = $"owner {i}" }).ToList(),
            new string('m', 1 << 20),
            new byte[1 << 20],
        ];

        foreach (var data in bodies)
        {
            byte[] body = TavUtils.O2D(data);
            byte[] frame = Encryptor.GetEncryptor(encoding).Encrypt(Support.Frames.Of(new { cmd = "push", body }));
            var msg = Encryptor.DecodeMsg(frame, Encryptor.GetEncryptor(encoding));

            // Results are encoded again and compared as bytes, which needs no equality on the
            // decoded types. The typed conversion, GetData and the raw tree are each tried on the
            // same message, so together they must fit into one frame's budget.
            Assert.Equal(body, TavUtils.O2D(TavUtils.D2O(msg.body, null, data.GetType())));
            Assert.Equal(body, TavUtils.O2D(msg.GetData<object>()));
            Assert.Equal(body, TavUtils.T2D(msg.rawData));
            // The log text must end with the complete body, which shows that honest messages are
            // not shortened.
            Assert.EndsWith($",\"data\":{TavUtils.D2J(body, new JsonEncoderConfig { simpleBinary = true })}}}", msg.ToLogString());
        }

        byte[] compressed = Gzip.XorEncode(Support.Frames.Of(new { cmd = "push", body = TavUtils.O2D(bodies[^1]) }));
        // The last body is 1 MiB of zeros and fits into 1165 bytes, so a rule that refused frames
        // by a compression ratio of 900 would reject honest data.
        Assert.InRange(compressed.Length, 0, (1 << 20) / 900);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_records_of_a_pack_share_the_budget_of_their_frame(bool debug) => TestHost.Run(host =>
    {
        // 884 records whose bodies are one Base64 text, each body an array that refers to a long text 300 times.
        byte[] bomb = TavUtils.T2D(Array(Enumerable.Repeat<TavValue>(new string('b', 3000), 300)));
        var records = Array(Enumerable.Range(0, 884).Select(_ => (TavValue)new TavDocument { ["cmd"] = "r", ["body"] = Convert.ToBase64String(bomb) }));
        byte[] frame = Xor.Encode(Support.Frames.Of(new { cmd = "_resppak", body = TavUtils.T2D(records) }));
        Assert.InRange(frame.Length, 0, 20_000);
        using var server = LoopbackServer.Start(app => app.Run(context => context.Response.Body.WriteAsync(frame).AsTask()));
        Ixo.Startup(StartupOptions.Default with { url = server.Address, debug = debug });
        var http = new HttpDelegate();
        int heard = 0;
        // Touching rawData makes the listener convert every record that reaches it, so its
        // conversions are charged as well.
        http.OnMsg += msg => heard += msg.rawData.AsString.Length > 0 ? 1 : 0;

        var answer = http.SendAsync(new SendMsg { cmd = "pack" });
        long allocated = Allocated(() => host.Await(answer));

        Assert.InRange(allocated, 0, MostAllocated);
        // Records that overspend must not turn the answer to the request itself into an error.
        Assert.Equal(0, answer.Result.code);
    });

    [Fact]
    public void A_record_of_a_pack_with_little_or_no_body_keeps_enough_for_its_log_line() => TestHost.Run(host =>
    {
        // The large body comes first, so the small and the empty one are logged after most of the
        // work is done and must still get their lines.
        TavValue[] bodies = [TavUtils.O2D(new string('m', 1 << 20)), TavUtils.O2D(new Wallet { gold = 1, owner = "me" }), TavNull.Null];
        var records = Array(bodies.Select((body, i) => (TavValue)new TavDocument { ["cmd"] = $"r{i}", ["body"] = body }));
        byte[] frame = Xor.Encode(Support.Frames.Of(new { cmd = "_resppak", body = TavUtils.T2D(records) }));
        using var server = LoopbackServer.Start(app => app.Run(context => context.Response.Body.WriteAsync(frame).AsTask()));
        Ixo.Startup(StartupOptions.Default with { url = server.Address, debug = true });
        var http = new HttpDelegate();
        List<string?> heard = [];
        http.OnMsg += msg => heard.Add(msg.cmd);

        var answer = http.SendAsync(new SendMsg { cmd = "pack" });
        host.Await(answer);

        Assert.Equal(0, answer.Result.code);
        Assert.Equal(["r0", "r1", "r2"], heard);
        // One line for each record, including the one whose body is null.
        Assert.Equal(3, host.Log.Lines.Count(line => line.Contains("<<<< http recieve", StringComparison.Ordinal)));
    });

    [Theory]
    [InlineData(1000, 1000, false)]
    [InlineData(140, 50_000, true)]
    [InlineData(1000, 10_000, true)]
    public void The_debug_line_of_a_frame_is_paid_for_with_its_copies_and_shortened_beyond_them(int length, int references, bool shortened) => TestHost.Run(host =>
    {
        // The rows spell out to 1, 7 and 10 million characters. The first fits the budget of its
        // frame; the other two do not, and their log line is cut.
        byte[] body = TavUtils.T2D(Array(Enumerable.Repeat<TavValue>(new string('d', length), references)));
        byte[] frame = Xor.Encode(Support.Frames.Of(new { seq = 1, cmd = "push", body }));
        Assert.InRange(frame.Length, 0, 160_000);
        Ixo.options.debug = true;
        var session = ScriptedSession.Running(host, new ConnectOptions { encoding = "x" });

        // Debug logging is on, so the cost of writing the line is measured together with decoding
        // and dispatch.
        long allocated = Allocated(() => session.Hear(frame));

        Assert.InRange(allocated, 0, MostAllocated);
        Assert.True(host.Log.Has("<<<<"));
        Assert.Equal(shortened, host.Log.Has("(shortened: the message's budget does not cover the rest of this line)"));
    });

    /// <summary>
    /// Runs each payload with debug off and on, since writing the log line draws on the same budget
    /// as the conversions after it.
    /// </summary>
    public static TheoryData<string, bool> HonestAtTheEdge => [.. Honest.Keys.SelectMany(_ => new[] { false, true }, (name, debug) => (name, debug))];

    // Real payloads that compress about 70 to 1, with the member types that a game uses.
    private static Dictionary<string, Func<Mailbox>> Honest => new()
    {
        ["mails of long Chinese text"] = () => new Mailbox
        {
            mails = [.. Enumerable.Range(0, 2000).Select(i => new Mail { title = $"第{i}封", text = $"{i}:" + string.Concat(Enumerable.Repeat("亲爱的玩家，感谢您一直以来的支持与陪伴！", 33)), attachment = new byte[20] })],
        },
        ["a configuration of 2 MB"] = () => new Mailbox
        {
            settings = Enumerable.Range(0, 20_000).ToDictionary(i => $"setting.{i}", i => $"{i % 100} {new string('v', 100)}"),
            mark = 'Z',
            zero = -0.0,
            first = new Letter { title = "derived", stamp = 3 },
        },
    };

    [Theory]
    [MemberData(nameof(HonestAtTheEdge))]
    public void Honest_data_at_the_edge_converts_every_way_and_debug_changes_no_answer(string data, bool debug) => TestHost.Run(host =>
    {
        var sent = Honest[data]();
        // Type names are written into the body here, so that the tree can bring back a Letter held
        // in a member declared as Mail.
        byte[] frame = Gzip.XorEncode(Support.Frames.Of(new { cmd = "mail", body = TavUtils.T2D(TavUtils.O2T(sent, O2TConfig.Default with { encodeTypeInfo = true })) }));
        Assert.InRange(frame.Length, 0, 80_000);
        using var server = LoopbackServer.Start(app => app.Run(context => context.Response.Body.WriteAsync(frame).AsTask()));
        Ixo.Startup(StartupOptions.Default with { url = server.Address, debug = debug });

        var answer = new HttpDelegate { Encoding = "gx" }.SendAsync(new SendMsg { cmd = "mail" });
        var msg = host.Await(answer);

        Assert.Equal(0, msg.code);
        // Only a tree names the type of what a member holds.
        Assert.Equal(TavUtils.O2J(TavUtils.D2O<Mailbox>(TavUtils.O2D(sent))), TavUtils.O2J(msg.GetData<Mailbox>()));
        // The tree knows the types, so it is compared with the sent object itself, whereas GetData
        // is compared with a round trip that carried no type names.
        Assert.Equal(TavUtils.O2J(sent), TavUtils.O2J(TavUtils.T2O<Mailbox>(msg.rawData)));
        // Gives Letter for the configuration; for the mails both sides are null.
        Assert.Equal(sent.first?.GetType(), TavUtils.T2O<Mailbox>(msg.rawData)!.first?.GetType());
        Assert.StartsWith("{\"seq\":0,", msg.ToLogString());
        // The log line appears only with debug on, while all the results above are the same in
        // both rows.
        Assert.Equal(debug, host.Log.Has("<<<< http recieve"));
    });

    public sealed class Mailbox
    {
        public List<Mail>? mails;
        public Dictionary<string, string>? settings;
        public char mark;
        public double zero;
        /// <summary>
        /// Declared as the base class but filled with a Letter, so its real type is lost unless the
        /// data names it.
        /// </summary>
        public Mail? first;
    }

    public class Mail
    {
        public string? title;
        public string? text;
        public byte[]? attachment;
    }

    // A type of the game's at C#'s default visibility, which only a tree names.
#pragma warning disable IDE0040 // The visibility that a game leaves out is the case.
    sealed class Letter : Mail
    {
        public long stamp;
    }
#pragma warning restore IDE0040

    private static ReceiveMsg Read(byte[] frame, string encoding) => Encryptor.DecodeMsg(frame, Encryptor.GetEncryptor(encoding));

    private static TavArray Array(IEnumerable<TavValue> items) => [.. items];

    private static long Allocated(Action action)
    {
        // The counter belongs to the current thread, so a server answering on other threads is not
        // counted, and neither is decoding moved to another thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static long Retained(Action action)
    {
        // This figure covers the whole process, so tests running alongside would distort it; the
        // collection above is therefore kept from running in parallel.
        long before = GC.GetTotalMemory(forceFullCollection: true);
        action();
        return GC.GetTotalMemory(forceFullCollection: true) - before;
    }
}
