using System.Runtime;
using Velmar.Host;

/// <summary>
/// The methods that the runtime compiles during the start, recorded in the data folder, so that the next start compiles them
/// on another core before they are called. The recording ends as the game's code takes over.
/// </summary>
internal static class StartProfile
{
    private const string FileName = "start.jitprofile";

    // A start records a few thousand methods in some tens of kilobytes.
    private const long MostBytes = 1 << 20;

    private static Task _recording = Task.CompletedTask;

    /// <summary>
    /// Plays back the last start's recording and records this one, once the data folder is taken. What stands in the
    /// recording's place and is no file of a likely size is deleted first; if that fails, nothing is played or recorded.
    /// </summary>
    public static void Begin(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // The runtime would wait for a writer on a pipe, write the next recording through a link, and read a file whole.
            var kind = FileKinds.Of(path);
            string? unfit = kind is FileKind.Other ? "was not a file"
                : kind is FileKind.Regular && new FileInfo(path).Length > MostBytes ? "is larger than a recording of the start can be"
                : null;
            if (unfit is not null)
            {
                File.Delete(path);
                Log.Warning($"{path} {unfit}, and is deleted");
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return;
        }

        // The runtime takes some milliseconds to start the recording, which the window need not wait for.
        ProfileOptimization.SetProfileRoot(folder);
        _recording = Task.Run(() => ProfileOptimization.StartProfile(FileName));
    }

    /// <summary>Writes what has been recorded, for the next start. Later calls, and a call without a recording, do nothing.</summary>
    public static void End()
    {
        _recording.Wait();
        ProfileOptimization.StartProfile(null);
    }
}
