using System.Runtime.InteropServices;

namespace Velmar.Host;

/// <summary>What a path names, as the file system has it, without following a link.</summary>
public enum FileKind
{
    /// <summary>Nothing is there.</summary>
    None,

    /// <summary>A file of bytes.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>
    /// A link, a named pipe, a socket or a device: opening it may block for ever, read without end or lead elsewhere.
    /// </summary>
    Other,
}

/// <summary>Tells the kinds of file apart before anything is opened.</summary>
public static class FileKinds
{
    private const int TypeMask = 0xF000;
    private const int FolderType = 0x4000;
    private const int RegularType = 0x8000;
    private const int NoSuchEntry = 2;
    private const int NotAFolder = 20;

    /// <summary>What the path names. A path that cannot be looked at counts as <see cref="FileKind.Other"/>.</summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            var info = new FileInfo(path);
            return !info.Exists && !Directory.Exists(path) ? FileKind.None
                : info.Attributes.HasFlag(FileAttributes.ReparsePoint) ? FileKind.Other
                : info.Attributes.HasFlag(FileAttributes.Directory) ? FileKind.Folder
                : FileKind.Regular;
        }

        if (LStat(path, out var status) != 0)
        {
            return Marshal.GetLastPInvokeError() is NoSuchEntry or NotAFolder ? FileKind.None : FileKind.Other;
        }

        return (status.Mode & TypeMask) switch
        {
            RegularType => FileKind.Regular,
            FolderType => FileKind.Folder,
            _ => FileKind.Other,
        };
    }

    /// <summary>
    /// Deletes what is at the path unless it is a regular file or a folder, or nothing. True when something was deleted.
    /// </summary>
    /// <exception cref="IOException">It cannot be deleted.</exception>
    public static bool DeleteIfOther(string path)
    {
        if (Of(path) != FileKind.Other)
        {
            return false;
        }

        File.Delete(path);
        return true;
    }

    // The runtime's own portable view of lstat, whose layout is the same on every system it runs on.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out Status status);

    [StructLayout(LayoutKind.Sequential)]
    private struct Status
    {
        public int Flags;
        public int Mode;

        // The rest of the runtime's record: owners, size, times, device and inode, and room to spare.
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 32)]
        public long[] Rest;
    }
}
