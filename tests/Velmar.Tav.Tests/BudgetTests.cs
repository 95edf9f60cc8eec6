/*
 * Feeds small messages that ask for much work or memory to the ways of reading, and checks that
 * each ends in a value or an expected error with bounded allocation. The helpers at the end build
 * such messages by hand, and two tables pair them with the readers. Other tests cover hash
 * collisions, merging into an existing dictionary, payloads bound to the budget of a smaller
 * frame, and honest data that must still convert. Allocation and retained memory are measured, so
 * the class joins a collection that does not run in parallel with others.
 */
using System.Numerics;
using System.Text.Json;

namespace Velmar.Tav.Tests;

/// <summary>What a message may make is paid from a budget set by its bytes, on every way in.</summary>
[Collection(nameof(ExpansionTests))]
public sealed class BudgetTests
{
    /// <summary>
    /// 64 MiB, far above the largest input of about 100 KB.
    /// </summary>
    private const int MostAllocated = 64 << 20;

    /// <summary>
    /// Each maker gets a target size in bytes. A repeated key with its null takes 3 bytes, so size
    /// / 6 entries fill one half of the message and the spelled text the other; a repeated text
    /// takes 2, hence size / 4.
    /// </summary>
    private static readonly Dictionary<string, Func<int, byte[]>> Hostile = new()
    {
        ["keys that refer to one long text"] = size => Keys(new string('k', size / 2), count: size / 6),
        ["texts that refer to one long text"] = size => Texts(new string('7', size / 2), count: size / 4),
        ["empty documents"] = size => Containers("08 00", count: size / 2),
        ["empty arrays"] = size => Containers("09 00", count: size / 2),
        ["nulls"] = size => Containers("00", count: size),
    };

    /// <summary>
    /// The ways from a tree or from JSON first convert the bytes, so they may already be refused in
    /// that first step.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[], object?>> Readers = new()
    {
        ["D2T"] = bytes => D2T(bytes),
        ["D2J"] = bytes => D2J(bytes),
        ["D2J indented"] = bytes => D2J(bytes, new JsonEncoderConfig { format = true }),
        ["D2O object"] = bytes => D2O<object>(bytes),
        ["D2O texts"] = bytes => D2O<List<string>>(bytes),
        ["D2O numbers"] = bytes => D2O<double[]>(bytes),
        ["D2O bytes"] = bytes => D2O<List<byte[]>>(bytes),
        ["D2O records"] = bytes => D2O<List<Item>>(bytes),
        ["D2O dictionaries"] = bytes => D2O<List<Dictionary<string, int>>>(bytes),
        ["D2O text keys"] = bytes => D2O<Dictionary<string, long>>(bytes),
        ["D2O number keys"] = bytes => D2O<Dictionary<long, string>>(bytes),
        ["D2O a record"] = bytes => D2O<Item>(bytes),
        ["D2O a text"] = bytes => D2O<string>(bytes),
        ["T2O"] = bytes => T2O<Dictionary<string, List<string>>>(D2T(bytes)),
        ["T2J"] = bytes => T2J(D2T(bytes)),
        ["J2T"] = bytes => J2T(D2J(bytes)),
        ["J2O"] = bytes => J2O<List<Dictionary<string, string>>>(D2J(bytes)),
    };

    /// <summary>
    /// Pairs each of the five inputs with each of the three sizes, 15 cases in all.
    /// </summary>
    public static TheoryData<string, int> Inputs => [.. Hostile.Keys.SelectMany(_ => Sizes, (name, size) => (name, size))];

    private static int[] Sizes => [1000, 10_000, 100_000];

    [Theory]
    [MemberData(nameof(Inputs))]
    public void A_hostile_message_ends_in_a_value_or_an_ordinary_error_within_its_budget(string input, int size)
    {
        byte[] bytes = Hostile[input](size);
        // Guards the makers themselves: 500 empty documents for size 1000 take 1000 bytes and 3
        // for the head, so the input stays as small as the test claims.
        Assert.InRange(bytes.Length, size / 2, size + 16);

        foreach (var (way, read) in Readers)
        {
            // The error is caught inside the measured action, so what was allocated before a
            // refusal counts too.
            Exception? error = null;
            long allocated = Allocated(() => error = Record.Exception(() => read(bytes)));

            Assert.True(error is null or InvalidDataException or ArgumentOutOfRangeException or JsonException, $"{way}: {error}");
            Assert.True(allocated < MostAllocated, $"{way} allocated {allocated >> 20} MiB");
        }
    }

