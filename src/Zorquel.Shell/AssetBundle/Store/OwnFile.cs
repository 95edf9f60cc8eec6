using Velmar.Host;

/// <summary>Reads the store's own files, which are small, whatever a name of theirs has been made to be.</summary>
internal static class OwnFile
{
    /// <summary>The whole file; null when there is none.</summary>
    /// <exception cref="IOException">It cannot be read, is not a file, or is longer than <paramref name="longest"/>.</exception>
    public static byte[]? Read(string path, int longest)
    {
        switch (FileKinds.Of(path))
        {
            case FileKind.None:
                return null;
            case FileKind.Regular:
                break;
            default:
                throw new IOException($"{Path.GetFileName(path)} is not a file.");
        }

        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            if (file.Length > longest)
            {
                throw new IOException($"{Path.GetFileName(path)} has {file.Length} bytes, more than the {longest} that it may have.");
            }

            byte[] content = new byte[file.Length];
            file.ReadExactly(content);
            return content;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }
}
