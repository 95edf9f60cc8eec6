namespace Velmar.Host;

/// <summary>Keeps two processes off one data folder, where each would take the other's temporary files for its own.</summary>
public static class DataFolderLock
{
    private const string FileName = "lock";

    private static readonly Dictionary<string, FileStream> Held = [];

    /// <summary>The system's code for a file that another process has locked.</summary>
    private static int InUse => OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : OperatingSystem.IsLinux() ? 11 : 35;

    /// <summary>
    /// Takes the folder until this process ends, however it ends. False only when another process has it: a folder that
    /// cannot be written is no reason not to start, and is reported by whoever needs to write there.
    /// </summary>
    public static bool TryTake(string folder)
    {
        try
        {
            if (!Held.ContainsKey(folder))
            {
                Directory.CreateDirectory(folder);
                Held[folder] = File.Open(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
            }

            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return failure.HResult != InUse;
        }
    }
}