    [Theory]
    [InlineData("D2T")]
    [InlineData("D2O text keys")]
    [InlineData("D2O number keys")]
    public void A_key_that_refers_to_a_long_text_is_paid_for_each_time_it_is_hashed(string way)
    {
        // 16,000 entries with the same key of 50,000 characters: 800 million characters to hash.
        byte[] bytes = Keys(new string('k', 50_000), count: 16_000);

        // The message is about 98,000 bytes, as each later entry takes only three, so its size
        // earns about 6 million on top of the floor, while hashing at 2 bytes a character would
        // cost 1.6 billion.
        Assert.Throws<InvalidDataException>(() => Readers[way](bytes));
    }

    [Fact]
    public void Keys_whose_hashes_are_equal_pay_for_each_other_and_honest_keys_do_not()
    {
        // 20,000 keys whose halves cancel in the hash of a long: each would be compared with all before it.
        var colliding = Enumerable.Range(1, 20_000).Select(k => ((long)k << 32) | (uint)k).ToDictionary(k => k, _ => 1);
        // The same number of entries, so a refusal of the others cannot be due to their count.
        var distinct = Enumerable.Range(1, 20_000).Select(k => (long)k * 1_000_003).ToDictionary(k => k, _ => 1);

        Assert.Throws<InvalidDataException>(() => D2O<Dictionary<long, int>>(O2D(colliding)));
        Assert.Throws<InvalidDataException>(() => T2O(D2T(O2D(colliding)), new Dictionary<long, int>(), typeof(Dictionary<long, int>)));
        Assert.Equal(distinct, D2O<Dictionary<long, int>>(O2D(distinct)));
        // The target already holds the keys that arrive, so merging must leave it equal and its
        // own keys must not make honest data fail.
        Assert.Equal(distinct, T2O(D2T(O2D(distinct)), new Dictionary<long, int>(distinct), typeof(Dictionary<long, int>)));
    }

    /// <summary>
    /// The largest key is 20,000 × 30,293 = 605,860,000, which fits in 32 bits. Each key is
    /// therefore its own hash, and the remainder by the size is 0 for all of them.
    /// </summary>
    [Theory]
    [InlineData(21_023)]
    [InlineData(25_229)]
    [InlineData(30_293)]
    public void Keys_aimed_at_one_bucket_of_a_dictionary_are_refused_whatever_its_size(int size)
    {
        // Each size that a dictionary of 20,000 entries might take; its keys are all multiples of one, with distinct hashes.
        byte[] aimed = O2D(Enumerable.Range(1, 20_000).ToDictionary(k => k * (long)size, _ => 1));

        for (int i = 0; i < 10; i++)
        {
            Dictionary<long, int>? filled = null;
            var refused = Record.Exception(() => filled = D2O<Dictionary<long, int>>(aimed));
            // Data may be accepted only when the dictionary took another size than the one aimed
            // at. EnsureCapacity(0) reports the present size without changing it.
            Assert.True(refused is InvalidDataException || filled!.EnsureCapacity(0) != size);
        }
    }

    [Fact]
    public void Keys_aimed_at_one_bucket_over_many_messages_pay_for_those_that_came_before()
    {
        // Each message alone could pay for its 500 keys in one bucket, but not for all of those before them.
        var target = new Dictionary<long, int>(40_000);
        // The dictionary may round its capacity up, so the real size is read back. It has room for
        // all 20 × 500 keys, so it need not grow and scatter the bucket halfway.
        long size = target.EnsureCapacity(0);
        // Parts do not overlap: part 0 holds the multiples 1 to 500, part 1 those from 501 to
        // 1000.
        byte[] Part(int part) => O2D(Enumerable.Range(1, 500).ToDictionary(k => ((part * 500L) + k) * size, _ => 1));

        D2O(Part(0), target, typeof(Dictionary<long, int>));
        D2O(Part(1), target, typeof(Dictionary<long, int>));
        // A key of part 2 meets 1000 older keys in its bucket, one of part 19 meets 9500. The
        // refusal may come at any of these parts.
        Assert.Throws<InvalidDataException>(() =>
        {
            for (int part = 2; part < 20; part++)
            {
                D2O(Part(part), target, typeof(Dictionary<long, int>));
            }
        });
    }

