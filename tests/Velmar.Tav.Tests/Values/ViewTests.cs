/*
 * Pins what a TavValue gives when it is read as another type than its own, and how .NET values
 * turn into TavValues and back. The central table reads its rows twice, from the tree and from
 * encoded bytes, so the two paths cannot drift apart. Tests of number formatting and parsing run
 * under a foreign locale, where any use of the current culture would change the result.
 */
namespace Velmar.Tav.Tests.Values;

public sealed class ViewTests
{
    /// <summary>
    /// Integers narrow by dropping high bits, so 2^32 + 1 reads as the int 1, whereas a
    /// floating-point number loses its fraction and stops at the limits, so 1e30 reads as
    /// int.MaxValue. A float prints at its own precision: 0.1f is "0.1", though widened to double
    /// it is 0.10000000149011612. Binary, arrays and documents read as zero and false but still
    /// have a text.
    /// </summary>
    [Fact]
    public void Every_kind_reads_through_every_view_in_a_tree_and_from_bytes() => UnderForeignLocale(() =>
    {
        (TavValue Value, int Int, long Long, double Double, string Text, bool Truth, byte[]? Bytes)[] table =
        [
            (TavNull.Null, 0, 0, 0, "", false, null),
            (-7, -7, -7, -7, "-7", true, null),
            ((1L << 32) + 1, 1, (1L << 32) + 1, 4294967297, "4294967297", true, null),
            (0.1f, 0, 0, 0.10000000149011612, "0.1", true, null),
            (-2.9, -2, -2, -2.9, "-2.9", true, null),
            (1e30, int.MaxValue, long.MaxValue, 1e30, "1E+30", true, null),
            (float.NegativeInfinity, int.MinValue, long.MinValue, double.NegativeInfinity, "-Infinity", true, null),
            (double.NaN, 0, 0, double.NaN, "NaN", true, null),
            ("1234", 1234, 1234, 1234, "1234", true, [0xD7, 0x6D, 0xF8]),
            (true, 1, 1, 1, "true", true, null),
            (new byte[] { 1, 2, 3 }, 0, 0, 0, "AQID", false, [1, 2, 3]),
            (EpochPlus1500, 1500, 1500, 1500, "1500", true, null),
            (new TavArray { 1, "a" }, 0, 0, 0, "[1,\"a\"]", false, null),
            (new TavDocument { ["a"] = 1 }, 0, 0, 0, "{\"a\":1}", false, null),
        ];

        Assert.All(table, row =>
        {
            var v = row.Value;
            var expected = (row.Int, row.Long, (float)row.Double, row.Double, row.Text, row.Truth);
            Assert.Equal(expected, (v.AsInt, v.AsLong, v.AsFloat, v.AsDouble, v.AsString, v.AsBoolean));
            Assert.Equal(row.Bytes, v.AsBinary);

            // Each decode consumes one element, so seven copies serve the six reads compared below
            // and the binary one. The slice drops the two bytes ahead of the first element.
            using var d = BytesDecoder.Get(O2D(Enumerable.Repeat(v, 7).ToArray())[2..]);
            Assert.Equal(
                expected,
                (d.DecodeAsInt32(), d.DecodeAsInt64(), d.DecodeAsFloat32(), d.DecodeAsFloat64(),
                    d.DecodeAsString(), d.DecodeAsBoolean()));
            Assert.Equal(row.Bytes, d.DecodeAsBinary());

            // The order matters: a test's position must equal the number of its kind in the Type
            // enum, and exactly one may hold.
            bool[] tests =
            [
                v.IsNull, v.IsInt, v.IsLong, v.IsFloat, v.IsDouble, v.IsString,
                v.IsBoolean, v.IsBinary, v.IsDocument, v.IsArray, v.IsDateTime,
            ];
            Assert.Equal((int)v.Type, Assert.Single(tests.Index(), test => test.Item).Index);
        });
    });

    /// <summary>
    /// Both types turn scientific below 0.0001; upwards a double does so from 1e15 and a float from
    /// 1e7. The parameter is an object so that a boxed float stays a float and keeps its own
    /// threshold.
    /// </summary>
    [Theory]
    [InlineData(0.0001, "0.0001")]
    [InlineData(0.000015, "1.5E-05")]
    [InlineData(999999999999999.9, "999999999999999.9")]
    [InlineData(1e15, "1E+15")]
    [InlineData(-1234567890123456.5, "-1.2345678901234565E+15")]
    [InlineData(12345678901234568.0, "1.2345678901234568E+16")]
    [InlineData(double.MinValue, "-1.7976931348623157E+308")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(9999999f, "9999999")]
    [InlineData(1e7f, "1E+07")]
    [InlineData(12345678f, "1.2345678E+07")]
    [InlineData(-120000000f, "-1.2E+08")]
    public void Floats_turn_scientific_at_fixed_thresholds(object number, string text) =>
        UnderForeignLocale(() => Assert.Equal((text, text), (O2T(number).AsString, O2J(number))));

