namespace Velmar.Host;

/// <summary>Raises the events of all WebSocket clients, in the order in which they happened.</summary>
internal sealed class WebSocketEvents : Component
{
    private static readonly CallList<Action> Waiting = new(shared: true);

    private static WebSocketEvents? _instance;

    public static void Mount()
    {
        if (_instance is not { IsAlive: true, IsDoomed: false })
        {
            _instance = new SceneObject(nameof(WebSocketEvents)) { Persistent = true }.AddComponent<WebSocketEvents>();
        }
    }

    /// <summary>Any thread may call this.</summary>
    public static void Post(Action raise) => Waiting.Add(raise);

    // Those that were there when the drain began, so that a peer who never stops sending cannot hold up the frame.
    protected override void OnFrame() => Waiting.Drain(static raise => raise());
}
