/*
 * Checks that Gzip.Decompress accepts one complete member with optional header parts, and refuses
 * one that is damaged or followed by more data. Spoiled passes only the names to the theory, which
 * looks up the change and the expected message in Spoilers.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Velmar.IO;

namespace Velmar.Core.Tests.IO;

public sealed class GzipTests
{
    private static readonly byte[] Data = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 2000).Select(i => $"mail {i % 37};")));

    public static TheoryData<string> Spoiled => [.. Spoilers.Keys];

    /// <summary>
    /// A member ends in its CRC-32 and then its length, four bytes each, so ^5 is in the checksum
    /// and ^4 starts the length.
    /// </summary>
    private static Dictionary<string, (Func<byte[], byte[]> Spoil, string Error)> Spoilers => new()
    {
        ["a byte of junk"] = (member => [.. member, 0], ""),
        ["the length again"] = (member => [.. member, .. member[^4..]], "data goes on after its gzip member"),
        ["the trailer again"] = (member => [.. member, .. member[^8..]], "data goes on after its gzip member"),
        ["another member"] = (member => [.. member, .. Gzip.Compress([])], ""),
        ["a length one too long"] = (member => WithLength(member, Data.Length + 1), $"data declares {Data.Length + 1} bytes, but its member holds {Data.Length}"),
        ["a length one too short"] = (member => WithLength(member, Data.Length - 1), $"data declares {Data.Length - 1} bytes, but its member holds more"),
        ["a wrong checksum"] = (member => { member[^5] ^= 1; return member; }, "data fails its checksum"),
        ["a method other than deflate"] = (member => { member[2] = 7; return member; }, "data is not a gzip member of deflated data"),
    };

    [Fact]
    public void A_member_inflates_with_whatever_header_parts_its_flags_announce()
    {
        byte[] plain = Gzip.Compress(Data);
        // Flags 2, 4, 8 and 16 announce a header checksum, an extra field, a name and a comment.
        // The 3, 0 is the extra field's length, and a zero byte ends each text.
        byte[] header = [.. plain[..3], 2 | 4 | 8 | 16, .. plain[4..10], 3, 0, 1, 2, 3, .. "name\0comment\0"u8];
        // The header checksum is the low 16 bits of the CRC-32 over all that precedes it.
        byte[] member = [.. header, .. BitConverter.GetBytes((ushort)Crc32.HashToUInt32(header)), .. plain[10..]];

        Assert.Equal(Data, Gzip.Decompress(member));
        Assert.Equal(Data, Gzip.Decompress(plain));
        Assert.Empty(Gzip.Decompress(Gzip.Compress([])));
        Assert.Equal(Data, Gzip.XorDecode(Gzip.XorEncode(Data)));
    }

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void A_member_that_is_not_whole_and_alone_is_refused_and_a_wrong_length_is_named(string spoiled)
    {
        var (spoil, error) = Spoilers[spoiled];
        // Compressed afresh each time, since some spoilers change the array in place.
        byte[] member = spoil(Gzip.Compress(Data));

        // What a junk trailer declares decides which check meets it first.
        var refusal = Assert.Throws<InvalidDataException>(() => Gzip.Decompress(member));
        Assert.Contains(error, refusal.Message, StringComparison.Ordinal);
    }

    private static byte[] WithLength(byte[] member, int length)
    {
        BinaryPrimitives.WriteInt32LittleEndian(member.AsSpan(^4), length);
        return member;
    }
}
