/*
 * Drives a connecting or reconnecting phase by polling. Entering a phase sets its total deadline
 * and makes a first attempt due; the update then starts attempts one at a time. Each runs
 * asynchronously and leaves its outcome in innerConnTask, which the next update reads: success
 * switches to Running, failure makes another attempt due, and passing the total deadline ends the
 * session.
 */
using Velmar.Host;

namespace Velmar.Ixo.Rpc;

// A phase of connecting or reconnecting: when attempts start, and when to give up. Its times are on the frame clock.
public sealed partial class MsgConnClient
{
    private const long Never = -1;
    private const long AtOnce = 1;
    private const long PauseAfterTimeout = 100;

    private long tryConnectTimeoutTotal = Never;
    private long tryConnectTimeoutOnce = Never;
    private long nextTryConnectTime = Never;
    private long nextTryConnectTimeMin;
    private int tryConnectTimes;
    private ConnResult? innerConnTask;

    /// <summary>
    /// An unset time never passes, while AtOnce passes as soon as the clock reads above 1.
    /// </summary>
    private bool HasPassed(long time) => time != Never && time < frameTimer.Now;

    private void OnConnectingEnter()
    {
        LogState("OnConnectingEnter");
        nextTryConnectTimeMin = 0;
        BeginPhase(restore: false);
    }

    // The earliest start is kept, so a server that accepts and drops at once is not hammered.
    private void OnReconnectingEnter()
    {
        Logger.Debug("~~~~~~~~~OnReconnectingEnter");
        BeginPhase(restore: true);
    }

    /// <summary>
    /// A success left here would send the next phase straight to Running without a connection.
    /// </summary>
    private void OnConnectingExit() => innerConnTask = null;

    private void BeginPhase(bool restore)
    {
        CleanConn();
        connParam.isRestore = restore ? 1 : 0;
        tryConnectTimes = 0;
        nextTryConnectTime = AtOnce;
        tryConnectTimeoutTotal = frameTimer.Now + Ixo.options.rpc.connectTimeoutTotal;
        tryConnectTimeoutOnce = Never;
    }

    private void OnConnectingUpdate()
    {
        switch (innerConnTask)
        {
            case { e: null }:
                sm.ChangeState(State.Running);
                return;
            case { e: var failure }:
                Logger.Error($"Cannot connect to {LoggedAddress.Of(ePreconnect.url)}: {FailureText.Message(failure)}");
                // The minimum interval still applies: at 1000, an attempt started at 5000 that
                // fails at 5200 is followed by one after 6000.
                nextTryConnectTime = AtOnce;
                innerConnTask = null;
                break;
        }

        if (HasPassed(tryConnectTimeoutTotal))
        {
            tryConnectTimeoutTotal = Never;
            End(new CloseReason(ErrorCode.TIMEOUT, "connect timeout"));
            return;
        }

        // Without a network no attempt starts or times out, but the total deadline above keeps
        // running.
        if (networkState() == 0)
        {
            return;
        }

        if (HasPassed(tryConnectTimeoutOnce))
        {
            tryConnectTimeoutOnce = Never;
            // Clearing conn also makes the abandoned attempt discard its late outcome.
            CleanConn();
            nextTryConnectTime = frameTimer.Now + PauseAfterTimeout;
        }

        if (HasPassed(nextTryConnectTime) && HasPassed(nextTryConnectTimeMin))
        {
            // Counted before the start, because StartAttempt picks the protocol by this number.
            tryConnectTimes++;
            nextTryConnectTime = Never;
            nextTryConnectTimeMin = frameTimer.Now + Ixo.options.rpc.connectRetryMinInterval;
            tryConnectTimeoutOnce = frameTimer.Now + Ixo.options.rpc.connectTimeoutOnce;
            StartAttempt();
        }
    }

    /// <summary>How an attempt ended: with a failure, or with none.</summary>
    private readonly record struct ConnResult(Exception? e);
}
