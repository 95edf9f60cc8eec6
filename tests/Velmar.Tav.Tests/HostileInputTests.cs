/*
 * Feeds damaged, oversized, deeply nested and cyclic data to the readers and writers, and checks
 * that they stop with an ordinary exception instead of a crash, a huge allocation or a stack
 * overflow. ReadEveryWay runs one byte array through each of the Readers and fixes which
 * exceptions count as ordinary. The random tests then read the intact message again, since a
 * failed read must not spoil the next one.
 */
using CsCheck;

namespace Velmar.Tav.Tests;

public sealed class HostileInputTests
{
    /// <summary>
    /// The targets differ in what they know: the same bytes are filled into members by one reader
    /// and skipped as unknown or misfitting by another, so both routes meet the damage.
    /// </summary>
    private static readonly Action<byte[]>[] Readers =
    [
        bytes => D2T(bytes),
        bytes => D2J(bytes),
        bytes => D2O<Everything>(bytes),
        bytes => D2O<Node>(bytes),
        bytes => D2O<int>(bytes),
    ];

    [Fact]
    public void Every_truncation_gives_a_value_or_an_ordinary_error() => Generate.Objects.Select(obj => O2D(obj)).Sample(
        bytes =>
        {
            for (int length = 0; length < bytes.Length; length++)
            {
                ReadEveryWay(bytes[..length]);
                // Reading a tree needs the whole message, so each proper prefix must fail here,
                // while ReadEveryWay also accepts a value.
                Assert.NotNull(Record.Exception(() => D2T(bytes[..length])));
            }

            Assert.Equal(bytes, O2D(D2O<Everything>(bytes)));
        },
        iter: 8);

    [Fact]
    public void Corrupted_messages_give_a_value_or_an_ordinary_error_and_the_pools_still_work()
    {
        // Places are wrapped to the message length below. Half of the values are drawn from 0 to
        // 10, where the leading bytes of most hex samples here lie, so that damage often turns one
        // kind into another.
        var damage = Gen.Select(Gen.Int[0, 9999], Gen.OneOf(Gen.Byte, Gen.Byte[0, 10])).Array[1, 4];
        Gen.Select(Generate.Objects.Select(obj => O2D(obj)), damage).Sample(
            (bytes, changes) =>
            {
                // Changes go into a copy, because the intact bytes are compared afterwards.
                byte[] corrupted = [.. bytes];
                foreach (var (place, value) in changes)
                {
                    corrupted[place % bytes.Length] = value;
                }

                ReadEveryWay(corrupted);

                Assert.Equal(bytes, O2D(D2O<Everything>(bytes)));
                Assert.Equal(T2J(D2T(bytes)), D2J(bytes));
            },
            iter: 3000);
    }

    [Theory]
    [InlineData("01 000000")]
    [InlineData("02 0000")]
    [InlineData("07 FFFFFFFF07")]
    [InlineData("63 E807")]
    [InlineData("08 01 05 01 78 04")]
    public void A_value_cut_short_is_refused_also_where_it_is_skipped(string last)
    {
        // A document whose one key no member has, then the same value in an array of texts that nobody reads.
        byte[] skippedByKey = [.. Hex("08 02 05 01 61 05 01 62 05 01 78"), .. Hex(last)];
        byte[] skippedInArray = [.. Hex("09 01"), .. Hex(last)];

        foreach (var bytes in new[] { skippedByKey, skippedInArray })
        {
            using var decoder = BytesDecoder.Get(bytes);
            // Four ways past the cut value: building a tree, skipping an unread key or item,
            // skipping a value that is no number, and DecodeSkip itself. FormatException is not
            // accepted here.
            Action[] readers = [() => D2T(bytes), () => D2O<Item>(bytes), () => D2O<int>(bytes), decoder.DecodeSkip];

            Assert.All(readers, read => Assert.True(Record.Exception(read) is ArgumentOutOfRangeException or InvalidDataException));
        }
    }

