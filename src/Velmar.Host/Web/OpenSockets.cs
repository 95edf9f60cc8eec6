using System.Collections.Concurrent;

namespace Velmar.Host;

/// <summary>
/// Closes the WebSockets that are left when the process exits, so that what was sent on them last still arrives.
/// </summary>
internal static class OpenSockets
{
    private static readonly ConcurrentDictionary<WebSocketTransfer, Task> Running = new();

    static OpenSockets() => AppDomain.CurrentDomain.ProcessExit += (_, _) => CloseAll();

    /// <summary>Keeps the transfer until the task that carries it has ended.</summary>
    public static void Add(WebSocketTransfer transfer, Task running)
    {
        Running[transfer] = running;
        running.ContinueWith(ended => Running.TryRemove(transfer, out _), TaskScheduler.Default);
    }

    private static void CloseAll()
    {
        foreach (var transfer in Running.Keys)
        {
            transfer.Close();
        }

        Task.WaitAll([.. Running.Values], WebSocketTransfer.Farewell);
    }
}
