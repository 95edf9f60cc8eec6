using System.Text;
using Velmar.Host;

// The download folder. Nothing here throws.
public static partial class ResMgr
{
    private static string DownloadFolder => $"{Engine.Options.DataPath}/{abDir}";

    private static string VersionFilePath => DownloadPath + verFile;

    /// <summary>
    /// Writes a file and creates its folders; a kill leaves the old content or the new. False on any failure, and for
    /// a path that names no folder.
    /// </summary>
    public static bool SaveFile(string path, byte[] bytes) => Attempt.Try(() => WriteInFolder(path, bytes));

    /// <summary>As <see cref="SaveFile(string, byte[])"/>, with the text as UTF-8.</summary>
    public static bool SaveFile(string path, string text) => Attempt.Try(() => WriteInFolder(path, Encoding.UTF8.GetBytes(text)));

    /// <summary>Deletes the download folder with everything in it.</summary>
    public static void DoNewPackage()
    {
        // The version file goes last: for as long as it is there, the start after a kill takes the work up again.
        DeleteStoredFiles(name => name != verFile);
        Attempt.Try(() => Directory.Delete(DownloadFolder, recursive: true));
    }

    /// <summary>
    /// Deletes what an earlier version left in the way of bundles that are to be stored, and would block them for good:
    /// "ui" where "ui/font" is needed, and the other way round. A bundle that is still <paramref name="listed"/> stays.
    /// </summary>
    internal static void RemoveObstacles(List<string> needed, Predicate<string> listed)
    {
        DeleteStoredFiles(stored => !listed(stored) && needed.Exists(name => IsBelow(name, stored) || IsBelow(stored, name)));
        foreach (string folder in needed.Select(name => DownloadPath + name).Where(Directory.Exists))
        {
            Attempt.Try(() => DeleteEmptyTree(folder));
        }

        static bool IsBelow(string path, string folder) =>
            path.StartsWith(folder, StringComparison.Ordinal) && path.AsSpan(folder.Length).StartsWith('/');
    }

    /// <summary>
    /// Deletes what a kill or a lost version file leaves behind: temporary files, and bundles of unknown digest that
    /// would be loaded in place of the packaged ones.
    /// </summary>
    private static void RemoveLeftovers() => DeleteStoredFiles(name =>
        name.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal)
        || (s_packaged_abv_dic.ContainsKey(name) && !s_download_abv_dic.ContainsKey(name) && name != verFile));

    private static void DeleteStoredFiles(Predicate<string> byName) => Attempt.Try(() =>
    {
        string folder = DownloadFolder;
        if (!Directory.Exists(folder))
        {
            return;
        }

        // A link could lead out of the folder.
        var everyFile = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint };
        foreach (string file in Directory.GetFiles(folder, "*", everyFile))
        {
            if (byName(file[(folder.Length + 1)..].Replace(Path.DirectorySeparatorChar, '/')))
            {
                Attempt.Try(() => File.Delete(file));
            }
        }
    });

    private static void DeleteEmptyTree(string folder)
    {
        if (!Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Any())
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void WriteInFolder(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfLessThan(path.LastIndexOf('/'), 1);
        AtomicFile.Write(path, bytes);
    }
}