    [Fact]
    public void A_small_message_merged_into_a_big_dictionary_costs_what_it_brings()
    {
        var hashes = new CountingComparer();
        var target = new Dictionary<long, int>(Enumerable.Range(0, 10_000).ToDictionary(k => (long)k, _ => 1), hashes);
        // Building the dictionary has hashed its keys already, so the count starts anew for the
        // merges.
        hashes.Count = 0;

        // Each push changes one existing key and adds one, which gives 10,100 entries at the end.
        // Hashing the old keys for each push would take a million calls, far above the limit
        // below.
        for (int push = 0; push < 100; push++)
        {
            D2O(O2D(new Dictionary<long, int> { [push] = 2, [100_000 + push] = 3 }), target, typeof(Dictionary<long, int>));
        }

        // The dictionary's own keys are counted once, when the first message is merged: not for each message.
        Assert.InRange(hashes.Count, 1, 2 * 10_000);
        Assert.Equal(10_100, target.Count);
        Assert.Equal(2, target[99]);
    }

    [Fact]
    public void A_key_that_a_parser_reads_is_read_up_to_its_limit_and_no_further()
    {
        // A big integer's parser takes far longer than its text is long.
        byte[] Keyed(int digits) => O2D(new Dictionary<string, int> { [new string('9', digits)] = 1 });

        Assert.Single(D2O<Dictionary<BigInteger, int>>(Keyed(Limits.LongestParsedKey))!);
        // One digit too many drops the entry without an error, so the dictionary comes back empty.
        Assert.Empty(D2O<Dictionary<BigInteger, int>>(Keyed(Limits.LongestParsedKey + 1))!);
    }

    [Fact]
    public void A_payload_pays_from_the_budget_of_the_frame_that_brought_it()
    {
        // As if 10 KB had inflated to 4 MB: the nodes, the room for the entries and the texts are all paid.
        byte[] payload = Containers("63 00", count: 2 << 20, first: "05 01 61");
        // The allowance follows from the 10,000 bytes of the frame, not from the 4 MB that are
        // decoded.
        var budget = Budget.ForMessage(10_000);

        using var decoder = BytesDecoder.Get(payload, budget);
        Assert.InRange(Allocated(() => Assert.Throws<InvalidDataException>(() => decoder.Decode())), 0, 16 << 20);
        // The charge that fails is still taken off, so an exhausted budget stays below zero.
        Assert.True(budget.Left < 0);
        // The same bytes decode on a budget of their own size, so the refusal above is due to the
        // frame alone.
        Assert.Equal(2 << 20, D2T(payload).AsArray!.Count);
    }

    [Fact]
    public void A_part_of_a_tree_from_a_payload_converts_within_the_budget_of_the_frame_too()
    {
        // As if 20 KB had inflated to a text of 2 M characters and an array of 100,000 references to it.
        byte[] payload = [.. Hex("08 02 05 01 74"), .. O2D(new string('t', 2 << 20)), .. Hex("05 01 61"), .. Containers("63 01", count: 100_000)];
        using var decoder = BytesDecoder.Get(payload, Budget.ForMessage(20_000));
        // Decoding succeeds because the array's items share the long text, which is number 1 in
        // the table after "t". Spelling it out for each item is what costs too much.
        var part = decoder.Decode().AsDocument!["a"]!;
        // The conversions are given nothing but the part, so the frame's limit has to reach them
        // through the tree.
        Func<TavValue, object?>[] ways = [part => T2J(part), part => part.ToString(), part => T2O<List<double>>(part)];

        foreach (var convert in ways)
        {
            Assert.InRange(Allocated(() => Assert.Throws<InvalidDataException>(() => convert(part))), 0, 16 << 20);
        }
    }

