using System.Runtime.InteropServices;

namespace Zorquel.Testing;

/// <summary>Named pipes, which block whoever opens one until another opens its other end.</summary>
public static class NamedPipe
{
    public static void Make(string path)
    {
        if (MakeFifo(path, Convert.ToUInt32("644", 8)) != 0)
        {
            throw new IOException($"No pipe could be made at {path}: error {Marshal.GetLastPInvokeError()}.");
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