    /// <summary>
    /// Counts hold seven bits to a byte, low bits first, so FFFFFFFF07 is 2,147,483,647, with no
    /// byte left for even one item.
    /// </summary>
    [Fact]
    public void A_count_that_the_bytes_cannot_hold_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => D2O<long[]>(Hex("09 FFFFFFFF07")));
        Assert.Throws<InvalidDataException>(() => D2O<List<long>>(Hex("09 FFFFFFFF07")));
        Assert.Throws<InvalidDataException>(() => D2O<Dictionary<int, int>>(Hex("08 FFFFFFFF07")));
    }

    [Fact]
    public void Nested_counts_cannot_each_claim_the_same_bytes()
    {
        // A hundred lists within each other, each announcing 2^20 items, and enough bytes for one of them.
        byte[] bytes = [.. Repeat("08 01 05 05 76616C7565 09 808040", 100), .. new byte[1 << 20]];

        // At eight bytes a reference, one list of 2^20 items takes 8 MiB and a hundred would take
        // 800, so the limit of 20 MiB fails if each level reserves its announced count.
        Assert.InRange(Allocated(() => Assert.Throws<InvalidDataException>(() => D2O<Branch>(bytes))), 0, 20 << 20);
    }

    [Fact]
    public void Keys_within_keys_cannot_blow_up_a_text()
    {
        // Each 08 01 opens a document of one entry whose key is the next document; the 21 zero
        // bytes are the innermost key and the twenty values. Written as texts within texts, such
        // keys would be escaped again at each level and grow exponentially.
        byte[] bytes = [.. Repeat("08 01", 20), .. new byte[21]];

        Assert.Throws<InvalidDataException>(() => D2T(bytes));
        Assert.Throws<InvalidDataException>(() => D2J(bytes));
    }

    [Theory]
    [InlineData(256, true)]
    [InlineData(257, false)]
    [InlineData(100_000, false)]
    public void Nesting_ends_at_256_levels_on_every_path(int levels, bool allowed)
    {
        // One document per level: levels - 1 that hold the next one, then an empty one. The tree
        // and the node below are built to the same depth.
        byte[] bytes = [.. Repeat("08 01 05 04 6E657874", levels - 1), 8, 0];
        var tree = new TavDocument();
        var node = new Node();
        for (int level = 1; level < levels; level++)
        {
            tree = new TavDocument { ["next"] = tree };
            node = new Node { Next = node };
        }

        // In the last two paths an array takes the place of the outermost document, so the depth
        // stays the same and arrays must count as levels too.
        Action[] paths =
        [
            .. Readers.Select(read => (Action)(() => read(bytes))),
            () => T2D(tree), () => T2J(tree), () => T2O<Node>(tree),
            () => O2T(node), () => O2D(node), () => O2J(node),
            () => O2D(new[] { tree["next"] }), () => O2J(new[] { tree["next"] }),
        ];

        Assert.All(paths, path => Assert.Equal(allowed ? null : typeof(InvalidDataException), Record.Exception(path)?.GetType()));
    }

    [Fact]
    public void Data_that_contains_itself_is_an_error()
    {
        var node = new Node();
        node.Next = node;
        var list = new List<object>();
        list.Add(list);
        var document = new TavDocument();
        document["self"] = document;
        var custom = new Custom();
        // Passing ctx on keeps the count of levels, so the depth limit ends this cycle.
        custom.Convert = ctx => O2T(custom, ctx);
        object[] cycles = [node, list, document, custom];

        Assert.All(cycles, cyclic => Assert.Throws<InvalidDataException>(() => O2D(cyclic)));
        Assert.Throws<InvalidDataException>(() => document.Merge("self", document));

        // Without ctx each call starts counting anew, so only the check of the remaining stack can
        // end the recursion.
        custom.Convert = _ => O2T(custom);
        Assert.Throws<InsufficientExecutionStackException>(() => O2D(custom));
    }

    private static IEnumerable<byte> Repeat(string hex, int times) =>
        Enumerable.Repeat(Hex(hex), times).SelectMany(bytes => bytes);

    private static void ReadEveryWay(byte[] bytes)
    {
        foreach (var read in Readers)
        {
            // Another exception, such as a NullReferenceException, fails the test and is printed
            // in full.
            var error = Record.Exception(() => read(bytes));
            Assert.True(error is null or ArgumentOutOfRangeException or InvalidDataException or FormatException, $"{error}");
        }
    }

    public sealed class Branch
    {
        public List<Branch>? Value;
    }
}