    [Fact]
    public void A_thousand_hostile_messages_leave_nothing_behind()
    {
        byte[][] messages = [.. Hostile.Values.Select(make => make(10_000))];
        Func<byte[], object?>[] readers = [.. Readers.Values];

        long retained = Retained(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                // With 17 readers and 5 messages, which have no common factor, the two remainders
                // run through all 85 pairs, and 1000 rounds cover each pair at least 11 times.
                _ = Record.Exception(() => readers[i % readers.Length](messages[i % messages.Length]));
            }
        });

        // The lower end is open because the heap may also shrink during the run.
        Assert.InRange(retained, long.MinValue, 8 << 20);
    }

    [Fact]
    public void Honest_data_converts_on_every_path()
    {
        string hundred = new('h', 100);
        var records = Enumerable.Range(0, 10_000).Select(i => new Item { Name = $"item {i}", Count = i }).ToList();
        // One text repeated 10,000 times, many small records, and one text of a million
        // characters: each resembles a hostile shape but is reasonable for its size.
        object[] honest = [Enumerable.Repeat(hundred, 10_000).ToList(), records, new string('m', 1 << 20)];

        foreach (var data in honest)
        {
            byte[] bytes = O2D(data);
            string json = O2J(data);

            Assert.Equal(bytes, O2D(D2O(bytes, null, data.GetType())));
            Assert.Equal(bytes, T2D(D2T(bytes)));
            Assert.Equal(json, D2J(bytes));
            Assert.Equal(json, T2J(J2T(json)));
            // JSON read as a plain object should give a tree. If it does not, null is encoded
            // instead and the comparison fails.
            Assert.Equal(bytes, O2D(J2O<object>(json) is TavValue tree ? T2O(tree, null, data.GetType()) : null));
        }
    }

    [Fact]
    public void The_limits_hold_at_their_edges()
    {
        Assert.Equal(Limits.Floor + (64L * 1000), Budget.AllowanceOf(1000));
        Assert.Equal(Limits.Floor, Budget.AllowanceOf(0));

        var budget = new Budget(100);
        budget.Spend(100);
        // Spending the whole allowance is allowed; the first byte beyond it is not.
        Assert.Throws<InvalidDataException>(() => budget.Spend(1));

        // Two levels give "[[]]", so the depth is exactly the number asked for.
        string nested(int levels) => string.Concat(Enumerable.Repeat("[", levels)) + string.Concat(Enumerable.Repeat("]", levels));
        Assert.NotNull(J2T(nested(Limits.JsonDepth)));
        Assert.ThrowsAny<JsonException>(() => J2T(nested(Limits.JsonDepth + 1)));
    }

    /// <summary>
    /// Written piece by piece, because a dictionary could not hold the same key more than once. The
    /// encoder spells the key the first time and refers to it afterwards.
    /// </summary>
    private static byte[] Keys(string key, int count)
    {
        using var encoder = BytesEncoder.Get();
        encoder.EncodeTavType(TavTypes.Document);
        encoder.Write7BitEncodedInt(count);
        for (int i = 0; i < count; i++)
        {
            encoder.Encode(key);
            encoder.EncodeNull();
        }

        return encoder.Result();
    }

    private static byte[] Texts(string text, int count)
    {
        TavArray texts = [.. Enumerable.Repeat<TavValue>(text, count)];
        return T2D(texts);
    }

    /// <summary>
    /// Builds an array from raw hex. If a first item is given it takes the place of item 0, so the
    /// loop starts at 1 and the total still equals the count in the head.
    /// </summary>
    private static byte[] Containers(string item, int count, string first = "")
    {
        byte[] one = Hex(item);
        List<byte> bytes = [9];
        // Used just for the count in groups of seven bits: 500 becomes F4 03.
        using var encoder = BytesEncoder.Get();
        encoder.Write7BitEncodedInt(count);
        bytes.AddRange(encoder.Result());
        bytes.AddRange(Hex(first));
        for (int i = first.Length == 0 ? 0 : 1; i < count; i++)
        {
            bytes.AddRange(one);
        }

        return [.. bytes];
    }

    /// <summary>
    /// Counts how often a dictionary's keys are hashed, which shows whether a merge walks over the
    /// keys already there.
    /// </summary>
    private sealed class CountingComparer : IEqualityComparer<long>
    {
        public int Count { get; set; }

        public bool Equals(long x, long y) => x == y;

        public int GetHashCode(long obj)
        {
            Count++;
            return obj.GetHashCode();
        }
    }
}
