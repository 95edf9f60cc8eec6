using System.Runtime.InteropServices;

namespace Zorquel.Desktop;

/// <summary>
/// Without a sound card, Linux's sound library prints some fifty lines to standard error. Raylib's one warning is enough.
/// </summary>
internal static unsafe class AlsaLog
{
    /// <summary>Holds for the calling thread.</summary>
    public static void Mute()
    {
        if (OperatingSystem.IsLinux()
            && NativeLibrary.TryLoad("libasound.so.2", out nint library)
            && NativeLibrary.TryGetExport(library, "snd_lib_error_set_local", out nint setHandler))
        {
            ((delegate* unmanaged<delegate* unmanaged<void>, void>)setHandler)(&Ignore);
        }
    }

    [UnmanagedCallersOnly]
    private static void Ignore()
    {
    }
}
