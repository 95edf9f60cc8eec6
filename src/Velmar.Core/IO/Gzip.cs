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

    /// <exception cref="InvalidDataException">It is not one whole gzip member, or it inflates past the limit.</exception>
    public static byte[] Decompress(byte[] data)
    {
        using var gzip = new GZipStream(new MemoryStream(data), CompressionMode.Decompress);
        var output = new MemoryStream((int)Math.Min(4L * data.Length, MaxInflatedLength));
        Span<byte> chunk = stackalloc byte[ChunkLength];
        while (gzip.Read(chunk) is > 0 and var count)
        {
            if (output.Length + count > MaxInflatedLength)
            {
                throw new InvalidDataException($"data inflates to more than {MaxInflatedLength} bytes");
            }

            output.Write(chunk[..count]);
        }

        // The stream takes a member that was cut short for a short one. A whole member ends with its length.
        return data.Length >= EnvelopeLength && BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(^4)) == output.Length
            ? output.ToArray()
            : throw new InvalidDataException("data is cut short");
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

    /// <summary>The payload of a frame, which is unscrambled in place. Its marker is not looked at.</summary>
    /// <exception cref="InvalidDataException">It is too short for a key, or <see cref="Decompress"/> refuses it.</exception>
    public static byte[] XorDecode(byte[] data)
    {
        if (data.Length < KeyCarriers.End.Value)
        {
            throw new InvalidDataException("data is too short");
        }

        FrameKey.Apply(FrameKey.Read(data.AsSpan(KeyCarriers)), Scrambled(data));
        Magic.CopyTo(data);
        return Decompress(data);
    }

    private static Span<byte> Scrambled(byte[] frame) => frame.AsSpan(0, Math.Min(frame.Length, ScrambledLength));
}
