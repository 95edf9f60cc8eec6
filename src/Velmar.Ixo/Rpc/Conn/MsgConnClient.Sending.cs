using Velmar.Tav;

namespace Velmar.Ixo.Rpc;

// Requests: from the caller to a frame, and from the send queue to the connection.
public sealed partial class MsgConnClient
{
    // The awaited requests that have no outcome yet, oldest first.
    private readonly List<SendItem> asyncList = [];
    private SndQueue sndQueue = new();
    private bool sending;

    /// <summary>
    /// Sends a request, now or once a connection runs. An answer goes only to the handlers. Offline, the request is dropped.
    /// </summary>
    public void Send(SendMsg sendMsg)
    {
        SendInternal(sendMsg, tcs: null);
        UpdateSend();
    }

    /// <summary>
    /// Sends a request, now or once a connection runs, and yields its answer. The task never fails, and has no time-out: a
    /// request without an answer yields <see cref="ErrorCode.SKIP"/> once a later one is answered, or
    /// <see cref="ErrorCode.CANCELED"/> ("offline" or "canceled") once the session ends, and waits until then.
    /// </summary>
    public Task<ReceiveMsg> SendAsync(SendMsg sendMsg)
    {
        var answer = new TaskCompletionSource<ReceiveMsg>();
        SendInternal(sendMsg, answer);
        UpdateSend();
        return answer.Task;
    }

    private void SendInternal(SendMsg sendMsg, TaskCompletionSource<ReceiveMsg>? tcs)
    {
        if (HasEnded)
        {
            tcs?.SetResult(ReceiveMsg.Offline());
            return;
        }

        // The number counts as used only once the frame is queued: a request that cannot be encoded must leave no gap.
        var item = new SendItem
        {
            sendMsg = sendMsg,
            body = TavUtils.O2D(sendMsg.data),
            ack = GetAndUseAck(),
            seq = sndQueue.NextSeq,
            time = TimeUtil.LoaclTime,
            tcs = tcs,
        };
        // The line holds the data one level deeper than the frame does, so it may fail where the frame does not. The
        // acknowledgement is taken already: a failing line must not fail the request.
        if (Ixo.options.debug)
        {
            Handlers.Raise(LogRequest, item);
        }

        sndQueue.Enqueue(EncodeSendItem(item));
        if (tcs is not null)
        {
            asyncList.Add(item);
        }
    }

    private void LogRequest(SendItem item)
    {
        var shown = new ReqLogInfo(item.sendMsg.cmd, item.sendMsg.c, item.sendMsg.hint, item.seq, item.sendMsg.data);
        Logger.Debug($">>>>{SidInfo} {use} send: {Logger.ToLogString(shown)}", Logger.Sent);
    }

    private byte[] EncodeSendItem(SendItem item) => enc.Encrypt(item.ToDocument());

    // Requests made before Connect were encoded without knowing the encoding that the server will be told.
    private void UseEncoder(IEncryptor encoder)
    {
        sndQueue.Convert(frame => encoder.Encrypt(enc.Decrypt(frame)));
        enc = encoder;
    }

    private void UpdateSend()
    {
        if (sending)
        {
            return;
        }

        sending = true;
        try
        {
            for (int budget = BudgetOf(Ixo.options.rpc.maxSendOnce); budget > 0 && CarriesTraffic && sndQueue.Length > 0; budget--)
            {
                DoSend(sndQueue.TakeNext());
            }
        }
        finally
        {
            sending = false;
        }
    }

    private void DoSend(byte[] bytes)
    {
        try
        {
            conn?.WriteMsg(bytes);
        }
        catch (Exception failure)
        {
            // Given up at once: during a change of state the reconnection waits until the change is done, and until
            // then nothing more may be written to a connection that is broken.
            CleanConn();
            ReconnectAfter(failure);
        }
    }

    private readonly record struct ReqLogInfo(string? cmd, long c, string? hint, int seq, object? data);
}
