using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Files = System.Collections.Generic.OrderedDictionary<string, byte[]>;

namespace Velmar.Host;

/// <summary>
/// Reads a bundle's files into memory, by asset path. Nothing here touches the engine, so any thread may call it.
/// </summary>
internal static class BundleArchive
{
    private const int NameLengthOffset = 26;
    private const int NameOffset = 30;

    private static readonly uint[] CrcTable = [.. Enumerable.Range(0, 256).Select(CrcOfByte)];

    /// <summary>The files of a zip in its order, or null when it cannot be read or any of them is damaged.</summary>
    public static Files? TryReadZip(Func<byte[]> read)
    {
        try
        {
            byte[] file = read();
            using var zip = new ZipArchive(new MemoryStream(file));

            // No sum covers the names. A bundle with a damaged one would open, lack an asset, and never be fetched again.
            if (!NamesInHeaders(file).IsSupersetOf(zip.Entries.Select(entry => entry.FullName)))
            {
                return null;
            }

            var files = NoFiles();
            foreach (var entry in zip.Entries.Where(entry => entry.Name.Length > 0))
            {
                files[entry.FullName] = Read(entry);
            }

            return files;
        }
        catch (Exception)
        {
            // Damage shows as many kinds of exception, and all of them mean the same to the caller.
            return null;
        }
    }

    public static Files ReadFolder(string folder)
    {
        var files = NoFiles();
        foreach (string file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            files[Path.GetRelativePath(folder, file).Replace('\\', '/')] = File.ReadAllBytes(file);
        }

        return files;
    }

    private static Files NoFiles() => new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// A zip has each name twice: in its directory, which the reader goes by, and in a header before the entry's bytes.
    /// Content that merely looks like a header adds a name that nobody asks for.
    /// </summary>
    private static HashSet<string> NamesInHeaders(ReadOnlySpan<byte> file)
    {
        HashSet<string> names = [];
        while (file.IndexOf("PK\x03\x04"u8) is >= 0 and var start && file.Length - start >= NameOffset)
        {
            var header = file[start..];
            int length = BinaryPrimitives.ReadUInt16LittleEndian(header[NameLengthOffset..]);
            names.Add(Encoding.UTF8.GetString(header.Slice(NameOffset, Math.Min(length, header.Length - NameOffset))));
            file = header[1..];
        }

        return names;
    }

    // The zip reader does not check the sums, and a flipped bit in stored code would otherwise be run.
    private static byte[] Read(ZipArchiveEntry entry)
    {
        using var packed = entry.Open();
        var unpacked = new MemoryStream();
        packed.CopyTo(unpacked);
        byte[] bytes = unpacked.ToArray();
        return Crc(bytes) == entry.Crc32 ? bytes : throw new InvalidDataException($"{entry.FullName} is damaged.");
    }

    private static uint Crc(byte[] bytes)
    {
        uint[] table = CrcTable;
        uint crc = uint.MaxValue;
        foreach (byte value in bytes)
        {
            crc = table[(byte)(crc ^ value)] ^ (crc >> 8);
        }

        return ~crc;
    }

    private static uint CrcOfByte(int value)
    {
        uint crc = (uint)value;
        for (int bit = 0; bit < 8; bit++)
        {
            crc = (crc >> 1) ^ ((crc & 1) * 0xEDB88320);
        }

        return crc;
    }
}
