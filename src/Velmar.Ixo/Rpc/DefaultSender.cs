/*
 * Passes each call straight to a delegate, whose task it returns unchanged.
 */
namespace Velmar.Ixo.Rpc;

/// <summary>A sender over one HTTP delegate and one socket delegate.</summary>
public class DefaultSender(HttpDelegate http, MsgConnDelegate conn) : ISender
{
    /// <summary>
    /// Methods read this field, not the constructor parameter, so reassigning it redirects later
    /// calls.
    /// </summary>
    public HttpDelegate http = http;
    public MsgConnDelegate conn = conn;

    public virtual Task<bool> Connect(ConnectOptions options) => conn.Connect(options);

    public virtual void Send(SendMsg sendMsg) => conn.Send(sendMsg);

    public virtual Task<ReceiveMsg> SendAsync(SendMsg sendMsg) => conn.SendAsync(sendMsg);

    /// <summary>
    /// Unlike that of SendAsync, this task fails when the HTTP request throws.
    /// </summary>
    public virtual Task<ReceiveMsg> SendHttpAsync(SendMsg sendMsg) => http.SendAsync(sendMsg);
}
