/*
 * Builds messages of a few kilobytes whose references would expand to many megabytes, and checks
 * that converting them is refused early and leaves little behind. A table pairs each message shape
 * with a conversion, and one theory runs hostile and honest sizes through each pair. Further tests
 * cover what must stay allowed, such as texts that are merely shared, and that pooled workers are
 * dropped once they have grown very large. Memory is measured around the calls, so the collection
 * turns parallel runs off.
 */
namespace Velmar.Tav.Tests;

/// <summary>Messages that spell out one text and then refer to it over and over.</summary>
[Collection(nameof(ExpansionTests))]
[CollectionDefinition(nameof(ExpansionTests), DisableParallelization = true)]
public sealed class ExpansionTests
{
    /// <summary>
    /// The first part of a pair takes a text and how often to use it and gives the bytes; the
    /// second converts them. Where the text is repeated inside a key, it must be spelled out, as a
    /// container used as a key becomes its JSON.
    /// </summary>
    private static readonly Dictionary<string, (Func<string, int, byte[]> Make, Func<byte[], object?> Convert)> Paths = new()
    {
        ["bytes to json"] = (InOneArray, bytes => D2J(bytes)),
        ["keys to json"] = (AsKeys, bytes => D2J(bytes)),
        ["tree to json"] = (InOneArray, bytes => D2T(bytes).ToString()),
        ["tree's keys to json"] = (AsKeys, bytes => T2J(D2T(bytes), format: true)),
        ["tree in an object"] = (InOneArray, bytes => O2J(new[] { D2T(bytes) })),
        ["one key"] = (InOneKey, D2T),
        ["one key to json"] = (InOneKey, bytes => D2J(bytes)),
        ["one unknown key"] = (InOneKey, bytes => D2O<Item>(bytes)),
        ["many keys"] = (InManyKeys, D2T),
        ["many unknown keys"] = (InManyKeys, bytes => D2O<Item>(bytes)),
        ["many dictionary keys"] = (InManyKeys, bytes => D2O<Dictionary<string, int>>(bytes)),
        ["every key parsed"] = (AsEveryKey, bytes => D2O<Dictionary<Guid, int>>(bytes)),
        ["one text"] = (InOneArray, bytes => D2O<string>(bytes)),
        ["many texts"] = (InManyArrays, bytes => D2O<string[]>(bytes)),
        ["many texts of a tree"] = (InManyArrays, bytes => T2O<string[]>(D2T(bytes))),
        ["base64"] = (InOneArray, bytes => D2O<List<byte[]>>(bytes)),
        ["base64 of a tree"] = (InOneArray, bytes => T2O<List<byte[]>>(D2T(bytes))),
        ["numbers"] = (InOneArray, bytes => D2O<double[]>(bytes)),
        ["numbers of a tree"] = (InOneArray, bytes => T2O<double[]>(D2T(bytes))),
    };

    public static TheoryData<string> PathNames => [.. Paths.Keys];

    [Theory]
    [MemberData(nameof(PathNames))]
    public void A_small_message_cannot_become_a_huge_one_and_an_honest_one_converts(string path)
    {
        var (make, convert) = Paths[path];

        // Each control character takes six in JSON.
        (char Letter, int Length, int Times)[] bombs = [('0', 6000, 3000), ('0', 50_000, 500), ('\0', 99_000, 100)];
        // Spelled out these are 18, 25 and 9.9 million characters, the last becoming 59.4 million
        // once escaped. The first message is only about 12,000 bytes in a single array.
        foreach (var (letter, length, times) in bombs)
        {
            byte[] bytes = make(new string(letter, length), times);
            long allocated = 0;

            // The two measurements are nested so that one run gives both what was allocated on the
            // way and what is still held afterwards.
            long retained = Retained(() => allocated = Allocated(() => Assert.Throws<InvalidDataException>(() => convert(bytes))));

            Assert.InRange(allocated, 0, 64 << 20);
            Assert.InRange(retained, long.MinValue, 1 << 20);
        }

        // About a million characters from some 20 KB: a large expansion that honest data may have,
        // so the budget must cover it.
        Assert.NotNull(convert(make(new string('0', 100), 10_000)));
    }

