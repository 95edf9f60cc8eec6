using Velmar.Host;

namespace Velmar.Network;

/// <summary>
/// A message connection over a WebSocket. Once it has ended, messages that were not read yet are not handed out. The
/// messages that wait to be read are bounded, and while they are many the server is slowed down.
/// </summary>
public class WSMsgConn : IMsgConn
{
    private WebSocketClient? ws;
    private bool opened;
    private Exception? ex;

    public virtual Task ConnectAsync(string url)
    {
        var opening = new TaskCompletionSource();
        ws = new WebSocketClient(url);
        ws.Opened += Open;
        ws.Failed += End;
        ws.Closed += End;
        ws.Connect();
        return opening.Task;

        void Open()
        {
            opened = true;
            opening.TrySetResult();
        }

        void End(string reason)
        {
            ex = new IOException(reason);
            opening.TrySetException(ex);
        }
    }

    public virtual void WriteMsg(byte[] bytes)
    {
        ThrowIfEnded();
        (ws ?? throw new InvalidOperationException("The connection was never opened.")).Send(bytes);
    }

    public virtual byte[]? ReadMsg()
    {
        ThrowIfEnded();
        return opened ? ws!.Take() : null;
    }

    public virtual void Close() => ws?.Close();

    private void ThrowIfEnded()
    {
        if (ex is not null)
        {
            throw ex;
        }
    }
}
