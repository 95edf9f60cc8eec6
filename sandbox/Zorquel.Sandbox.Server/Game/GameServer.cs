using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;

namespace Zorquel.Sandbox.Server.Game;

/// <summary>The server's half of docs/rpc.md: the same commands on the HTTP path and on the socket at "/agent".</summary>
public sealed class GameServer
{
    /// <summary>Answers with the request's own data.</summary>
    public const string EchoCommand = "echo";

    /// <summary>Pushed to every session once per <see cref="PushInterval"/>, with a "count" that starts at 1.</summary>
    public const string TickCommand = "tick";

    private readonly ConcurrentDictionary<string, CommandHandler> _handlers = new(StringComparer.OrdinalIgnoreCase);

    public GameServer() => Handle(EchoCommand, request => [request.Answer(request.Data)]);

    /// <summary>Stamps the messages and times the pushes.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public TimeSpan PushInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Serves a command on both paths from now on, in place of any earlier handler.</summary>
    public void Handle(string command, CommandHandler handler) => _handlers[command] = handler;

    /// <summary>
    /// Takes "/agent" and the POSTs of known commands, and leaves every other request to the application's other routes.
    /// Sessions live and die with that application.
    /// </summary>
    public void MapRoutes(WebApplication app)
    {
        var sessions = new SessionTable(this);
        var ticker = Clock.CreateTimer(_ => sessions.Tick(), null, PushInterval, PushInterval);
        app.Lifetime.ApplicationStopping.Register(ticker.Dispose);

        app.UseWebSockets();
        app.Use(new HttpPath(this).ServeAsync);
        app.Use(new SocketPath(sessions).ServeAsync);
    }

    internal long Now => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    internal CommandHandler? HandlerOf(string command) => _handlers.GetValueOrDefault(command);
}
