using Velmar.Ixo.Data;

namespace Velmar.Ixo.Rpc;

/// <summary>Hands received messages to the game code: by command name, to catch-all handlers, and into the sync root.</summary>
public class DelegateBase : EventEmitter
{
    public SyncData syncData = SyncData.Default;

    /// <summary>Raised for every message, after the listeners of its command.</summary>
    public event Action<ReceiveMsg>? OnMsg;

    /// <summary>Listens to the command that is named like <typeparamref name="T"/>: <c>LoginResp</c> hears "loginresp".</summary>
    public EventListener On<T>(Action<ReceiveMsg<T>> callback) => Listen(callback, once: false);

    /// <summary>As <see cref="On{T}"/>, for the next such message only.</summary>
    public EventListener Once<T>(Action<ReceiveMsg<T>> callback) => Listen(callback, once: true);

    /// <summary>
    /// Sets the server clock, merges the body into the sync root, then calls the listeners and the handlers. A failure of
    /// the merge reaches the caller. One of a listener or handler is logged, and the others still get the message.
    /// </summary>
    public void DoReceiveMsg(ReceiveMsg msg)
    {
        TimeUtil.ServerTime = msg.time;

        if (syncData.root is { } root && (syncData.syncAllCmd || (msg.cmd is not null && syncData.syncCmds.Contains(msg.cmd))))
        {
            msg.MergeInto(root);
        }

        if (msg.cmd is not null)
        {
            Emit(msg.cmd, msg);
        }

        Handlers.Raise(OnMsg, msg);
    }

    private EventListener Listen<T>(Action<ReceiveMsg<T>> callback, bool once) =>
        On(typeof(T).Name.ToLowerInvariant(), args => callback(new ReceiveMsg<T>((args.data as ReceiveMsg)!)), once);
}
