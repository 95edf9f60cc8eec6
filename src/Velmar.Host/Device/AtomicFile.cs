namespace Velmar.Host;

/// <summary>
/// Writes files so that a kill at any moment leaves the old content or the new, never a part. What is staged is flushed to
/// the disk before the rename, so that a power cut does so too.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Ends the name under which a file is written before it is renamed. The name is fixed, so the next write of the
    /// same file takes over what a kill left behind.
    /// </summary>
    public const string TemporarySuffix = ".partial~";

    /// <summary>Replaces the file's content, creating its folders.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        try
        {
            using var staged = Stage(path);
            staged.Write(content);
            staged.Flush(flushToDisk: true);
        }
        catch
        {
            Discard(path);
            throw;
        }

        Commit(path);
    }

    /// <summary>
    /// The slow half of <see cref="Write"/>: opens a file for the content beside the real one, which stays as it is.
    /// Nothing is buffered, so a full disk shows in the write that meets it and not in the closing.
    /// </summary>
    public static FileStream Stage(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new FileStream(path + TemporarySuffix, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    /// <summary>
    /// The quick half of <see cref="Write"/>: what was staged becomes the file. Flush the staged file to the disk first,
    /// as <see cref="Write"/> does.
    /// </summary>
    public static void Commit(string path)
    {
        try
        {
            File.Move(path + TemporarySuffix, path, overwrite: true);
        }
        catch
        {
            Discard(path);
            throw;
        }
    }

    /// <summary>Deletes what was staged for the file, if anything.</summary>
    public static void Discard(string path)
    {
        if (File.Exists(path + TemporarySuffix))
        {
            File.Delete(path + TemporarySuffix);
        }
    }
}
