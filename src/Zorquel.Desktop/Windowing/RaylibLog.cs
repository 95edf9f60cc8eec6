using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>Brings Raylib's warnings into our log, and drops its chatter.</summary>
internal static unsafe class RaylibLog
{
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* arguments)
    {
        // The speaker says in lines of its own when the sound device goes and comes back, which it tries every few seconds.
        string text = Logging.GetLogMessage((nint)format, (nint)arguments);
        if (!text.StartsWith("AUDIO: ", StringComparison.Ordinal) && !text.StartsWith("STREAM: ", StringComparison.Ordinal))
        {
            Log.Warning(text);
        }
    }
}
