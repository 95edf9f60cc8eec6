using System.Runtime;
using System.Security.Cryptography;
using Velmar.Host;

/// <summary>
/// The methods that the runtime compiles during the start, recorded in the data folder, so that the next start compiles them
/// on another core before they are called. The recording ends as the game's code takes over.
/// </summary>
internal static class StartProfile
{
    private const string FileName = "start.jitprofile";

    // The runtime trusts the recording, and one damaged on the disk can make it fail in every start that plays it. So a
    // recording is played only while it has the digest taken as a start that reached the game's code had written it.
    private const string SealName = FileName + ".md5";

    // A start records a few thousand methods in some tens of kilobytes.
    private const int MostBytes = 1 << 20;

    private static Task _recording = Task.CompletedTask;
    private static string? _folder;

    /// <summary>
    /// Plays back the last start's recording and records this one, once the data folder is taken. What stands in the
    /// recording's place and is no file of a likely size, or not the file that its digest was taken of, is deleted first;
    /// if that fails, nothing is played or recorded.
    /// </summary>
    public static void Begin(string folder) =>

        // Checking the recording and starting the runtime's take some milliseconds, which the window need not wait for.
        _recording = Task.Run(() =>
        {
            if (Clear(folder))
            {
                ProfileOptimization.SetProfileRoot(folder);
                ProfileOptimization.StartProfile(FileName);
                _folder = folder;
            }
        });

    /// <summary>Writes what has been recorded, for the next start. Later calls, and a call without a recording, do nothing.</summary>
    public static void End()
    {
        _recording.Wait();
        ProfileOptimization.StartProfile(null);
        if (Interlocked.Exchange(ref _folder, null) is not { } folder)
        {
            return;
        }

        try
        {
            // The runtime has written the recording whole by now.
            if (OwnFile.Read(Path.Combine(folder, FileName), MostBytes) is { } recording)
            {
                File.WriteAllBytes(Path.Combine(folder, SealName), MD5.HashData(recording));
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // The next start goes without.
        }
    }

    // False when what is in the way cannot be deleted.
    private static bool Clear(string folder)
    {
        string path = Path.Combine(folder, FileName);
        string seal = Path.Combine(folder, SealName);
        try
        {
            // The runtime would wait for a writer on a pipe, write the next recording through a link, and read a file whole.
            var kind = FileKinds.Of(path);
            byte[]? digest = FileKinds.Of(seal) is FileKind.Regular && new FileInfo(seal).Length == MD5.HashSizeInBytes
                ? File.ReadAllBytes(seal)
                : null;
            string? unfit = kind is FileKind.Other ? "was not a file"
                : kind is not FileKind.Regular ? null
                : new FileInfo(path).Length > MostBytes ? "is larger than a recording of the start can be"
                : digest is not null && !MD5.HashData(File.ReadAllBytes(path)).AsSpan().SequenceEqual(digest) ? "is damaged"
                : null;
            if (unfit is not null)
            {
                File.Delete(path);
                Log.Warning($"{path} {unfit}, and is deleted");
            }
            else if (kind is FileKind.Regular && digest is null)
            {
                // The last start ended before the game's code, perhaps as the runtime wrote the recording.
                File.Delete(path);
            }

            // Whatever ends this start, the runtime writes the recording again: only one that reaches the game's code seals it.
            File.Delete(seal);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        return true;
    }
}
