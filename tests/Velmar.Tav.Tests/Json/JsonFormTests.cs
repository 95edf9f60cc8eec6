using System.Text.Json;

namespace Velmar.Tav.Tests.Json;

public sealed class JsonFormTests
{
    [Fact]
    public void Indented_json_has_one_item_to_a_line()
    {
        const string Indented = """
            {
              "a":1,
              "b":[
                true,
                []
              ],
              "c":{}
            }
            """;

        Assert.Equal(Indented, T2J(Tree("{'a':1,'b':[true,[]],'c':{}}"), format: true));
        Assert.Equal(Quoted("{'a':1,'b':[true,[]],'c':{}}"), J2T(Indented).ToString());
    }

    /// <summary>
    /// The border lies between ÿ, U+00FF, which is escaped, and Ā, U+0100, which is written as it
    /// is.
    /// </summary>
    [Fact]
    public void Only_quotes_backslashes_controls_and_latin_1_are_escaped() => Assert.Equal(
        """
        "\b\t\n\f\r\"\\\u000b\u007f\u00e9\u00ff/<&'Ā中😀"
        """,
        T2J("\b\t\n\f\r\"\\\v\u007Féÿ/<&'Ā中😀"));

    /// <summary>
    /// NaN and infinity become null and a date its milliseconds since the epoch. The bytes 251, 255
    /// give '+/8=', so plain Base64 with padding is expected; simpleBinary writes only the length.
    /// </summary>
    [Fact]
    public void Kinds_that_json_lacks_have_stand_ins()
    {
        TavArray array = [float.NaN, double.PositiveInfinity, EpochPlus1500, new byte[] { 251, 255 }, Array.Empty<byte>()];
        var simple = new JsonEncoderConfig { simpleBinary = true };

        Assert.Equal(Quoted("[null,null,1500,'+/8=','']"), T2J(array));
        Assert.Equal(Quoted("[null,null,1500,'binary(2)','binary(0)']"), T2J(array, simple));
    }

    /// <summary>
    /// A long has no negative zero, so "-0" must be read as a floating-point number although "0"
    /// gives a Long.
    /// </summary>
    [Fact]
    public void Minus_zero_comes_back_as_minus_zero()
    {
        Assert.True(double.IsNegative(J2O<double>(O2J(-0.0))));
        Assert.True(float.IsNegative(J2O<float>(O2J(-0.0f))));
        Assert.Equal("-0", T2J(J2T("-0")));
        Assert.Equal((TavTypes.Long, 0L), (J2T("0").Type, J2T("0").AsLong));
    }

    /// <summary>
    /// A fraction or exponent makes a Double even when the value is whole, as in 1.0. A repeated
    /// key keeps its first place and takes the last value, and whatever follows the first complete
    /// value is not read.
    /// </summary>
    [Theory]
    [InlineData("-1", TavTypes.Long, "-1")]
    [InlineData("1.0", TavTypes.Double, "1")]
    [InlineData("1.5e3", TavTypes.Double, "1500")]
    [InlineData("'2020-01-01T00:00:00Z'", TavTypes.String, "2020-01-01T00:00:00Z")]
    [InlineData(@"'\/\\b\b\u4e2d\ud83d\ude00'", TavTypes.String, "/\\b\b中😀")]
    [InlineData(" null ", TavTypes.Null, "")]
    [InlineData("{'a':1,'b':false,'a':2}", TavTypes.Document, "{'a':2,'b':false}")]
    [InlineData("{'a':1}} anything", TavTypes.Document, "{'a':1}")]
    [InlineData("12 anything", TavTypes.Long, "12")]
    public void The_first_value_of_a_text_is_read(string json, TavTypes kind, string text) =>
        UnderForeignLocale(() => Assert.Equal((kind, Quoted(text)), (Tree(json).Type, Tree(json).AsString)));

    /// <summary>
    /// The exponents run from -1074, the smallest subnormal double, to 1023. Cast to float, those
    /// above 127 become infinity, so the text of a TavFloat must bring infinities back as well.
    /// </summary>
    [Fact]
    public void Every_power_of_two_reads_back() => Assert.All(
        Enumerable.Range(-1074, 2098).SelectMany(exponent => new[] { Math.ScaleB(1, exponent), Math.ScaleB(-1, exponent) }),
        power => Assert.Equal((power, (float)power), (J2T(T2J(power)).AsDouble, new TavFloat((float)power).AsString.AsFloat())));

    [Fact]
    public void Half_a_surrogate_pair_is_kept() => Assert.Equal("\ud83d", Tree(@"'\ud83d'").AsString);

    /// <summary>
    /// UTF-8 cannot carry half a pair, so a lone half is escaped while a complete pair stays raw.
    /// In the second row the halves stand in the wrong order, so both count as lone.
    /// </summary>
    [Fact]
    public void Half_a_surrogate_pair_is_escaped_so_that_it_comes_back()
    {
        (string Text, string Json)[] table =
        [
            ("a\ud83db", @"""a\ud83db"""),
            ("\ude00\ud83d", @"""\ude00\ud83d"""),
            ("\ud83d\ude00\ud83d", "\"\ud83d\ude00\\ud83d\""),
        ];

        foreach (var (text, json) in table)
        {
            Assert.Equal(json, T2J(text));
            // The array brackets are cut off, so that writing from an object is held to the same
            // text.
            Assert.Equal(json, O2J(new[] { text })[1..^1]);
            Assert.Equal(text, J2T(T2J(text)).AsString);
        }
    }

    [Theory]
    [InlineData("", "Decode json error", "$", 0, 0)]
    [InlineData("{'a':", "Decode json error", "$.a", 0, 5)]
    [InlineData("[/* no */]", "Decode json error", "$", 0, 9)]
    [InlineData("{'a':1", "Decode json object error", "$.a", 0, 6)]
    [InlineData("{'a':[[],\n2", "Decode json array error", "$.a[1]", 1, 1)]
    public void An_unfinished_text_fails_and_says_where(string json, string message, string path, long line, long position)
    {
        var error = Assert.Throws<JsonException>(() => Tree(json));

        Assert.Equal((message, path, line, position), (error.Message, error.Path, error.LineNumber, error.BytePositionInLine));
    }

    [Fact]
    public void Bad_syntax_huge_integers_and_more_than_64_levels_fail()
    {
        static string Nested(int levels) => new string('[', levels) + new string(']', levels);

        Assert.Equal(Nested(64), J2T(Nested(64)).ToString());
        // The last text is long.MaxValue plus one; it is refused and not turned into a double.
        Assert.All(
            [Nested(65), "{a:1}", "[1,]", "9223372036854775808"],
            json => Assert.ThrowsAny<JsonException>(() => J2T(json)));
        Assert.Throws<ArgumentNullException>(() => J2T(null!));
    }
}
