using VelmarNative;

namespace Velmar.Sdk.Tests.Utilities;

public sealed class EncryptedTests
{
    [Fact]
    public void Base64_goes_both_ways_and_only_encoding_can_fail()
    {
        Assert.Equal("5L2g5aW9IQ==", Encrypted.Base64("你好!", true));
        Assert.Equal("你好!", Encrypted.Base64("5L2g5aW9IQ==", false));
        Assert.Contains("Base-64", Encrypted.Base64("?", false));
        Assert.NotEmpty(Encrypted.Base64(null, false));
        Assert.Throws<ArgumentNullException>(() => Encrypted.Base64(null, true));
    }

    [Theory]
    [InlineData(0, 0, 1, "abcdefghab")]
    [InlineData(1, 0, 1, "efghabcdef")]
    [InlineData(2, 0, 1, "ghefcdabgh")]
    [InlineData(int.MaxValue, 0, 1, "hgfedcbahg")]
    [InlineData(0, 0, 3, "adadadadad")]
    [InlineData(2, 1, 2, "cagecageca")]
    [InlineData(2, 33, 2, "cagecageca")]
    public void Scrambling_uses_the_key_drawn_from_the_code_book(int swapTimes, int keySkip, int keyOffset, string keyStream)
    {
        Assert.Equal(keyStream, Encode(new string('\0', keyStream.Length)));
        Assert.Equal("a text, 你好", Encode(Encode("a text, 你好")));

        string? Encode(string? text) => Encrypted.Encode(text, "abcdefgh", swapTimes, keySkip, keyOffset);
    }

    [Fact]
    public void An_empty_key_is_refused_instead_of_leaving_the_text_plain() =>
        Assert.Throws<ArgumentException>(() => Encrypted.Encode("text", "abcd", 0, 0, keyOffset: 0));

    [Theory]
    [InlineData("plain; text", "plain; text")]
    [InlineData("&#20320;&#22909; &#128512;", "你好 😀")]
    [InlineData("a; b & c &#65; &", "a; b & c A &")]
    [InlineData("&#; &#&#66; &amp; &#67", "&#; &#B &amp; &#67")]
    [InlineData("&#38;#65;", "&#65;")]
    public void Decoding_replaces_each_decimal_reference_once(string text, string decoded) =>
        Assert.Equal(decoded, Encrypted.Decode(text));

    [Fact]
    public void A_reference_that_is_not_decimal_fails() => Assert.Throws<FormatException>(() => Encrypted.Decode("&#x41;"));
}
