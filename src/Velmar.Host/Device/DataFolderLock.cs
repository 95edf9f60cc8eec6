namespace Velmar.Host;

/// <summary>Keeps two processes off one data folder, where each would take the other's temporary files for its own.</summary>
public static class DataFolderLock
{
    private const string FileName = "lock";

    private static readonly Dictionary<string, FileStream> Held = [];

    /// <summary>The system's code for a file that another process has locked.</summary>
    private static int InUse => OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : OperatingSystem.IsLinux() ? 11 : 35;

    /// <summary>
    /// Takes the folder until this process ends, however it ends. Whatever stands in the lock's place that is not a file
    /// (a link, a pipe) is deleted with a warning first. A process that cannot take the lock must leave the folder alone,
    /// since it cannot tell whether another has it.
    /// </summary>
    /// <param name="refusal">Null when taken; else why not, as "another copy is running" or the system's reason.</param>
    public static bool TryTake(string folder, out string? refusal)
    {
        refusal = null;
        if (Held.ContainsKey(folder))
        {
            return true;
        }

        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, FileName);
            if (FileKinds.DeleteIfOther(path))
            {
                Log.Warning($"{path} was not a file, and is deleted");
            }

            Held[folder] = File.Open(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            refusal = failure.HResult == InUse ? AlreadyRunning : failure.Message;
            return false;
        }
    }

    /// <summary>The refusal when another process holds the folder.</summary>
    public const string AlreadyRunning = "another copy is running on it";
}
