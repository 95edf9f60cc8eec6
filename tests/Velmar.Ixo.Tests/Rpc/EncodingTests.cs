/*
 * Checks the "x" and "gx" frame encodings against fixed frames, against a decoder written out by
 * hand, and against broken or oversized input. Encryptor.GetEncryptor picks the codec by name; for
 * the name "unknown" it gives one that goes by the first two bytes of the frame and passes on
 * unchanged what it does not recognise. The limits on inflated size and on allocation are checked
 * here as well.
 */
using System.IO.Compression;
using Velmar.IO;

namespace Velmar.Ixo.Tests;

public sealed class EncodingTests
{
    // "hello" under the key 0xA7, made without this code, and without their markers.
    private const string X = "57 3A CF C2 CB CB C8";
    /// <summary>
    /// The rows below show how strict each decoder is about the marker: "gx" asked for by name
    /// decodes even after 0000, while "unknown" needs a marker that it knows.
    /// </summary>
    private const string Gx = "AFA7A7A5A6A6A5A46CEF6A6E6EA0A72101B791A2A7A7A7";

    [Theory]
    [InlineData("x", "7078" + X, "hello")]
    [InlineData("x", "7078 573A", "")]
    [InlineData("gx", "706B" + Gx, "hello")]
    [InlineData("gx", "0000" + Gx, "hello")]
    [InlineData("unknown", "7078" + X, "hello")]
    [InlineData("unknown", "706B" + Gx, "hello")]
    [InlineData("unknown", "706C" + Gx, "hello")]
    [InlineData("unknown", "7078 573A", "pxW:")]
    [InlineData("unknown", "706D 573A 21", "pmW:!")]
    [InlineData(null, "7078 573A 21", "pxW:!")]
    public void A_frame_from_a_server_decodes(string? encoding, string frame, string payload) =>
        Assert.Equal(payload, System.Text.Encoding.ASCII.GetString(Encryptor.GetEncryptor(encoding).Decrypt(Frames.Hex(frame))));

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(1001)]
    public void A_server_can_undo_both_encodings_from_their_description(int length)
    {
        byte[] payload = new byte[length];
        new Random(length).NextBytes(payload);

        byte[] x = Xor.Encode(payload);
        // The key is split over the low halves of the two bytes after the marker. In the fixed
        // frame above, 57 and 3A give 7 and A, so the key is 0xA7.
        int key = (x[2] & 15) | ((x[3] & 15) << 4);
        Assert.Equal("px"u8, x.AsSpan(0, 2));
        Assert.Equal(payload, x[4..].Select(b => (byte)(b ^ key)));

        byte[] gx = Gzip.XorEncode(payload);
        // Here the key lies in the low two bits of four bytes, lowest pair first. The fixed frame
        // has A7 A5 A6 A6 there, which gives 3, 1, 2 and 2, so 3 + 4 + 32 + 128 = 167 = 0xA7. In a
        // gzip header these bytes are the modification time, which does not affect inflating.
        key = (gx[4] & 3) | ((gx[5] & 3) << 2) | ((gx[6] & 3) << 4) | ((gx[7] & 3) << 6);
        // Only the first 100 bytes of the frame are masked, counted with the marker, which is why
        // Skip comes after Select. The 1001 random bytes reach past that border. The two marker
        // bytes give way to the gzip signature.
        byte[] member = [0x1F, 0x8B, .. gx.Select((b, i) => (byte)(i < 100 ? b ^ key : b)).Skip(2)];
        var inflated = new MemoryStream();
        new GZipStream(new MemoryStream(member), CompressionMode.Decompress).CopyTo(inflated);
        Assert.Equal("pk"u8, gx.AsSpan(0, 2));
        Assert.Equal(payload, inflated.ToArray());
        Assert.Equal(payload, Gzip.XorDecode(gx));
    }

    /// <summary>
    /// A payload of one zero byte shows the key itself at index 4. With 248 possible keys, 20,000
    /// evenly spread draws practically cannot miss one.
    /// </summary>
    [Fact]
    public void Keys_cover_2_to_249() =>
        Assert.Equal(Enumerable.Range(2, 248), Enumerable.Range(0, 20_000).Select(_ => (int)Xor.Encode([0])[4]).Distinct().Order());

    /// <summary>
    /// Assert.Throws wants exactly InvalidDataException, so an index or stream error that escapes
    /// from a decoder fails the row.
    /// </summary>
    [Theory]
    [InlineData("x", "707857", "data is too short")]
    [InlineData("x", "7079573A", "data is invalid")]
    [InlineData("gx", "706B AFA7 A7A5 A6", "data is too short")]
    [InlineData("gx", "706B AFA7A7A5A6A6A5A46CEF6A6E6E", "data is cut short")]
    [InlineData("", "01 2A000000", "data is not a message")]
    public void A_broken_frame_is_refused(string encoding, string frame, string error) => Assert.Equal(
        error,
        Assert.Throws<InvalidDataException>(
            () => Encryptor.DecodeMsg(Frames.Hex(frame), Encryptor.GetEncryptor(encoding))).Message);

    [Fact]
    public void A_frame_may_inflate_to_64_MiB_and_no_further()
    {
        // Both sides of the limit are tried: 67,108,864 bytes pass and one more is refused.
        const int Limit = 64 << 20;
        Assert.Equal(Limit, Gzip.XorDecode(Gzip.XorEncode(new byte[Limit])).Length);
        Assert.Throws<InvalidDataException>(() => Gzip.XorDecode(Gzip.XorEncode(new byte[Limit + 1])));
    }

    [Fact]
    public void A_frame_of_a_hundred_bytes_cannot_spell_out_a_huge_key()
    {
        // One key: an array that refers to one text 3000 times, which is 18 million characters of JSON.
        TavArray key = [.. Enumerable.Repeat<TavValue>(new string('0', 6000), 3000)];
        // The document is written piece by piece, as type, entry count, key and value, so that its
        // key can be an array.
        using var encoder = BytesEncoder.Get();
        encoder.EncodeTavType(TavTypes.Document);
        encoder.Write7BitEncodedInt(1);
        encoder.Encode(key);
        encoder.Encode(1);
        byte[] frame = Gzip.XorEncode(encoder.Result());
        // Read only after the frame is built, so that the cost of building it is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Throws<InvalidDataException>(() => Encryptor.DecodeMsg(frame, Encryptor.GetEncryptor("gx")));

        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64 << 20);
        Assert.InRange(frame.Length, 0, 100);
    }

    [Fact]
    public void A_registered_encoder_replaces_a_built_in_one_for_the_automatic_decoder_too() => TestHost.Run(_ =>
    {
        Encryptor.RegisterEncryptor("x", new NullEncryptor());

        byte[] frame = Frames.Hex("7078" + X);
        // The same array comes back only if the automatic decoder sees the "x" marker and looks up
        // the registered encoder at that moment.
        Assert.Same(frame, Encryptor.GetEncryptor("unknown").Decrypt(frame));
    });
}
