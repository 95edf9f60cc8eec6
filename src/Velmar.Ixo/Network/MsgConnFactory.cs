namespace Velmar.Network;

/// <summary>Makes message connections by protocol name. Only "ws" is built in.</summary>
public static class MsgConnFactory
{
    internal const string WebSocket = "ws";

    private static readonly Dictionary<string, Func<IMsgConn>> impls = new() { [WebSocket] = () => new WSMsgConn() };

    /// <summary>Replaces any earlier factory of that name.</summary>
    public static void Register(string name, Func<IMsgConn> factory) => impls[name] = factory;

    /// <summary>A new connection, or null when no factory has that name.</summary>
    public static IMsgConn? Create(string? name) => name is null ? null : impls.GetValueOrDefault(name)?.Invoke();
}
