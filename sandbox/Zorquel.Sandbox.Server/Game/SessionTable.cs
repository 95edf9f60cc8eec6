using Velmar.Ixo.Rpc;

namespace Zorquel.Sandbox.Server.Game;

/// <summary>The sessions that the server knows. A session is found only with the token that it was started with.</summary>
internal sealed class SessionTable(GameServer server)
{
    private readonly Dictionary<(string? Token, long Id), Session> _sessions = [];
    private readonly Lock _lock = new();

    /// <summary>
    /// The link's session, restored or new. When there is none for it, the link is told that its session is over.
    /// </summary>
    public Session? Join(Link link)
    {
        var query = link.Query;
        var key = (query.RoleToken, query.SessId);
        lock (_lock)
        {
            var session = _sessions.GetValueOrDefault(key);

            // An attempt that the client gave up may arrive after its successor, and must not take the session from it.
            bool overtaken = query.ConnId < session?.ConnId;
            if (!overtaken && query.IsRestore == 0)
            {
                session = _sessions[key] = new Session(server);
            }

            if (!overtaken && session is not null && session.Attach(link))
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
