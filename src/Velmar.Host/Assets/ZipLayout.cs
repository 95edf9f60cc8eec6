using static System.Buffers.Binary.BinaryPrimitives;

namespace Velmar.Host;

/// <summary>
/// The zip reader goes by a zip's directory alone, and takes for it the last end record that it finds: one forged in the
/// comment would show another directory, or none. So the file is walked once more here, by its own records.
/// </summary>
internal static class ZipLayout
{
    private const int EndRecordSize = 22;
    private const int LocatorSize = 20;
    private const int LongerEndSize = 56;
    private const int DirectoryRecordSize = 46;
    private const int HeaderSize = 30;
    private const ushort LongerValuesField = 1;
    private const ushort DescriptorFlag = 8;

    /// <summary>Stands for a value that a 64-bit zip keeps in its longer records.</summary>
    private const uint FarAway = uint.MaxValue;

    private readonly record struct Entry(long Header, long Size, bool LongSizes, bool HasDescriptor, byte[] Name, byte[] Sums);

    /// <summary>
    /// Whether the directory of a file that the zip reader has accepted accounts for every byte of it: the entries back to
    /// back from the start, each with a header that names and sizes it as the directory does, then the directory, then
    /// the end records, whose comment ends where the file ends. Anything else is damage, or content that no directory
    /// shows.
    /// </summary>
    public static bool IsSound(Stream zip, int entries)
    {
        if (FindDirectory(zip) is not var (start, size, directoryEnd) || start + size != directoryEnd)
        {
            return false;
        }

        var listed = new Entry[entries];
        long position = start;
        for (int i = 0; i < entries; i++)
        {
            (listed[i], int recordSize) = ReadDirectoryRecord(zip, position);
            position += recordSize;
        }

        return position == directoryEnd && AreBackToBack(zip, listed, start);
    }

    private static bool AreBackToBack(Stream zip, Entry[] entries, long directory)
    {
        long position = 0;
        foreach (var entry in entries.OrderBy(entry => entry.Header))
        {
            if (entry.Header != position)
            {
                return false;
            }

            var header = Read(zip, entry.Header, HeaderSize);
            int nameLength = ReadUInt16LittleEndian(header[26..]);
            int extraLength = ReadUInt16LittleEndian(header[28..]);
            if (!header.StartsWith("PK\x03\x04"u8)
                || HasDescriptor(ReadUInt16LittleEndian(header[6..])) != entry.HasDescriptor
                || !entry.HasDescriptor && !SumsAgree(header[14..26], entry.Sums)
                || !entry.Name.AsSpan().SequenceEqual(Read(zip, entry.Header + HeaderSize, nameLength)))
            {
                return false;
            }

            // A writer that did not know the sizes beforehand may have made room for 64-bit ones here, and then the
            // descriptor has them too.
            bool longSizes = entry.LongSizes
                || LongerValues(Read(zip, entry.Header + HeaderSize + nameLength, extraLength)) is not [];
            position += HeaderSize + nameLength + extraLength + entry.Size;
            if (entry.HasDescriptor)
            {
                // The sum and the two sizes, after a signature that writers may leave out.
                bool signed = position + 4 <= directory && Read(zip, position, 4).SequenceEqual("PK\x07\x08"u8);
                position += (signed ? 4 : 0) + sizeof(uint) + (longSizes ? 2 * sizeof(long) : 2 * sizeof(uint));
            }
        }

        return position == directory;
    }

    // The sum and the two sizes, as the header before the entry and the directory give them. One that is far away in
    // either is kept in the longer values, which the directory's sizes stand for.
    private static bool SumsAgree(ReadOnlySpan<byte> header, ReadOnlySpan<byte> listed)
    {
        for (int at = 0; at < header.Length; at += sizeof(uint))
        {
            uint value = ReadUInt32LittleEndian(header[at..]);
            uint other = ReadUInt32LittleEndian(listed[at..]);
            if (value != other && value != FarAway && other != FarAway)
            {
                return false;
            }
        }

        return true;
    }

    // The sum and the sizes follow the entry, since the writer did not know them when it wrote the header.
    private static bool HasDescriptor(ushort flags) => (flags & DescriptorFlag) != 0;

