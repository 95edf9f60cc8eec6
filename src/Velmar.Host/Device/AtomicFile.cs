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
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temporary = path + TemporarySuffix;
        try
        {
            File.WriteAllBytes(temporary, content);
            File.Move(temporary, path, overwrite: true);
        }
        catch when (File.Exists(temporary))
        {
            File.Delete(temporary);
            throw;
        }
    }
}
