/*
 * Pins the binary form byte by byte: tags, payloads, lengths, and the table through which a
 * repeated text becomes a reference. Hand-written hex is compared with what the encoder writes, or
 * given to the decoder where the encoder would not write it. The last test covers the pool from
 * which encoders are taken and to which disposing returns them.
 */
namespace Velmar.Tav.Tests.Binary;

public sealed class BinaryFormTests
{
    [Fact]
    public void The_documented_example_is_exact_under_any_locale()
    {
        static void Check()
        {
            var document = new TavDocument
            {
                ["id"] = 300,
                ["name"] = "ab",
                ["list"] = new TavArray { "ab", "name" },
                ["ok"] = true,
                ["at"] = EpochPlus1500,
            };
            // Reading the start: 08 05 is a document of five entries, 05 02 6964 the text "id", 01
            // 2c010000 the int 300, low byte first. Texts are numbered as they first appear, id 0,
            // name 1, ab 2, list 3, so the list's 63 02 and 63 01 mean "ab" and "name".
            byte[] bytes = Hex(
                "0805 05026964 012c010000 05046e616d65 05026162 05046c697374 0902 6302 6301"
                + "05026f6b 0601 05026174 02dc05000000000000");

            Assert.Equal(bytes, T2D(document));
            Assert.Equal(Quoted("{'id':300,'name':'ab','list':['ab','name'],'ok':true,'at':1500}"), D2T(bytes).ToString());
            // In a tree the time has become a long with tag 02, whereas the encoder given a time
            // directly writes tag 0A.
            Assert.IsType<TavLong>(D2T(bytes).AsDocument!["at"]);
        }

        Check();
        UnderForeignLocale(Check);
    }

    [Fact]
    public void Each_primitive_has_its_tag_and_payload()
    {
        using var encoder = BytesEncoder.Get();

        encoder.Encode(1f);
        encoder.Encode(1.0);
        encoder.Encode(EpochPlus1500);
        encoder.Encode(new byte[] { 9 });
        // The empty text takes number 0 in the table, so its second use is the reference 63 00.
        encoder.Encode("");
        encoder.Encode("");
        encoder.Encode("中");
        encoder.Encode((byte[]?)null);
        encoder.Encode((TavDocument?)null);
        encoder.Encode((TavArray?)null);

        Assert.Equal(
            Hex("030000803F 04000000000000F03F 0ADC05000000000000 070109 0500 6300 0503E4B8AD 00 00 00"),
            encoder.Result());
    }

    /// <summary>
    /// Each 中 takes three bytes, and so does the replacement EFBFBD: 42 characters make 126 bytes,
    /// 7E, and 43 make 129, which needs two length bytes, 81 01.
    /// </summary>
    [Theory]
    [InlineData(42, "05 7E")]
    [InlineData(43, "05 8101")]
    public void A_text_is_measured_in_bytes_and_half_a_surrogate_pair_is_replaced(int length, string head) => Assert.Equal(
        Hex(head + string.Concat(Enumerable.Repeat("E4B8AD", length - 1)) + "EFBFBD"),
        T2D(new string('中', length - 1) + '\ud83d'));

    /// <summary>
    /// In order: keys that are not texts become their JSON, an unknown tag reads as null, a count
    /// of -1 gives an empty container, and bytes after the value are ignored.
    /// </summary>
    [Theory]
    [InlineData("08 01 0107000000 0602", "{'7':true}")]
    [InlineData("08 01 0901 00 00", "{'[null]':null}")]
    [InlineData("09 02 4D 0ADC05000000000000", "[null,1500]")]
    [InlineData("09 02 08FFFFFFFF0F 09FFFFFFFF0F", "[{},[]]")]
    [InlineData("00 FFFF", "null")]
    public void What_our_encoder_never_writes_is_still_read(string bytes, string json)
    {
        Assert.Equal(Quoted(json), D2T(Hex(bytes)).ToString());
        Assert.Equal(Quoted(json), D2J(Hex(bytes)));
    }

    [Fact]
    public void A_repeated_key_takes_the_later_value_in_a_tree_but_is_transcoded_twice()
    {
        // The keys are "a", "b" and then 63 00, which is "a" again. The tree replaces the value in
        // its first place, while transcoding writes entries as they come.
        byte[] bytes = Hex("08 03 050161 0600 050162 00 6300 0601");

        Assert.Equal(Quoted("{'a':true,'b':null}"), D2T(bytes).ToString());
        Assert.Equal(Quoted("{'a':false,'b':null,'a':true}"), D2J(bytes));
    }

    [Fact]
    public void Skipped_texts_still_enter_the_string_table()
    {
        // After the document, 63 01 resolves to "b" only if skipping has numbered both texts.
        using var decoder = BytesDecoder.Get(Hex("08 01 050161 050162 6301"));

        decoder.DecodeSkip();

        Assert.Equal(TavTypes.StringRef, decoder.PeekTavType());
        Assert.Equal("b", decoder.DecodeAsString());
    }

    /// <summary>
    /// An empty message, a reference into an empty table, and a text and a byte string whose length
    /// reads as -1.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("63 00")]
    [InlineData("05 FFFFFFFF0F")]
    [InlineData("07 FFFFFFFF0F")]
    public void Missing_bytes_unknown_references_and_negative_lengths_fail(string bytes)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => D2T(Hex(bytes)));
        Assert.Throws<ArgumentOutOfRangeException>(() => D2O<int>(Hex(bytes)));
    }

    [Fact]
    public void Encoders_in_use_together_are_independent_and_four_are_kept() => TestHost.Run(_ =>
    {
        var first = Enumerable.Range(0, 6).Select(_ => BytesEncoder.Get()).ToList();
        first.ForEach(encoder => encoder.Encode("a"));
        Assert.All(first, encoder => Assert.Equal(Hex("050161"), encoder.Result()));
        first.ForEach(encoder => encoder.Dispose());

        var second = Enumerable.Range(0, 6).Select(_ => BytesEncoder.Get()).ToList();
        // A reused encoder must start with an empty table, or "a" would come out as the reference
        // 63 00.
        second.ForEach(encoder => encoder.Encode("a"));
        Assert.All(second, encoder => Assert.Equal(Hex("050161"), encoder.Result()));
        Assert.Equal(4, second.Intersect(first).Count());
    });
}
