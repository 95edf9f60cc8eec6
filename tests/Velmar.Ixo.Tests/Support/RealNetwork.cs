namespace Velmar.Ixo.Tests.Support;

internal static class RealNetwork
{
    private const int Day = 24 * 60 * 60 * 1000;

    /// <summary>
    /// Puts the deadlines out of reach, since the virtual clock runs on while a loaded machine serves a real socket.
    /// </summary>
    public static void SuspendDeadlines()
    {
        ref var rpc = ref Ixo.options.rpc;
        rpc.connectTimeoutTotal = rpc.connectTimeoutOnce = rpc.heartbeatTimeout = Day;
        rpc.connectRetryMinInterval = 0;
    }
}
