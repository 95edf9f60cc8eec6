/*
 * Checks the byte layout that DataWriter produces and DataReader takes back, with both directions
 * held against the same hex text, so that a matching mistake in the two cannot pass. Further tests
 * cover the variable-length integer, reads past the end, growth and reset, and who closes a given
 * stream.
 */
using Velmar.IO;

namespace Velmar.Core.Tests.IO;

public sealed class DataReaderWriterTests
{
    /// <summary>
    /// One group for each write below, lowest byte first: 513 is 0x0201 and so 0102. The text is
    /// plain UTF-8 with no length before it, one byte for a and three for 中.
    /// </summary>
    private const string Primitives =
        "AB 01 FEFF 0102 FEFFFFFF 01020384 FEFFFFFFFFFFFFFF 0102030405060788 0000803F 000000000000F03F 61E4B8AD 0809";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Primitives_are_written_little_endian(bool toStream)
    {
        using var writer = toStream ? new DataWriter(new MemoryStream(), leaveOpen: false) : new DataWriter();

        writer.Write((byte)0xAB);
        writer.Write(true);
        writer.Write((short)-2);
        writer.Write((ushort)513);
        writer.Write(-2);
        writer.Write(0x84030201u);
        writer.Write(-2L);
        writer.Write(0x8807060504030201ul);
        writer.Write(1f);
        writer.Write(1.0);
        writer.WriteUTF("a中");
        writer.Write(new byte[] { 7, 8, 9 }, 1, 2);

        Assert.Equal(Hex(Primitives), writer.ToArray());
    }

    [Fact]
    public void Primitives_are_read_little_endian()
    {
        var reader = new DataReader(Hex(Primitives));
        var copied = new byte[3];

        // The reads must keep this order, as each moves the position on; PeekByte does not, so the
        // first byte is seen twice.
        Assert.Equal((0xAB, 0xAB, true), (reader.PeekByte(), reader.ReadByte(), reader.ReadBoolean()));
        Assert.Equal((-2, 513), (reader.ReadInt16(), reader.ReadUInt16()));
        Assert.Equal((-2, 0x84030201u), (reader.ReadInt32(), reader.ReadUInt32()));
        Assert.Equal((-2L, 0x8807060504030201ul), (reader.ReadInt64(), reader.ReadUInt64()));
        Assert.Equal((1f, 1.0, "", "a中"), (reader.ReadSingle(), reader.ReadDouble(), reader.ReadUTF(0), reader.ReadUTF(4)));
        reader.Read(copied, 1, 2);
        Assert.Equal([0, 8, 9], copied);
        Assert.Empty(reader.ReadBytes(0));
    }

    [Theory]
    [InlineData(0, "00")]
    [InlineData(127, "7F")]
    [InlineData(128, "80 01")]
    [InlineData(300, "AC 02")]
    [InlineData(-1, "FF FF FF FF 0F")]
    public void A_7_bit_integer_takes_a_byte_for_each_seven_bits(int value, string bytes)
    {
        // The low seven bits go first, with the top bit set while more follow: 300 is 2 * 128 +
        // 44, so 44 + 128 gives AC, then 02. For -1 four bytes carry 28 bits, and the last four
        // bits make 0F.
        using var writer = new DataWriter();
        writer.Write7BitEncodedInt(value);

        Assert.Equal(Hex(bytes), writer.ToArray());
        Assert.Equal(value, new DataReader(Hex(bytes)).Read7BitEncodedInt());
    }

    [Fact]
    public void A_7_bit_integer_drops_surplus_bits_but_refuses_a_sixth_byte()
    {
        // Only four bits of the fifth byte fit into the 32, so 7F reads like 0F.
        Assert.Equal(-1, new DataReader(Hex("FF FF FF FF 7F")).Read7BitEncodedInt());

        var error = Assert.Throws<FormatException>(() => new DataReader(Hex("80 80 80 80 80 00")).Read7BitEncodedInt());
        Assert.Equal("Format_Bad7BitInt32", error.Message);
    }

    [Fact]
    public void Reading_what_is_not_there_fails_before_anything_is_allocated()
    {
        var reader = new DataReader([1, 2, 3]);
        long before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Throws<ArgumentOutOfRangeException>(() => reader.ReadInt32());
        // A buffer of 1 << 30 bytes would break the bound of 1 << 24 below, so the length has to
        // be checked first.
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.ReadBytes(1 << 30));
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.ReadUTF(-1));
        // Skipping past the end does not fail by itself; the next read does.
        reader.Skip(10);
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.PeekByte());
        Assert.Throws<InvalidOperationException>(() => new DataReader().ReadByte());

        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 24);
        reader.Reset([0xFF]);
        Assert.Equal("\uFFFD", reader.ReadUTF(1));
    }

    [Fact]
    public void A_writer_grows_as_needed_and_starts_afresh_after_a_reset()
    {
        byte[] many = [.. Enumerable.Range(0, 5000).Select(i => (byte)i)];
        using var writer = new DataWriter();

        writer.Write((byte)9);
        writer.Write(many);
        Assert.Equal([9, .. many], writer.ToArray());

        writer.Reset();
        writer.Write((short)1);
        Assert.Equal([1, 0], writer.ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_given_stream_is_written_at_its_position_and_closed_unless_left_open(bool leaveOpen)
    {
        var stream = new MemoryStream();
        stream.Write([1, 2]);
        // Writing starts over the 2: AC replaces it and 02 extends the stream.
        stream.Position = 1;

        using (var writer = new DataWriter(stream, leaveOpen))
        {
            writer.Write7BitEncodedInt(300);
        }

        Assert.Equal(Hex("01 AC 02"), stream.ToArray());
        Assert.Equal(leaveOpen, stream.CanWrite);
    }

    private static byte[] Hex(string text) => Convert.FromHexString(text.Replace(" ", ""));
}
