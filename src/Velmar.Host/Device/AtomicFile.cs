namespace Velmar.Host;

/// <summary>Writes files so that a kill at any moment leaves the old content or the new, never a part.</summary>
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
        Stage(path, content);
        Commit(path);
    }

    /// <summary>The slow half of <see cref="Write"/>: puts the content beside the file, which stays as it is.</summary>
    public static void Stage(string path, ReadOnlySpan<byte> content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        try
        {
            File.WriteAllBytes(path + TemporarySuffix, content);
        }
        catch
        {
            Discard(path);
            throw;
        }
    }

    /// <summary>The quick half of <see cref="Write"/>: what was staged becomes the file.</summary>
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
