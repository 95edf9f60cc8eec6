using System.Buffers;
using System.Text;
using System.Text.RegularExpressions;
using Velmar.Host;

/// <summary>Which texts may name a bundle. Names come from the network and become paths.</summary>
public static partial class BundleName
{
    // File systems take 255 bytes to a name. A bundle is written under its name with an ending first.
    private const int LongestSegment = 255;

    // The smallest limit on a whole path is 1024 bytes; the data folder's path may take the other half.
    private const int LongestName = 512;

    // Windows keeps the separator, these characters and the controls out of names, drops the dots and spaces at a name's
    // end, and takes some names for devices.
    private static readonly SearchValues<char> Unwritable =
        SearchValues.Create([.. "\\<>:\"|?*", .. Enumerable.Range(0, 32).Select(code => (char)code)]);

    /// <summary>
    /// True when the name leads to a file inside its folder that is neither the version file, nor its journal, nor a temporary
    /// one, and that any device can write, with its temporary ending too.
    /// </summary>
    public static bool IsSafe(string name)
    {
        if (Path.IsPathRooted(name) || !FitsWithEnding(name, LongestName))
        {
            return false;
        }

        // A folder named like one of our own files would block that file for good.
        string[] segments = name.Split('/');
        return !ResMgr.OwnFiles.Contains(segments[0], StringComparer.OrdinalIgnoreCase) && Array.TrueForAll(segments, IsPlainSegment);
    }

    /// <summary>
    /// Checks every bundle and every dependency that the record names. Two names that differ only in case would be one
    /// file where case is not told apart, so the later of them is refused.
    /// </summary>
    /// <exception cref="InvalidDataException">One of the names is not safe.</exception>
    public static void CheckAll(ABVersion record)
    {
        var spellings = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string name in record.gds.SelectMany(entry => (string[])[entry._name, .. entry._deps ?? []]))
        {
            if (!IsSafe(name) || spellings.GetValueOrDefault(name, name) != name)
            {
                throw new InvalidDataException($"\"{name}\" cannot be a bundle's name.");
            }

            spellings.TryAdd(name, name);
        }
    }

    private static bool IsPlainSegment(string segment) =>
        segment is not ("" or "." or "..")
        && !segment.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal)
        && FitsWithEnding(segment, LongestSegment)
        && !segment.AsSpan().ContainsAny(Unwritable)
        && !segment.EndsWith('.') && !segment.EndsWith(' ')
        && !DeviceName().IsMatch(segment);

    [GeneratedRegex(@"^(con|prn|aux|nul|com[0-9¹²³]|lpt[0-9¹²³])(\.|$)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex DeviceName();

    private static bool FitsWithEnding(string path, int bytes) =>
        Encoding.UTF8.GetByteCount(path) + AtomicFile.TemporarySuffix.Length <= bytes;
}
