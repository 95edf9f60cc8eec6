using Velmar.Host;

namespace Velmar.Ixo.Rpc;

// Messages: from a received frame to the handlers and to the request that awaits it.
public sealed partial class MsgConnClient
{
    private RecQueue recQueue = new();

    // The newest message number that the server has not been told of yet; 0 for none.
    private int ack;

    private static void LogBody(ReceiveMsg msg)
    {
        try
        {
            Logger.Error(msg.rawData.AsString);
        }
        catch (Exception)
        {
            // The body only explains the command, which holds without it.
        }
    }

    private int GetAndUseAck()
    {
        int taken = ack;
        ack = 0;
        return taken;
    }

    private void UpdateReceive()
    {
        int budget = BudgetOf(Ixo.options.rpc.maxRecvOnce);
        while (budget > 0 && CarriesTraffic && conn?.ReadMsg() is { } bytes)
        {
            if (ProcessResp(bytes) is { } msg)
            {
                DoReceive(msg);
                budget--;
            }
        }
    }

    /// <summary>The message to deliver; null for a heartbeat, a system command or a duplicate.</summary>
    private ReceiveMsg? ProcessResp(byte[] bytes)
    {
        RestartSilenceLimit();
        if (bytes.Length <= 1)
        {
            return null;
        }

        var msg = Encryptor.DecodeMsg(bytes, enc);
        msg.LowerCommand();
        if (msg.ack > 0)
        {
            sndQueue.Confirm(msg.ack);
        }

        // The server may let go of what it is told has arrived, so only a message that was taken in its turn is
        // acknowledged: a system command is no part of the sequence, whatever number it carries.
        bool accepted = msg.cmd is not (SysCmd.Ack or SysCmd.Error or SysCmd.Fatal) && recQueue.Enqueue(msg);
        if (accepted && msg.seq > 0)
        {
            ack = msg.seq;
        }

        ObeySystemCommand(msg);
        return accepted ? msg : null;
    }

    private void ObeySystemCommand(ReceiveMsg msg)
    {
        bool hasErrorText = !string.IsNullOrEmpty(msg.error);
        if (msg.cmd == SysCmd.Error)
        {
            if (hasErrorText)
            {
                LogBody(msg);
            }

            ChangeStateOnError(new CloseReason(msg.code, msg.error));
        }
        else if (msg.cmd == SysCmd.Fatal)
        {
            if (!hasErrorText)
            {
                LogBody(msg);
            }

            ChangeToError(new CloseReason(msg.code, msg.error));
        }
    }

    private void DoReceive(ReceiveMsg msg)
    {
        try
        {
            var request = FindPending(msg.resp);
            if (request is not null)
            {
                msg.rtt = TimeUtil.LoaclTime - request.time;
                msg.sendMsg = request.sendMsg;
            }

            if (Ixo.options.debug)
            {
                Logger.Debug(msg, $"<<<<{SidInfo} {use} recieve: ", Logger.Received);
            }

            // A handler may close this client, which cancels all that is pending: take the settled requests out first.
            var settled = request is null ? [] : TakePending(upTo: request.seq);
            Handlers.Raise(OnMsg, msg);
            foreach (var item in settled)
            {
                item.Complete(item == request ? msg : Skip(item));
            }

            if (msg.code < 0)
            {
                ChangeToError(new CloseReason(msg.code, msg.error));
            }
        }
        catch (Exception failure)
        {
            Logger.Error(failure);
            ChangeToError(new CloseReason(ErrorCode.UNKNOWN, FailureText.Message(failure)));
        }

        static ReceiveMsg Skip(SendItem overtaken)
        {
            Logger.Warning(overtaken.sendMsg.cmd + " has no response, use send instead");
            return new ReceiveMsg { code = ErrorCode.SKIP, error = "skip" };
        }
    }

    private SendItem? FindPending(int seq) =>
        asyncList.Find(item => item.seq >= seq) is { } found && found.seq == seq ? found : null;

    /// <summary>Takes the awaited requests up to that number out of the list. The caller must complete them.</summary>
    private SendItem[] TakePending(int upTo)
    {
        SendItem[] taken = [.. asyncList.TakeWhile(item => item.seq <= upTo)];
        asyncList.RemoveRange(0, taken.Length);
        return taken;
    }
}
