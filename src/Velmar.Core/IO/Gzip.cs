using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Velmar.IO;

/// <summary>Gzip, and the frame encoding "gx": a gzip member whose start is XORed with a key and marked "pk".</summary>
public static class Gzip
{
    /// <summary>The most bytes that a member may inflate to.</summary>
    public const int MaxInflatedLength = 64 * 1024 * 1024;

    private const int ScrambledLength = 100;
    private const int ChunkLength = 10240;

    // The checksum and the length.
    private const int TrailerLength = 8;

    private static ReadOnlySpan<byte> Marker => "pk"u8;

    private static ReadOnlySpan<byte> Magic => [0x1F, 0x8B];

    // The member's modification time, which inflating ignores.
    private static Range KeyCarriers => 4..8;

    public static byte[] Compress(byte[] data)
    {
        if (data.Length == 0)
        {
            // The stream writes no member at all for no data.
            return [.. Magic, 8, 0, 0, 0, 0, 0, 0, 0xFF, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        }

        var output = new MemoryStream(data.Length / 2);
        using (var gzip = new GZipStream(output, CompressionMode.Compress))
        {
            gzip.Write(data);
        }

        return output.ToArray();
    }

    /// <inheritdoc cref="Decompress(byte[], int)"/>
    public static byte[] Decompress(byte[] data) => Decompress(data, MaxInflatedLength);

    /// <summary>
    /// The data of one whole gzip member and nothing after it, which may inflate to <paramref name="mostBytes"/> at most.
    /// </summary>
    /// <exception cref="InvalidDataException">
    /// It is not one whole gzip member, inflates past the limit, or to another length or checksum than it declares.
    /// </exception>
    public static byte[] Decompress(byte[] data, int mostBytes)
    {
        // A whole member ends with its length, which is checked before anything is allocated and held to while inflating.
        int deflated = StartOfDeflated(data);
        int trailer = data.Length - TrailerLength;
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(^4));
        int limit = Math.Min(mostBytes, MaxInflatedLength);
        if (length > limit)
        {
            throw new InvalidDataException($"data inflates to more than {limit} bytes");
        }

        var input = new MemberBody(data, deflated, trailer);
        using var inflater = new DeflateStream(input, CompressionMode.Decompress);
        byte[] output = new byte[length];
        int filled = 0;
        while (filled < output.Length && inflater.Read(NextChunk(output, filled)) is > 0 and var count)
        {
            filled += count;
        }

        if (filled < output.Length || inflater.Read(stackalloc byte[1]) > 0)
        {
            string held = filled < output.Length ? $"{filled}" : "more";
            throw new InvalidDataException($"data declares {length} bytes, but its member holds {held}");
        }

        // The deflated data must end where the trailer begins: what lies between is junk, or the trailer came early.
        if (!input.Finished)
        {
            throw new InvalidDataException("data goes on after its gzip member");
        }

        uint checksum = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(trailer));
        return Crc32.HashToUInt32(output) == checksum ? output : throw new InvalidDataException("data fails its checksum");
    }

    /// <summary>A new frame with a key of its own. The data stays as it is.</summary>
    public static byte[] XorEncode(byte[] data)
    {
        byte key = FrameKey.Draw();
        byte[] frame = Compress(data);
        FrameKey.Apply(key, Scrambled(frame));
        Marker.CopyTo(frame);
        FrameKey.Write(key, frame.AsSpan(KeyCarriers));
        return frame;
    }

    /// <inheritdoc cref="XorDecode(byte[], int)"/>
    public static byte[] XorDecode(byte[] data) => XorDecode(data, MaxInflatedLength);

    /// <summary>
    /// The payload of a frame, of <paramref name="mostBytes"/> at most, which is unscrambled in place. Its marker is not
    /// looked at.
    /// </summary>
    /// <exception cref="InvalidDataException">It is too short for a key, or <see cref="Decompress(byte[], int)"/> refuses it.</exception>
    public static byte[] XorDecode(byte[] data, int mostBytes)
    {
        if (data.Length < KeyCarriers.End.Value)
        {
            throw new InvalidDataException("data is too short");
        }

        FrameKey.Apply(FrameKey.Read(data.AsSpan(KeyCarriers)), Scrambled(data));
        Magic.CopyTo(data);
        return Decompress(data, mostBytes);
    }

    private static Span<byte> NextChunk(byte[] output, int filled) =>
        output.AsSpan(filled, Math.Min(ChunkLength, output.Length - filled));

    private static InvalidDataException CutShort() => new("data is cut short");

    // Where the deflated data begins, after the header and the optional parts that its flags announce (RFC 1952).
    private static int StartOfDeflated(byte[] data)
    {
        const int Method = 2, Flags = 3, FixedHeader = 10;
        const byte Deflate = 8, HeaderCheck = 2, Extra = 4, Name = 8, Comment = 16, Reserved = 0xE0;
        if (data.Length < FixedHeader + TrailerLength)
        {
            throw CutShort();
        }

        if (!data.AsSpan(0, 2).SequenceEqual(Magic) || data[Method] != Deflate || (data[Flags] & Reserved) != 0)
        {
            throw new InvalidDataException("data is not a gzip member of deflated data");
        }

        int at = FixedHeader;
        byte flags = data[Flags];
        if ((flags & Extra) != 0)
        {
            at += 2 + (data.Length >= at + 2 ? BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at)) : 0);
        }

        foreach (byte text in (ReadOnlySpan<byte>)[Name, Comment])
        {
            if ((flags & text) != 0 && at < data.Length)
            {
                int end = data.AsSpan(at).IndexOf((byte)0);
                at = end < 0 ? data.Length : at + end + 1;
            }
        }

        at += (flags & HeaderCheck) != 0 ? 2 : 0;
        return at <= data.Length - TrailerLength ? at : throw CutShort();
    }

    private static Span<byte> Scrambled(byte[] frame) => frame.AsSpan(0, Math.Min(frame.Length, ScrambledLength));
}
