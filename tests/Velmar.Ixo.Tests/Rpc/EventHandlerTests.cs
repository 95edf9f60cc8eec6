/*
 * Runs one scenario for many events: a handler that throws is added before one that counts, the
 * event is raised, and the counter must still reach one while the exception is logged once. A
 * switch on the event's name supplies how to listen and how to raise. The RPC events are driven by
 * a scripted session, the WebSocketClient events by a real local server, and the button and
 * keyboard events by direct calls.
 */
using System.Net.WebSockets;
using Velmar.Host;

namespace Velmar.Ixo.Tests;

/// <summary>The events of the engine and the RPC client: a handler that fails costs only itself.</summary>
public sealed class EventHandlerTests
{
    [Theory]
    [InlineData("MsgConnClient.OnPreconnect")]
    [InlineData("MsgConnClient.OnConnected")]
    [InlineData("MsgConnClient.OnMsg")]
    [InlineData("MsgConnClient.OnClose")]
    [InlineData("MsgConnDelegate.OnPreconnect")]
    [InlineData("MsgConnDelegate.OnConnected")]
    [InlineData("MsgConnDelegate.OnMsg")]
    [InlineData("MsgConnDelegate.OnClose")]
    [InlineData("WebSocketClient.Opened")]
    [InlineData("WebSocketClient.Closed")]
    [InlineData("WebSocketClient.Failed")]
    [InlineData("Button.Clicked")]
    [InlineData("Input.KeyPressed")]
    public void A_failing_handler_is_logged_and_the_handlers_after_it_still_hear(string name) => TestHost.Run(host =>
    {
        var session = ScriptedSession.Idle(host);
        var client = new MsgConnClient();
        var socket = session.Socket;
        // The server closes as soon as it has accepted, so one Open call brings first Opened and
        // then Closed.
        using var server = new SocketServer(socket =>
            socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None));
        // Only the "Failed" row gets an address that cannot be parsed; the other rows connect to
        // the server.
        var web = new WebSocketClient(name.EndsWith("Failed") ? "not an address" : server.Url);
        bool ended = false;
        // These two are added before the throwing handler. If a failure did stop the later
        // handlers, the wait in Open would still end and the count below would report it.
        web.Closed += _ => ended = true;
        web.Failed += _ => ended = true;
        var button = new SceneObject("button").AddComponent<Button>();

        (Action<Action> Listen, Action Raise) raised = name switch
        {
            "MsgConnClient.OnPreconnect" => (heard => client.OnPreconnect += _ => heard(), () => Connect(accept: false)),
            "MsgConnClient.OnConnected" => (heard => client.OnConnected += _ => heard(), () => Connect(accept: true)),
            "MsgConnClient.OnMsg" => (heard => client.OnMsg += _ => heard(), () => Connect(accept: true, hear: true)),
            "MsgConnClient.OnClose" => (heard => client.OnClose += _ => heard(), client.Destroy),
            "MsgConnDelegate.OnPreconnect" => (heard => socket.OnPreconnect += _ => heard(), () => Join(accept: false)),
            "MsgConnDelegate.OnConnected" => (heard => socket.OnConnected += _ => heard(), () => Join(accept: true)),
            "MsgConnDelegate.OnMsg" => (heard => socket.OnMsg += _ => heard(), () => Join(accept: true, hear: true)),
            "MsgConnDelegate.OnClose" => (heard => socket.OnClose += _ => heard(), () => Join(accept: true, close: true)),
            "WebSocketClient.Opened" => (heard => web.Opened += heard, Open),
            "WebSocketClient.Closed" => (heard => web.Closed += _ => heard(), Open),
            "WebSocketClient.Failed" => (heard => web.Failed += _ => heard(), Open),
            "Button.Clicked" => (heard => button.Clicked += heard, button.Click),
            _ => (heard => Input.KeyPressed += _ => heard(), () => Input.ReportKey(Key.Enter)),
        };
        int heard = 0;
        // The order matters: the throwing handler must come first, or the counting one would have
        // run before the failure.
        raised.Listen(() => throw new InvalidOperationException("clumsy"));
        raised.Listen(() => heard++);

        raised.Raise();

        Assert.Equal(1, heard);
        // Exactly one line may contain the text, so each Raise has to fire its event once only.
        Assert.Single(host.Log.Lines, line => line.Contains("clumsy", StringComparison.Ordinal));

        void Connect(bool accept, bool hear = false)
        {
            client.Connect(default);
            Go(accept, hear);
        }

        void Join(bool accept, bool hear = false, bool close = false)
        {
            socket.Connect(default);
            Go(accept, hear);
            if (close)
            {
                socket.Close();
            }
        }

        void Go(bool accept, bool hear)
        {
            // OnPreconnect comes before the server answers, so those rows stop at the attempt and
            // never accept it.
            if (!accept)
            {
                session.NextAttempt();
                return;
            }

            session.Accept();
            if (hear)
            {
                session.Hear(new { seq = 1, cmd = "news" });
            }
        }

        void Open()
        {
            web.Connect();
            // The socket works against a real server, so the host has to keep running until Closed
            // or Failed has arrived.
            host.WaitUntil(() => ended);
        }
    });
}
