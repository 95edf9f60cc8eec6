using System.Text;
using Velmar.Host;

// The download folder. Nothing here throws.
public static partial class ResMgr
{
    // A link could lead out of the folder.
    private static readonly EnumerationOptions EveryFile =
        new() { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint };

    private static string DownloadFolder => $"{Engine.Options.DataPath}/{abDir}";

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
        foreach (string name in needed)
        {
            ClearFolderAt(name + AtomicFile.TemporarySuffix);
            bool holdsListed = false;
            Attempt.Try(() => holdsListed = Directory.Exists(DownloadPath + name) && StoredFilesBelow(name).Any(listed.Invoke));
            if (holdsListed)
            {
                Log.Error($"asset {name} cannot be stored, since its place is a folder of assets that are listed too");
            }
            else
            {
                ClearFolderAt(name);
            }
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
        || (s_packaged_abv_dic.ContainsKey(name) && s_download_abv[name] is null && !IsOwnFile(name)));

    /// <summary>
    /// Clears the download folder's place of whatever is neither a folder nor a link to one: every file of the store would
    /// fail under it for good.
    /// </summary>
    private static void ClearDownloadPlace()
    {
        string path = DownloadFolder;
        if (FileKinds.Of(path) == FileKind.None || Directory.Exists(path))
        {
            return;
        }

        if (Attempt.FailureOf(() => File.Delete(path)) is { } failure)
        {
            Log.Error($"{abDir} is not a folder where the downloads belong, and cannot be deleted : {failure.Message}");
        }
        else
        {
            Log.Warning($"{abDir} is not a folder where the downloads belong, and is deleted");
        }
    }

    /// <summary>
    /// Clears the places of the store's own files, which no bundle can take, of whatever is not a file: a folder would
    /// block its file for good, a pipe would hold the start up for ever, and a link would lead elsewhere.
    /// </summary>
    private static void ClearOwnPlaces()
    {
        foreach (string name in OwnFiles.SelectMany(name => (string[])[name, name + AtomicFile.TemporarySuffix]))
        {
            ClearFolderAt(name);
            bool deleted = false;
            if (Attempt.FailureOf(() => deleted = FileKinds.DeleteIfOther(DownloadPath + name)) is { } failure)
            {
                Log.Error($"{abDir}/{name} is not a file where a file belongs, and cannot be deleted : {failure.Message}");
            }
            else if (deleted)
            {
                Log.Warning($"{abDir}/{name} is not a file where a file belongs, and is deleted");
            }
        }
    }

    /// <summary>
    /// Deletes a folder where one of the store's files belongs, which would block that file for good. What it holds is
    /// nobody's, or has been deleted already when it was a bundle; an empty tree, which a bundle that became a folder
    /// leaves, goes without a line.
    /// </summary>
    private static void ClearFolderAt(string name)
    {
        string path = DownloadPath + name;
        if (!Directory.Exists(path))
        {
            return;
        }

        bool empty = HoldsOnlyFolders(new DirectoryInfo(path));
        if (Attempt.FailureOf(() => Directory.Delete(path, recursive: true)) is { } failure)
        {
            Log.Error($"{abDir}/{name} is a folder where a file belongs, and cannot be deleted : {failure.Message}");
        }
        else if (!empty)
        {
            Log.Warning($"{abDir}/{name} is a folder where a file belongs, and is deleted");
        }
    }

    private static bool HoldsOnlyFolders(DirectoryInfo folder) =>
        folder.EnumerateFileSystemInfos().All(entry => entry is DirectoryInfo { LinkTarget: null } inner && HoldsOnlyFolders(inner));

    private static bool IsOwnFile(string name) => OwnFiles.Contains(name);

    private static IEnumerable<string> StoredFilesBelow(string name) =>
        Directory.EnumerateFiles(DownloadPath + name, "*", EveryFile)
            .Select(file => $"{name}/{Path.GetRelativePath(DownloadPath + name, file).Replace(Path.DirectorySeparatorChar, '/')}");

    private static void DeleteStoredFiles(Predicate<string> byName) => Attempt.Try(() =>
    {
        string folder = DownloadFolder;
        if (!Directory.Exists(folder))
        {
            return;
        }

        foreach (string file in Directory.GetFiles(folder, "*", EveryFile))
        {
            if (byName(file[(folder.Length + 1)..].Replace(Path.DirectorySeparatorChar, '/')))
            {
                Attempt.Try(() => File.Delete(file));
            }
        }
    });

    private static void WriteInFolder(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfLessThan(path.LastIndexOf('/'), 1);
        AtomicFile.Write(path, bytes);
    }
}
