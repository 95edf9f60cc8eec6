using System.Net.WebSockets;
using Microsoft.AspNetCore.Http;

namespace Zorquel.Sandbox.Server.Game;

/// <summary>Joins each socket that opens on "/agent" to its session.</summary>
internal sealed class SocketPath(SessionTable sessions)
{
    public async Task ServeAsync(HttpContext context, RequestDelegate next)
    {
        if (context.Request.Path != "/agent")
        {
            await next(context);
            return;
        }

        if (!context.WebSockets.IsWebSocketRequest || ConnectQuery.Parse(context.Request.Query) is not { } query)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        // Joined before the socket is accepted: once the client sees it open, its next attempt will be a restore.
        var link = new Link(query, context.Abort);
        var session = sessions.Join(link);
        try
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            await link.RunAsync(socket, frame => session?.Receive(link, frame));
        }
        catch (Exception failure) when (failure is WebSocketException or IOException or OperationCanceledException)
        {
            // A broken connection is nothing unusual: the session waits for the next one.
        }
        finally
        {
            session?.Detach(link);
        }
    }
}
