using Velmar.Ixo.Rpc;
using Velmar.Tav;

namespace Zorquel.Sandbox.Server.Game;

/// <summary>One client's sequence of requests and messages, which outlives its connections. Any thread may call it.</summary>
internal sealed class Session(GameServer server)
{
    private const int UnknownCommand = 404;
    private const int HandlerFailed = 500;
    private const long LingerMilliseconds = 60_000;

    private readonly Lock _lock = new();
    private readonly Queue<TavDocument> _unconfirmed = new();
    private Link? _link;
    private long _detachedAt;
    private int _lastRequest;
    private int _lastMessage;
    private int _ticks;

    /// <summary>The id of the newest connection that the session has had.</summary>
    public long ConnId { get; private set; }

    /// <summary>Without a connection for so long that no client is still trying.</summary>
    public bool IsAbandoned
    {
        get
        {
            lock (_lock)
            {
                return _link is null && server.Now - _detachedAt > LingerMilliseconds;
            }
        }
    }

    private int LastConfirmed => _lastMessage - _unconfirmed.Count;

    /// <summary>
    /// Makes the link the session's only one, and sends it everything after the client's last accepted message. False when
    /// the session cannot go on from that message.
    /// </summary>
    public bool Attach(Link link)
    {
        lock (_lock)
        {
            var query = link.Query;
            if (query.Ack < LastConfirmed || query.Ack > _lastMessage)
            {
                return false;
            }

            _link?.Abort();
            (_link, ConnId) = (link, query.ConnId);
            Confirm(query.Ack);
            foreach (var message in _unconfirmed)
            {
                link.Send(message);
            }

            return true;
        }
    }

    public void Detach(Link link)
    {
        lock (_lock)
        {
            if (_link == link)
            {
                (_link, _detachedAt) = (null, server.Now);
            }
        }
    }

    public void Tick()
    {
        lock (_lock)
        {
            SendNumbered(new GameMessage(GameServer.TickCommand, new TavDocument { ["count"] = ++_ticks }), answers: 0);
        }
    }

    /// <summary>Takes one client frame; null stands for one that could not be decoded.</summary>
    public void Receive(Link link, TavDocument? frame)
    {
        lock (_lock)
        {
            if (_link != link)
            {
                return;
            }

            // Fatal, since a reconnection would only bring the same frame again.
            if (frame is null)
            {
                SendUnnumbered(new GameMessage(SysCmd.Fatal, Code: ErrorCode.UNKNOWN, Error: "undecodable frame"));
                return;
            }

            Confirm(frame.GetInt("ack"));
            int seq = frame.GetInt("seq");
            if (seq > _lastRequest + 1)
            {
                SendUnnumbered(new GameMessage(SysCmd.Error, Code: ErrorCode.UNKNOWN, Error: "requests are missing"));
                return;
            }

            var messages = seq > _lastRequest ? Serve(frame, link.Query.RoleToken ?? "") : [];
            _lastRequest = Math.Max(_lastRequest, seq);
            for (int i = 0; i < messages.Length; i++)
            {
                SendNumbered(messages[i], answers: i == 0 ? seq : 0);
            }

            // Heartbeats, duplicates and requests without an answer: the client must hear something, or it takes us for gone.
            if (messages is [])
            {
                SendUnnumbered(new GameMessage(SysCmd.Ack));
            }
        }
    }

    private GameMessage[] Serve(TavDocument frame, string token)
    {
        string command = frame.GetString("cmd") ?? "";
        try
        {
            var data = frame.GetBinary("body") is { } body ? TavUtils.D2T(body) : TavNull.Null;
            return server.HandlerOf(command)?.Invoke(new GameRequest(command, data, token, frame.GetString("hint") ?? ""))
                ?? [new GameMessage(command, Code: UnknownCommand, Error: "unknown command")];
        }
        catch (Exception failure)
        {
            return [new GameMessage(command, Code: HandlerFailed, Error: failure.Message)];
        }
    }

    private void Confirm(int ack)
    {
        while (LastConfirmed < ack && _unconfirmed.Count > 0)
        {
            _unconfirmed.Dequeue();
        }
    }

    private void SendNumbered(GameMessage message, int answers)
    {
        var document = Stamp(message);
        (document["seq"], document["resp"]) = (++_lastMessage, answers);
        _unconfirmed.Enqueue(document);
        _link?.Send(document);
    }

    private void SendUnnumbered(GameMessage message) => _link?.Send(Stamp(message));

    private TavDocument Stamp(GameMessage message)
    {
        var document = message.ToDocument(server.Now);
        document["ack"] = _lastRequest;
        return document;
    }
}
