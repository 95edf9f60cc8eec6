using Microsoft.AspNetCore.Http;
using Velmar.Ixo.Rpc;
using Velmar.Tav;

namespace Zorquel.Sandbox.Server.Game;

/// <summary>One command per POST. An undecodable body is a 400, and a handler's failure a 500.</summary>
internal sealed class HttpPath(GameServer server)
{
    public async Task ServeAsync(HttpContext context, RequestDelegate next)
    {
        var (request, response) = (context.Request, context.Response);
        string command = $"{request.Path.Value}".TrimStart('/').Replace('/', '_');
        if (!HttpMethods.IsPost(request.Method) || server.HandlerOf(command) is not { } handler)
        {
            await next(context);
            return;
        }

        var body = new MemoryStream();
        await request.Body.CopyToAsync(body, context.RequestAborted);
        var codec = new FrameCodec(request.Headers[HttpDelegate.ENCODING_KEY]);
        if (codec.Decode(body.ToArray()) is not { } data)
        {
            response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        var asked = new GameRequest(command, data, $"{request.Headers[HttpDelegate.TOKEN_KEY]}", $"{request.Query["_hint"]}");
        var answer = handler(asked) switch
        {
            [] => asked.Answer(null),
            [var only] => only,
            var several => Pack(several),
        };
        await Results.Bytes(codec.Encode(answer.ToDocument(server.Now))).ExecuteAsync(context);
    }

    private GameMessage Pack(GameMessage[] messages)
    {
        var records = new TavArray();
        foreach (var message in messages)
        {
            records.Add(message.ToDocument(server.Now));
        }

        return new GameMessage("_resppak", records);
    }
}
