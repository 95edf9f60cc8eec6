using Velmar.Host;
using Velmar.Network;
using Velmar.Tav;

namespace Velmar.Ixo.Rpc;

// One attempt to connect: its address, its protocol and its handshake.
public sealed partial class MsgConnClient
{
    private const int HandshakeVersion = 3;
    private const byte HandshakeByte = 3;

    private static readonly TimeSpan HandshakePoll = TimeSpan.FromMilliseconds(10);

    // Connection ids rise across all clients of the process, so a server can tell a late attempt from the newest.
    private static long lastConnId = TimeUtil.LoaclTime;

    private readonly EventPreconnectArgs ePreconnect = new();
    private ConnParam connParam;
    private string url = "";

    // The protocol that was asked for, as the log shows it.
    private string use = MsgConnFactory.WebSocket;

    private void StartAttempt()
    {
        CleanConn();
        connParam.connId = lastConnId = Math.Max(TimeUtil.LoaclTime, lastConnId + 1);

        string address = BuildAddress();
        (ePreconnect.url, ePreconnect.use, ePreconnect.times) = (address, ChooseProtocol(), tryConnectTimes);
        Handlers.Raise(OnPreconnect, ePreconnect);

        // A handler may have destroyed this client, and then nobody would close the new connection.
        if (HasEnded)
        {
            return;
        }

        use = ePreconnect.use;
        conn = MsgConnFactory.Create(use) ?? MsgConnFactory.Create(ePreconnect.use = MsgConnFactory.WebSocket)!;
        Logger.Debug("use " + ePreconnect.use);
        AttemptAsync(conn, ePreconnect.url).Forget();
    }

    private string BuildAddress()
    {
        string address = $"{url}?p={Uri.EscapeDataString(TavUtils.O2J(connParam))}&e={connectOptions.encoding}";
        address += connParam.isRestore == 1 ? $"&ack={recQueue.seq}" : "";
        address += string.IsNullOrEmpty(connectOptions.sid2) ? "" : $"&sid2={connectOptions.sid2}";
        address += string.IsNullOrEmpty(connectOptions.lang) ? "" : $"&lang={connectOptions.lang}";
        address += connectOptions.connVer > 0 ? $"&cv={connectOptions.connVer}" : "";
        return address;
    }

    private string ChooseProtocol() =>
        tryConnectTimes > 1 ? MsgConnFactory.WebSocket
        : !string.IsNullOrEmpty(connectOptions.protocol) ? connectOptions.protocol
        : Ixo.options.rpc.useKcp ? "kcp"
        : MsgConnFactory.WebSocket;

    /// <summary>Leaves its outcome for the next update, unless the attempt was abandoned meanwhile.</summary>
    private async Task AttemptAsync(IMsgConn attempt, string address)
    {
        Exception? outcome = null;
        try
        {
            await attempt.ConnectAsync(address);
            if (connectOptions.connVer >= HandshakeVersion && attempt == conn)
            {
                await ShakeHandsAsync(attempt);
            }
        }
        catch (Exception failure)
        {
            outcome = failure;
        }

        if (attempt == conn)
        {
            innerConnTask = new ConnResult(outcome);
        }
    }

    private async Task ShakeHandsAsync(IMsgConn attempt)
    {
        attempt.WriteMsg(HEARTBEAT_DATA);
        while (attempt == conn)
        {
            switch (attempt.ReadMsg())
            {
                case null:
                    // In real time, as the deadlines are: a paused game must not let the handshake time out.
                    await MainThread.UnscaledDelay(HandshakePoll);
                    break;
                case [HandshakeByte]:
                    return;
                default:
                    throw new InvalidDataException("handshake error");
            }
        }
    }

    /// <summary>Goes into the address as JSON, with its members in this order.</summary>
    private record struct ConnParam(string? roleToken, long sessId, long connId, int isRestore);
}
