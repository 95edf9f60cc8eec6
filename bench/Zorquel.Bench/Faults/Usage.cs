using System.Diagnostics;
using Zorquel.Testing;

namespace Zorquel.Bench.Faults;

/// <summary>What a running program holds at one moment. Memory is in MiB.</summary>
internal sealed record Usage(int Sockets, int OpenFiles, long Textures, double LiveObjects, double WorkingSet)
{
    private const string Gauge = "Zorquel.Bench.Gauge";
    private const double Mebibyte = 1024 * 1024;

    /// <summary>The startup hook that a program must have been started with to be measured.</summary>
    public static string Hook => Path.Combine(RunningProgram.OutputOf(Gauge), Gauge + ".dll");

    public static Usage Of(RunningProgram program)
    {
        // Counted first: the gauge collects garbage, which would close a socket that was merely dropped.
        var files = new DirectoryInfo($"/proc/{program.ProcessId}/fd").GetFileSystemInfos();
        int sockets = files.Count(file => file.LinkTarget?.StartsWith("socket:", StringComparison.Ordinal) == true);

        program.Window.PressKey("Return");
        long textures = program.WaitForNumber("Textures: ");
        long liveBytes = program.WaitForNumber("Live bytes: ");
        using var process = Process.GetProcessById(program.ProcessId);
        return new Usage(sockets, files.Length, textures, liveBytes / Mebibyte, process.WorkingSet64 / Mebibyte);
    }
}