    [Fact]
    public void A_key_that_was_expanded_does_not_raise_the_budget_of_its_tree()
    {
        string text = new('a', 6000);
        // The halves are encoded apart and then joined. The references 63 00 in the second still
        // hold, because text 0 of the whole message is the same text. The key expands to 600,000
        // characters, the array to 18 million.
        var tree = D2T([.. Hex("09 02"), .. InOneKey(text, 100), .. InOneArray(text, 3000)]);

        Assert.Throws<InvalidDataException>(tree.ToString);
    }

    [Fact]
    public void Indentation_cannot_blow_up_a_text()
    {
        // The message stays near 90 KB, but the nulls end up inside 256 arrays, and when indented
        // each takes a line of its own behind 256 levels of space.
        var tree = Repeat(TavNull.Null, 90_000);
        for (int level = 1; level < 256; level++)
        {
            tree = new TavArray { tree };
        }

        Assert.Throws<InvalidDataException>(() => D2J(T2D(tree), new JsonEncoderConfig { format = true }));
    }

    [Fact]
    public void Texts_that_are_only_shared_are_unlimited()
    {
        string text = new('a', 6000);
        byte[] bytes = InOneArray(text, 3000);

        // The last item is a reference, so it shows that references resolve in both readers
        // although 18 million characters would be too many to spell out.
        Assert.Equal(text, D2O<string[]>(bytes)![^1]);
        Assert.Equal(text, T2O<string[]>(D2T(bytes))![^1]);
    }

    [Fact]
    public void The_budget_grows_with_the_message_and_is_new_for_each_conversion()
    {
        byte[] bytes = InOneArray(new string('a', 1 << 20), 8);
        var tree = D2T(bytes);

        // Each round expands a message of about 1 MB to 8 million characters twice, from bytes and
        // from the one tree. A budget carried over between conversions would run down.
        Assert.All(Enumerable.Range(0, 6), _ => Assert.True(D2J(bytes) == tree.ToString()));
    }

    [Fact]
    public void A_worker_that_has_grown_very_large_is_not_used_again()
    {
        // The texts all differ, so none becomes a reference and the table of texts grows with
        // them.
        TavArray texts = [.. Enumerable.Range(0, 200_000).Select(number => $"{number}")];

        AssertDropped(() => JsonEncoder.Get(format: false), encoder => encoder.Encode(texts));
        AssertDropped(BytesEncoder.Get, encoder => encoder.Encode(new byte[2 << 20]));
        byte[] bytes = T2D(texts);
        AssertDropped(() => BytesDecoder.Get(bytes), decoder => decoder.DecodeSkip());

        static void AssertDropped<T>(Func<T> get, Action<T> use)
            where T : IDisposable
        {
            var large = get();
            use(large);
            large.Dispose();

            // The four are taken without being returned in between, so a large worker kept behind
            // others in the pool would be found as well.
            Assert.DoesNotContain(large, Enumerable.Range(0, 4).Select(_ => get()));
        }
    }

    private static TavArray Repeat(TavValue value, int times) => [.. Enumerable.Repeat(value, times)];

    private static byte[] InOneArray(string text, int times) => T2D(Repeat(text, times));

    /// <summary>
    /// Ten uses to each inner array, so the total stays the same while each item of the outer array
    /// is small.
    /// </summary>
    private static byte[] InManyArrays(string text, int times) => T2D(Repeat(Repeat(text, 10), times / 10));

    private static byte[] AsKeys(string text, int times) => T2D(Repeat(new TavDocument { [text] = null }, times));

    /// <summary>
    /// The whole array is the key of a single entry, so one key carries the full expansion.
    /// </summary>
    private static byte[] InOneKey(string text, int times) => Keys(Repeat(text, times), 1);

    /// <summary>
    /// Spreads the expansion over times / 10 keys of ten texts each, so that no single key is large
    /// by comparison.
    /// </summary>
    private static byte[] InManyKeys(string text, int times) => Keys(Repeat(text, 10), times / 10);

    private static byte[] AsEveryKey(string text, int times) => Keys(text, times);

    /// <summary>
    /// Writes the head and entries directly, since a document in memory has text keys without
    /// duplicates, and here the same key, even an array, is repeated.
    /// </summary>
    private static byte[] Keys(TavValue key, int count)
    {
        using var encoder = BytesEncoder.Get();
        encoder.EncodeTavType(TavTypes.Document);
        encoder.Write7BitEncodedInt(count);
        for (int i = 0; i < count; i++)
        {
            encoder.Encode(key);
            encoder.Encode(i);
        }

        return encoder.Result();
    }
}
