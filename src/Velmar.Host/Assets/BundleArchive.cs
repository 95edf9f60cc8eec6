using System.IO.Compression;
using System.IO.Hashing;
using Files = System.Collections.Generic.OrderedDictionary<string, byte[]>;

namespace Velmar.Host;

/// <summary>
/// Reads a bundle's files into memory, by asset path. Nothing here touches the engine, so any thread may call it.
/// </summary>
internal static class BundleArchive
{
    /// <summary>The files of a zip in its order, or null when it cannot be read or any of them is damaged.</summary>
    /// <exception cref="OutOfMemoryException">There is no room for them, which says nothing about the zip.</exception>
    public static Files? TryReadZip(Func<Stream> open)
    {
        try
        {
            using var file = open();
            using var zip = new ZipArchive(file);

            // No sum covers the names or the directory. A bundle with a damaged one would open, lack assets, and never be
            // fetched again.
            if (!ZipLayout.IsSound(file, zip.Entries.Count))
            {
                return null;
            }

            var files = NoFiles();
            long size = file.Length;
            foreach (var entry in zip.Entries.Where(entry => entry.Name.Length > 0))
            {
                files[entry.FullName] = Read(entry, size);
            }

            return files;
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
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

    private static byte[] Read(ZipArchiveEntry entry, long zipSize)
    {
        // A damaged length must not pass for a lack of memory. One that the file's own size does not vouch for is counted
        // first, and one that finds no room is counted then.
        bool vouched = entry.Length <= zipSize;
        if (!vouched)
        {
            CheckLength(entry);
        }

        byte[] bytes;
        try
        {
            bytes = GC.AllocateUninitializedArray<byte>(checked((int)entry.Length));
        }
        catch (OutOfMemoryException) when (vouched)
        {
            CheckLength(entry);
            throw;
        }

        using var content = entry.Open();
        content.ReadExactly(bytes);

        // The zip reader does not check the sums, and a flipped bit in stored code would otherwise be run.
        return Crc32.HashToUInt32(bytes) == entry.Crc32 ? bytes : throw new InvalidDataException($"{entry.FullName} is damaged.");
    }

    private static void CheckLength(ZipArchiveEntry entry)
    {
        if (CountBytes(entry) != entry.Length)
        {
            throw new InvalidDataException($"{entry.FullName} is not as long as it says.");
        }
    }

    private static long CountBytes(ZipArchiveEntry entry)
    {
        using var content = entry.Open();
        Span<byte> chunk = stackalloc byte[16 * 1024];
        long total = 0;
        while (content.Read(chunk) is > 0 and var count)
        {
            total += count;
        }

        return total;
    }
}
