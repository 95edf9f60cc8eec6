using Velmar.Host;

namespace Velmar.Ixo.Rpc;

// A running connection: heartbeats, the silence limit and changes of network.
public sealed partial class MsgConnClient
{
    private const int GreetingVersion = 2;
    private const int DefaultBudget = 100;

    // Shared by all clients: it is 0 until one of them connects with a handshake, and the handshake's byte from then on.
    private static readonly byte[] HEARTBEAT_DATA = [0];

    private readonly EventConnectedArgs eConnected = new();
    private int lastNetworkState;

    // On the local clock, so a program that was paused sends a heartbeat as soon as it wakes.
    private long nextHeartbeatTime;

    // On the frame clock, so that pause does not count as the server's silence.
    private long connectionTimeout;

    private bool CarriesTraffic => Connected && sm.nextState is null && conn is not null;

    private static int BudgetOf(int option) => option == 0 ? DefaultBudget : option;

    private void OnRunningEnter()
    {
        LogState("OnRunningEnter");
        sndQueue.Rewind();
        if (connectOptions.connVer == GreetingVersion)
        {
            DoSend(HEARTBEAT_DATA);
        }

        ScheduleHeartbeat();
        RestartSilenceLimit();
        lastNetworkState = networkState();

        (eConnected.use, eConnected.url) = (ePreconnect.use, ePreconnect.url);
        Handlers.Raise(OnConnected, eConnected);
        SettleConnects(true);
    }

    private void OnRunningUpdate()
    {
        if (HasPassed(connectionTimeout))
        {
            ChangeStateOnError(new CloseReason(ErrorCode.TIMEOUT, "connection timeout"));
            return;
        }

        int network = networkState();
        bool changed = network != lastNetworkState;
        lastNetworkState = network;
        if (network > 0)
        {
            if (changed)
            {
                Interrupt();
                return;
            }

            if (nextHeartbeatTime < TimeUtil.LoaclTime)
            {
                SendHeartbeat();
            }

            UpdateSend();
        }

        try
        {
            UpdateReceive();
        }
        catch (Exception failure)
        {
            ReconnectAfter(failure);
        }
    }

    /// <summary>
    /// Sends one byte, or an acknowledgement frame when there is something to acknowledge. Neither is ever sent again.
    /// </summary>
    private void SendHeartbeat()
    {
        ScheduleHeartbeat();
        int taken = GetAndUseAck();
        LogState($"sendHeartbeat {taken}");
        DoSend(taken == 0
            ? HEARTBEAT_DATA
            : EncodeSendItem(new SendItem { sendMsg = new SendMsg { cmd = SysCmd.Ack }, ack = taken, time = TimeUtil.LoaclTime }));
    }

    private void ScheduleHeartbeat() => nextHeartbeatTime = TimeUtil.LoaclTime + Ixo.options.rpc.heartbeatInterval;

    private void RestartSilenceLimit() => connectionTimeout = frameTimer.Now + Ixo.options.rpc.heartbeatTimeout;

    private void ReconnectAfter(Exception failure)
    {
        Logger.Error(failure);
        ChangeStateOnError(new CloseReason(ErrorCode.UNKNOWN, FailureText.Message(failure)));
    }
}
