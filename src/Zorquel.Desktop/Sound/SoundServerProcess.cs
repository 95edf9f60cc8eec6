using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Zorquel.Desktop;

/// <summary>
/// The process of the sound server that the sound library speaks to, where the system can tell: on Linux, the one that
/// listens on the server's local socket.
/// </summary>
internal static class SoundServerProcess
{
    private const int SocketLevel = 1;
    private const int PeerCredentials = 17;

    /// <summary>Null when there is no such server, or it cannot be told.</summary>
    public static int? Find()
    {
        if (!OperatingSystem.IsLinux() || SocketPath() is not { } path)
        {
            return null;
        }

        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            Span<byte> credentials = stackalloc byte[12];
            socket.GetRawSocketOption(SocketLevel, PeerCredentials, credentials);

            // A server in a namespace of its own has no number in ours.
            int id = MemoryMarshal.Read<int>(credentials);
            return id > 0 ? id : null;
        }
        catch (SocketException)
        {
            return null;
        }
    }

    /// <summary>False once it has ended, also while it waits to be reaped.</summary>
    public static bool IsRunning(int id)
    {
        try
        {
            string status = File.ReadAllText($"/proc/{id}/stat");
            return status[(status.LastIndexOf(')') + 2)..] is not ['Z' or 'X', ..];
        }
        catch (IOException)
        {
            return false;
        }
    }

    // Where the client library looks first: an address that it is given, else the user's own server.
    private static string? SocketPath()
    {
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 } addresses)
        {
            string first = addresses.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
            first = first.StartsWith('{') ? first[(first.IndexOf('}') + 1)..] : first;
            return first.StartsWith("unix:", StringComparison.Ordinal) ? first["unix:".Length..]
                : first.StartsWith('/') ? first
                : null;
        }

        return Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            ? Path.Combine(runtime, "pulse", "native")
            : null;
    }
}
