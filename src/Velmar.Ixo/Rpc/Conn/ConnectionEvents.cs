namespace Velmar.Ixo.Rpc;

/// <summary>Why a connection ended for good.</summary>
public struct CloseReason(int code, string? error)
{
    public int code = code;
    public string? error = error;
}

/// <summary>The attempt that succeeded. A connection reuses one instance for all its events.</summary>
public class EventConnectedArgs
{
    /// <summary>The address with its query, which holds the role token.</summary>
    public string url = "";

    /// <summary>The protocol's name.</summary>
    public string use = "";
}

/// <summary>The attempt that is about to start. A handler may change its address and its protocol.</summary>
public sealed class EventPreconnectArgs : EventConnectedArgs
{
    /// <summary>The attempt's number within its phase, from 1.</summary>
    public int times;
}
