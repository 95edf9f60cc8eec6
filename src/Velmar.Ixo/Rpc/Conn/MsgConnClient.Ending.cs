namespace Velmar.Ixo.Rpc;

// Losing a connection, and ending the session.
public sealed partial class MsgConnClient
{
    /// <summary>Gives up this connection and makes another. The reason goes only to the log.</summary>
    private void ChangeStateOnError(CloseReason reason)
    {
        Logger.Error(reason.error);
        if (!HasEnded)
        {
            sm.ChangeState(State.Reconnecting);
        }
    }

    private void ChangeToError(CloseReason reason)
    {
        Logger.Error(reason.error);
        End(reason);
    }

    private void End(CloseReason reason)
    {
        if (!HasEnded)
        {
            closeReason = reason;
            sm.ChangeState(State.Error);
        }
    }

    private void OnErrorEnter()
    {
        LogState("OnErrorEnter");
        CleanData();
        if (closeReason is { } reason)
        {
            FireOnClose(reason);
        }
    }

    private void Reset()
    {
        CleanData();
        FireOnClose(new CloseReason(ErrorCode.UNKNOWN, "reset"));
        sm.ChangeState(State.Idle);
    }

    /// <summary>Forgets the session, then settles every task that waited on it.</summary>
    private void CleanData()
    {
        CleanConn();
        sndQueue = new SndQueue();
        recQueue = new RecQueue();
        connParam = new ConnParam { roleToken = "", sessId = (TimeUtil.LoaclTime * 100) + Random.Shared.Next(100) };
        ack = 0;

        var canceled = TakePending(upTo: int.MaxValue);
        SettleConnects(false);
        foreach (var item in canceled)
        {
            item.Complete(new ReceiveMsg { code = ErrorCode.CANCELED, error = "canceled" });
        }
    }

    private void CleanConn()
    {
        var closing = conn;
        conn = null;
        try
        {
            closing?.Close();
        }
        catch (Exception)
        {
            // The connection is given up either way.
        }
    }

    private void FireOnClose(CloseReason reason)
    {
        var handlers = OnClose;
        (OnClose, OnMsg, OnPreconnect, OnConnected) = (null, null, null, null);
        closeReason = null;
        Handlers.Raise(handlers, reason);
    }
}