    /// <summary>
    /// A number that does not fit gives zero here instead of the nearest limit: "2147483648" is 0
    /// as an int. Numbers may have spaces around them, but truth compares the text untrimmed, so "
    /// false" is true, as is "0.0".
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0, 0, false)]
    [InlineData("", 0, 0, 0, false)]
    [InlineData("0", 0, 0, 0, false)]
    [InlineData("0.0", 0, 0, 0, true)]
    [InlineData("FALSE", 0, 0, 0, false)]
    [InlineData(" false", 0, 0, 0, true)]
    [InlineData(" -42 ", -42, -42, -42, true)]
    [InlineData("12abc", 0, 0, 0, true)]
    [InlineData("12\0", 0, 0, 0, true)]
    [InlineData("2147483648", 0, 2147483648, 2147483648, true)]
    [InlineData("+1,234.5e1", 0, 0, 12345, true)]
    [InlineData("1e999", 0, 0, 0, true)]
    [InlineData("-Infinity", 0, 0, double.NegativeInfinity, true)]
    [InlineData("NaN", 0, 0, double.NaN, true)]
    [InlineData("infinity", 0, 0, 0, true)]
    public void Texts_parse_whole_or_not_at_all(string? text, int asInt, long asLong, double asDouble, bool truth) =>
        UnderForeignLocale(() =>
            Assert.Equal((asInt, asLong, asDouble, truth), (text.AsInt(), text.AsLong(), text.AsDouble(), text.AsBoolean())));

    [Fact]
    public void A_text_beyond_the_range_of_a_float_gives_zero() =>
        Assert.Equal((0f, 1e39), ("1e39".AsFloat(), "1e39".AsDouble()));

    [Fact]
    public void Base64_may_be_empty_or_hold_white_space()
    {
        Assert.Equal([], "".AsBinary()!);
        // White space between the groups is skipped; text that is not Base64 gives null instead of
        // an exception.
        Assert.Equal([1, 2, 3, 4], "AQID\n BA==".AsBinary()!);
        Assert.Null("%%".AsBinary());
    }

    [Fact]
    public void Dates_are_whole_milliseconds_since_the_epoch()
    {
        // Halves round away from zero, so 0.5 becomes 1 and -0.5 becomes -1. NaN and true both
        // land on the epoch, although true reads as 1 through AsLong.
        TavValue[] values = [1500, "1500", 0.5, -0.5f, double.NaN, true];
        Assert.Equal([1500, 1500, 1, -1, 0, 0], values.Select(v => (v.AsDateTime - DateTime.UnixEpoch).TotalMilliseconds));
        Assert.All(values, v => Assert.Equal(DateTimeKind.Utc, v.AsDateTime.Kind));

        Assert.Equal(-62135596800000, new TavDateTime().AsLong);
        // A millisecond has 10,000 ticks, so 9,999 before the epoch is cut towards zero, not down
        // to -1.
        Assert.Equal(0, new TavDateTime(DateTime.UnixEpoch.AddTicks(-9999)).AsLong);
        // The kind is disregarded: a local time is taken as if its clock reading were UTC.
        Assert.Equal(1500, new TavDateTime(DateTime.SpecifyKind(EpochPlus1500, DateTimeKind.Local)).AsLong);
        Assert.Throws<ArgumentOutOfRangeException>(() => new TavLong(long.MaxValue).AsDateTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => new TavDouble(double.NegativeInfinity).AsDateTime);
    }

    [Fact]
    public void Conversions_keep_the_bits_and_turn_null_into_a_value()
    {
        // Unsigned values keep their bits in a signed number of the same width, so uint.MaxValue
        // is stored as -1 and casts back unchanged. A byte fits as it is and stays 255.
        Assert.Equal("[-1,-1,255,-2]", new TavArray { uint.MaxValue, ulong.MaxValue, (byte)255, Color.Blue }.ToString());
        Assert.Equal((255, uint.MaxValue, ulong.MaxValue), ((byte)(TavValue)(-1), (uint)(TavValue)(-1), (ulong)(TavValue)(-1)));
        Assert.Throws<InvalidCastException>(() => (TavValue)Narrow.One);

        // The target type decides: a null cast to TavValue gives the shared TavNull, but cast to
        // TavString or TavBinary it gives an empty value of that type.
        Assert.Same(TavNull.Null, (TavValue)(string?)null);
        Assert.Same(TavNull.Null, (TavValue)(byte[]?)null);
        Assert.Equal("", ((TavString)(string?)null).AsString);
        Assert.Empty(((TavBinary)(byte[]?)null).AsBinary);
    }
}
