using Velmar.Host;

/// <summary>Which texts may name a bundle. Names come from the network and become paths.</summary>
public static class BundleName
{
    /// <summary>
    /// True when the name leads to a file inside its folder that is neither the version file, nor its journal, nor a temporary one.
    /// </summary>
    public static bool IsSafe(string name)
    {
        if (Path.IsPathRooted(name) || name.Contains('\\') || name.Contains('\0'))
        {
            return false;
        }

        // A folder named like one of our own files would block that file for good.
        string[] segments = name.Split('/');
        return !segments[0].Equals(ResMgr.verFile, StringComparison.OrdinalIgnoreCase)
            && !segments[0].Equals(DeviceRecord.JournalName, StringComparison.OrdinalIgnoreCase)
            && Array.TrueForAll(segments, IsPlainSegment);
    }

    /// <summary>Checks every bundle and every dependency that the record names.</summary>
    /// <exception cref="InvalidDataException">One of the names is not safe.</exception>
    public static void CheckAll(ABVersion record)
    {
        foreach (var entry in record.gds)
        {
            Check(entry._name);
            Array.ForEach(entry._deps ?? [], Check);
        }
    }

    private static void Check(string name)
    {
        if (!IsSafe(name))
        {
            throw new InvalidDataException($"\"{name}\" cannot be a bundle's name.");
        }
    }

    private static bool IsPlainSegment(string segment) =>
        segment is not ("" or "." or "..") && !segment.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal);
}
