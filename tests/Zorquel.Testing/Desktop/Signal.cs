using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zorquel.Testing;

public enum Signal
{
    /// <summary>What a closed terminal sends.</summary>
    HangUp = 1,

    /// <summary>What Ctrl+C sends.</summary>
    Interrupt = 2,
    Kill = 9,
    Terminate = 15,

    /// <summary>Holds a process still, as a debugger does, until it is sent <see cref="Continue"/>.</summary>
    Stop = 19,
    Continue = 18,
}

internal static class ProcessSignals
{
    public static void Send(this Process process, Signal signal)
    {
        if (!process.HasExited)
        {
            Kill(process.Id, signal);
        }
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern void Kill(int id, Signal signal);
}
