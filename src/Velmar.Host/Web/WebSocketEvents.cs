using System.Collections.Concurrent;

namespace Velmar.Host;

/// <summary>Raises the events of all WebSocket clients, in the order in which they happened.</summary>
internal sealed class WebSocketEvents : Component
{
    private static readonly ConcurrentQueue<Action> Waiting = new();

    private static WebSocketEvents? _instance;

    public static void Mount()
    {
        if (_instance is not { IsAlive: true, IsDoomed: false })
        {
            _instance = new SceneObject(nameof(WebSocketEvents)) { Persistent = true }.AddComponent<WebSocketEvents>();
        }
    }

    /// <summary>Any thread may call this.</summary>
    public static void Post(Action raise) => Waiting.Enqueue(raise);

    protected override void OnFrame()
    {
        // Counted first, so that a peer who never stops sending cannot hold up the frame.
        for (int count = Waiting.Count; count > 0 && Waiting.TryDequeue(out var raise); count--)
        {
            Guarded.Run(raise);
        }
    }
}
