namespace Velmar.Ixo;

/// <summary>The settings that all connections and HTTP delegates share.</summary>
public struct StartupOptions
{
    public static readonly StartupOptions Default = new()
    {
        rpc = new StartupRpcOptions
        {
            connectTimeoutTotal = 10000,
            connectTimeoutOnce = 3000,
            heartbeatInterval = 5000,
            heartbeatTimeout = 10000,
            httpTimeout = 15000,
            connectRetryMinInterval = 1000,
            maxSendOnce = 10,
            maxRecvOnce = 10,
        },
    };

    /// <summary>Writes the traffic and the state changes to the log.</summary>
    public bool debug;

    /// <summary>The game server's HTTP base address, for every delegate and connection that is given none of its own.</summary>
    public string? url;

    public StartupRpcOptions rpc;
}

/// <summary>Deadlines and budgets. All times are in milliseconds.</summary>
public struct StartupRpcOptions
{
    /// <summary>The first attempt of a phase asks for the protocol "kcp", unless the connect options name one.</summary>
    public bool useKcp;

    /// <summary>The limit on a whole phase of connecting or reconnecting.</summary>
    public int connectTimeoutTotal;

    /// <summary>The limit on one attempt.</summary>
    public int connectTimeoutOnce;

    public int heartbeatInterval;

    /// <summary>The silence after which a running connection is dropped and made again.</summary>
    public int heartbeatTimeout;

    /// <summary>The time-out of an HTTP request that gives none.</summary>
    public int httpTimeout;

    /// <summary>The least time between the starts of two attempts.</summary>
    public int connectRetryMinInterval;

    /// <summary>Frames written per connection update; 0 means 100.</summary>
    public int maxSendOnce;

    /// <summary>Messages delivered per connection update; 0 means 100.</summary>
    public int maxRecvOnce;

    /// <summary>Answers 0 for no network, and otherwise a number for its kind. Without a probe the answer is always 1.</summary>
    public Func<int>? networkState;
}
