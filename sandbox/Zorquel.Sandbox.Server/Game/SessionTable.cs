using Velmar.Ixo.Rpc;

namespace Zorquel.Sandbox.Server.Game;

/// <summary>The sessions that the server knows. A session is found only with the token that it was started with.</summary>
internal sealed class SessionTable(GameServer server)
{
    private readonly Dictionary<(string? Token, long Id), Session> _sessions = [];
    private readonly Lock _lock = new();

    /// <summary>The link's session, restored or new. When there is none for it, the link is told that its session is over.</summary>
    public Session? Join(Link link)
    {
        var query = link.Query;
        lock (_lock)
        {
            if (query.IsRestore == 0)
            {
                // An earlier attempt that the client gave up may have made it already.
                _sessions.TryAdd((query.RoleToken, query.SessId), new Session(server));
            }

            if (_sessions.TryGetValue((query.RoleToken, query.SessId), out var session) && session.Attach(link))
            {
                return session;
            }
        }

        // The client is left to close: it would not read this message if the end of the socket came along with it.
        link.Send(new GameMessage(SysCmd.Fatal, Code: ErrorCode.NEED_AUTH, Error: "unknown session").ToDocument(server.Now));
        return null;
    }

    /// <summary>Forgets the sessions that were abandoned, and pushes to the others.</summary>
    public void Tick()
    {
        lock (_lock)
        {
            foreach (var (key, session) in _sessions)
            {
                if (session.IsAbandoned)
                {
                    _sessions.Remove(key);
                }
                else
                {
                    session.Tick();
                }
            }
        }
    }
}
