using System.Globalization;

namespace Velmar.Tav.Tests;

/// <summary>Each charge of the budget, shown by a message that it just pays for and fails by one byte less.</summary>
public sealed class BudgetEdgeTests
{
    private static readonly Dictionary<string, Func<BytesDecoder, object?>> Readers = new()
    {
        ["tree"] = decoder => decoder.Decode(),
        ["json"] = decoder =>
        {
            using var json = JsonEncoder.Get(format: false);
            json.Encode(decoder);
            return json.Result();
        },
        ["doubles"] = decoder => D2O(decoder, null, typeof(List<double>)),
        ["longs"] = decoder => D2O(decoder, null, typeof(List<long>)),
        ["int keys"] = decoder => D2O(decoder, null, typeof(Dictionary<int, int>)),
        ["long keys"] = decoder => D2O(decoder, null, typeof(Dictionary<long, int>)),
        ["record"] = decoder => D2O(decoder, null, typeof(Item)),
    };

    // What each costs, by the table of charges: 96 a container, 32 an item and 64 an entry of a tree, 2 bytes a byte of a
    // spelled text and a character of one that is parsed or hashed, 1 a byte of a byte string, 4 a character of JSON, the
    // room of a list or a dictionary, 24 and 8 a member for an object, 16 for each other key of the same hash.
    public static TheoryData<string, string, string, long> Charges => new()
    {
        { "a text, 2 bytes a byte", "05 03 616263", "tree", 6 },
        { "a byte string, 1 byte a byte", "07 03 010203", "tree", 3 },
        { "a text that is only shared costs nothing more", "09 02 05 01 61 63 00", "tree", 96 + 64 + 2 },
        { "items of an array, and a negative count", "09 FFFFFFFF0F", "tree", 96 },
        { "an entry and its hashed key", "08 01 05 01 61 00", "tree", 96 + 64 + 2 + 2 },
        { "JSON made of bytes", "05 01 61", "json", 2 + (3 * 4) },
        { "a text parsed again through its reference", "09 02 05 03 313233 63 00", "doubles", (2 * 8) + 6 + 6 },
        { "room in a list", "09 02 01 01000000 01 02000000", "longs", 2 * 8 },
        { "room in a dictionary, and a parsed key", "08 01 05 01 31 01 01000000", "int keys", (4 + 4 + 12) + 2 + 2 },
        { "an object that is made", "08 00", "record", 24 + (2 * 8) },
        { "keys of the same hash", $"08 02 {Key(1L << 32 | 1)} 01 01000000 {Key(2L << 32 | 2)} 01 01000000", "long keys", (2 * 24) + (4 * 20) + 16 },
    };

    [Theory]
    [MemberData(nameof(Charges))]
    public void A_charge_is_paid_in_full_and_no_byte_less(string charge, string message, string reader, long cost)
    {
        Assert.NotNull(charge);
        byte[] bytes = Hex(message);

        Read(bytes, reader, cost);
        Assert.Throws<InvalidDataException>(() => Read(bytes, reader, cost - 1));
    }

    [Fact]
    public void A_count_must_fit_in_the_bytes_that_are_left()
    {
        Assert.Equal(2, D2T(Hex("09 02 00 00")).AsArray!.Count);
        Assert.Throws<InvalidDataException>(() => D2T(Hex("09 03 00 00")));
        Assert.Throws<InvalidDataException>(() => D2T(Hex("09 FFFFFFFF07 00")));
    }

    [Fact]
    public void Containers_stand_for_texts_within_each_other_up_to_the_limit()
    {
        string key = "05 01 61";
        for (int level = 1; level <= Limits.TextsWithinTexts; level++)
        {
            key = $"08 01 {key} 00";
        }

        Assert.Single(D2T(Hex($"08 01 {key} 00")).AsDocument!);
        Assert.Throws<InvalidDataException>(() => D2T(Hex($"08 01 08 01 {key} 00 00")));
    }

    [Fact]
    public void A_log_line_pays_for_the_logs_copy_too_and_is_shortened_where_that_runs_out()
    {
        // The text costs 2, and each of the three characters of its JSON 2 bytes for each of three copies.
        Assert.Equal("\"a\"", Line("05 01 61", 2 + (3 * 6)));
        Assert.EndsWith("(shortened: the message's budget does not cover the rest of this line)", Line("05 01 61", 2 + (3 * 6) - 1));
        Assert.Throws<InvalidDataException>(() => Line("09 05 00", 1000));
    }

    [Fact]
    public void A_shortened_log_line_ends_between_values_never_within_an_escape_or_a_pair_of_surrogates()
    {
        // Texts whose JSON is longer than they are, cut at every length that a budget allows.
        const string Marker = "… (shortened: the message's budget does not cover the rest of this line)";
        string message = Convert.ToHexString(O2D(new[] { "\"\"\"\"", "😀😀😀", "\\\\\n", "\u0001\u0001" }));

        var kept = Enumerable.Range(0, 400).Select(allowance => Line(message, allowance))
            .Where(line => line.EndsWith(Marker, StringComparison.Ordinal))
            .Select(line => line[..^Marker.Length])
            .ToList();

        Assert.Contains(kept, line => line.Length > 20);
        Assert.All(kept, line => Assert.False(EndsWithinText(line), line));
    }

    [Fact]
    public void A_decoder_from_its_pool_pays_for_a_type_name_again()
    {
        // A dictionary whose key is an object of a named type: the name is paid the first time that each message has it.
        byte[] named = [.. Hex("08 01 08 01"), .. O2D("_t_"), .. O2D(typeof(Weapon).FullName), .. Hex("01 01000000")];

        long first = CostOnItsOwnBudget(named);
        long second = CostOnItsOwnBudget(named);

        Assert.Equal(first, second);
        Assert.InRange(first, Limits.PerTypeName, Limits.PerTypeName + 1000);
    }

    private static void Read(byte[] bytes, string reader, long allowance)
    {
        using var decoder = BytesDecoder.Get(bytes, new Budget(allowance));
        Readers[reader](decoder);
    }

    private static string Line(string message, long allowance)
    {
        var budget = new Budget(allowance);
        using var decoder = BytesDecoder.Get(Hex(message), budget);
        using var json = JsonEncoder.Get(format: false);
        json.WriteLine(budget, () => json.Encode(decoder));
        return json.Result();
    }

    private static long CostOnItsOwnBudget(byte[] bytes)
    {
        using var decoder = BytesDecoder.Get(bytes);
        D2O(decoder, null, typeof(Dictionary<Item, int>));
        return decoder.Budget.Allowance - decoder.Budget.Left;
    }

    private static string Key(long key) => Convert.ToHexString(O2D(key.ToString(CultureInfo.InvariantCulture)));

    // Whether the JSON stops inside a text, where an escape or a pair of surrogates may be cut in two.
    private static bool EndsWithinText(string json)
    {
        bool within = false;
        for (int i = 0; i < json.Length; i++)
        {
            if (within && json[i] == '\\')
            {
                i++;
            }
            else if (json[i] == '"')
            {
                within = !within;
            }
        }

        return within;
    }
}
