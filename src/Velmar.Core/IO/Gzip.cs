using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmar.IO;

/// <summary>Gzip, and the frame encoding "gx": a gzip member whose start is XORed with a key and marked "pk".</summary>
public static class Gzip
{
    /// <summary>The most bytes that a member may inflate to.</summary>
    public const int MaxInflatedLength = 64 * 1024 * 1024;

    private const int ScrambledLength = 100;
    private const int ChunkLength = 10240;

    // A header of ten bytes, and a trailer with the checksum and the length.
    private const int EnvelopeLength = 18;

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

    /// <summary>The data of one whole gzip member, which may inflate to <paramref name="mostBytes"/> at most.</summary>
    /// <exception cref="InvalidDataException">It is not one whole gzip member, or it inflates past the limit.</exception>
    public static byte[] Decompress(byte[] data, int mostBytes)
    {
        // A whole member ends with its length, which is checked before anything is allocated and held to while inflating.
        if (data.Length < EnvelopeLength)
        {
            throw CutShort();
        }

        uint length = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(^4));
        int limit = Math.Min(mostBytes, MaxInflatedLength);
        if (length > limit)
        {
            throw new InvalidDataException($"data inflates to more than {limit} bytes");
        }

        using var gzip = new GZipStream(new MemoryStream(data), CompressionMode.Decompress);
        byte[] output = new byte[length];
        int filled = 0;
        while (filled < output.Length && gzip.Read(NextChunk(output, filled)) is > 0 and var count)
        {
            filled += count;
        }

        // The stream takes a member that was cut short for a short one, and one byte more is one member too many.
        return filled == output.Length && gzip.Read(stackalloc byte[1]) == 0 ? output : throw CutShort();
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

    private static Span<byte> Scrambled(byte[] frame) => frame.AsSpan(0, Math.Min(frame.Length, ScrambledLength));
}
