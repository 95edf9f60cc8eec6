using System.ComponentModel;
using System.Diagnostics;
using Velmar.Host;

namespace Zorquel.Desktop;

internal static class SystemBrowser
{
    /// <summary>Hands the address to the system's opener as one argument, so that no shell ever reads it.</summary>
    public static void Open(Uri address)
    {
        var opener =
            OperatingSystem.IsWindows() ? new ProcessStartInfo("rundll32.exe", ["url.dll,FileProtocolHandler", address.AbsoluteUri])
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open", [address.AbsoluteUri]);
        try
        {
            Process.Start(opener)?.Dispose();
        }
        catch (Win32Exception failure)
        {
            Log.Error($"The link could not be opened with {opener.FileName}: {new Win32Exception(failure.NativeErrorCode).Message}");
        }
    }
}
