using static System.Buffers.Binary.BinaryPrimitives;

namespace Velmar.Host;

/// <summary>
/// A zip has each name twice: in its directory, which the zip reader goes by, and in a header before the entry's bytes.
/// The reader shows neither that header nor where it lies, so the directory is walked once more here.
/// </summary>
internal static class ZipNames
{
    private const int EndRecordSize = 22;
    private const int LocatorSize = 20;
    private const int DirectoryRecordSize = 46;
    private const int HeaderSize = 30;

    /// <summary>Stands for a 64-bit position that is kept elsewhere. An entry that has one goes unchecked.</summary>
    private const uint FarAway = uint.MaxValue;

    /// <summary>Whether the two names agree for every entry of a file that the zip reader has accepted.</summary>
    public static bool AreIntact(Stream zip, int entries)
    {
        long position = FindDirectory(zip);
        for (int i = 0; i < entries; i++)
        {
            var record = Read(zip, position, DirectoryRecordSize);
            var name = Read(zip, position + DirectoryRecordSize, ReadUInt16LittleEndian(record[28..]));
            uint header = ReadUInt32LittleEndian(record[42..]);
            if (header != FarAway && !name.SequenceEqual(NameInHeader(zip, header)))
            {
                return false;
            }

            int extraAndComment = ReadUInt16LittleEndian(record[30..]) + ReadUInt16LittleEndian(record[32..]);
            position += DirectoryRecordSize + name.Length + extraAndComment;
        }

        return true;
    }

    // Only the zip's comment comes after the end record. Before it, a 64-bit zip says where its longer end record lies.
    private static long FindDirectory(Stream zip)
    {
        int length = (int)Math.Min(zip.Length, LocatorSize + EndRecordSize + ushort.MaxValue);
        var tail = Read(zip, zip.Length - length, length);
        int end = tail.LastIndexOf("PK\x05\x06"u8);
        uint directory = ReadUInt32LittleEndian(tail[(end + 16)..]);
        if (directory != FarAway)
        {
            return directory;
        }

        long longerEnd = ReadInt64LittleEndian(tail[(end - LocatorSize + 8)..]);
        return ReadInt64LittleEndian(Read(zip, longerEnd + 48, sizeof(long)));
    }

    private static ReadOnlySpan<byte> NameInHeader(Stream zip, long header) =>
        Read(zip, header + HeaderSize, ReadUInt16LittleEndian(Read(zip, header, HeaderSize)[26..]));

    private static ReadOnlySpan<byte> Read(Stream zip, long position, int count)
    {
        byte[] bytes = new byte[count];
        zip.Position = position;
        zip.ReadExactly(bytes);
        return bytes;
    }
}