    private static (Entry Entry, int Size) ReadDirectoryRecord(Stream zip, long position)
    {
        var record = Read(zip, position, DirectoryRecordSize);
        int nameLength = ReadUInt16LittleEndian(record[28..]);
        int extraLength = ReadUInt16LittleEndian(record[30..]);
        byte[] name = Read(zip, position + DirectoryRecordSize, nameLength).ToArray();
        var longer = LongerValues(Read(zip, position + DirectoryRecordSize + nameLength, extraLength));

        // The extra field has a 64-bit value for each of these three that is far away, in this order.
        bool longUncompressed = ReadUInt32LittleEndian(record[24..]) == FarAway;
        uint compressed = ReadUInt32LittleEndian(record[20..]);
        uint header = ReadUInt32LittleEndian(record[42..]);
        int next = longUncompressed ? 1 : 0;
        long size = compressed == FarAway ? ValueAt(longer, next++) : compressed;
        var entry = new Entry(
            header == FarAway ? ValueAt(longer, next) : header,
            size,
            LongSizes: longUncompressed || compressed == FarAway,
            HasDescriptor(ReadUInt16LittleEndian(record[8..])),
            name,
            Sums: record[16..28].ToArray());
        return (entry, DirectoryRecordSize + nameLength + extraLength + ReadUInt16LittleEndian(record[32..]));
    }

    // A value that is missing can lie nowhere.
    private static long ValueAt(List<long> values, int index) => index < values.Count ? values[index] : -1;

    private static List<long> LongerValues(ReadOnlySpan<byte> extra)
    {
        List<long> values = [];
        while (extra.Length >= 4)
        {
            int length = Math.Min(ReadUInt16LittleEndian(extra[2..]), extra.Length - 4);
            if (ReadUInt16LittleEndian(extra) == LongerValuesField)
            {
                for (var field = extra.Slice(4, length); field.Length >= sizeof(long); field = field[sizeof(long)..])
                {
                    values.Add(ReadInt64LittleEndian(field));
                }
            }

            extra = extra[(4 + length)..];
        }

        return values;
    }

    /// <summary>Where the directory begins, how long it says it is, and where the records after it begin.</summary>
    private static (long Start, long Size, long End)? FindDirectory(Stream zip)
    {
        int length = (int)Math.Min(zip.Length, LocatorSize + EndRecordSize + ushort.MaxValue);
        long tailStart = zip.Length - length;
        var tail = Read(zip, tailStart, length);
        int end = tail.LastIndexOf("PK\x05\x06"u8);
        if (end < 0 || end + EndRecordSize > length || end + EndRecordSize + ReadUInt16LittleEndian(tail[(end + 20)..]) != length)
        {
            return null;
        }

        uint start = ReadUInt32LittleEndian(tail[(end + 16)..]);
        uint size = ReadUInt32LittleEndian(tail[(end + 12)..]);

        // A 64-bit zip has a longer end record, and right before the short one a locator that says where it lies. Writers
        // may add them when nothing needs them, and then the short record's values stand in both.
        long locator = tailStart + end - LocatorSize;
        if (end < LocatorSize || !tail[(end - LocatorSize)..].StartsWith("PK\x06\x07"u8))
        {
            return start != FarAway && size != FarAway ? (start, size, tailStart + end) : null;
        }

        long longerEnd = ReadInt64LittleEndian(tail[(end - LocatorSize + 8)..]);
        if (longerEnd < 0 || longerEnd + LongerEndSize > locator)
        {
            return null;
        }

        // Its length counts what follows the first 12 bytes, and an extensible part may follow the fixed one.
        var longer = Read(zip, longerEnd, LongerEndSize);
        long longStart = ReadInt64LittleEndian(longer[48..]);
        long longSize = ReadInt64LittleEndian(longer[40..]);
        bool fits = longer.StartsWith("PK\x06\x06"u8)
            && longerEnd + 12 + ReadInt64LittleEndian(longer[4..]) == locator
            && (start == FarAway || start == longStart)
            && (size == FarAway || size == longSize);
        return fits ? (longStart, longSize, longerEnd) : null;
    }

    private static ReadOnlySpan<byte> Read(Stream zip, long position, int count)
    {
        byte[] bytes = new byte[count];
        zip.Position = position;
        zip.ReadExactly(bytes);
        return bytes;
    }
}
