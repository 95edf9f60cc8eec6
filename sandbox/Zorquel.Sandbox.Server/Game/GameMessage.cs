using Velmar.Tav;

namespace Zorquel.Sandbox.Server.Game;

/// <summary>
/// Serves one request, on one of the server's threads. The first message is the answer, and the others are pushes.
/// </summary>
public delegate GameMessage[] CommandHandler(GameRequest request);

/// <summary>A request, whichever path it came by. The token and the hint are empty when the client gave none.</summary>
public sealed record GameRequest(string Command, TavValue Data, string Token, string Hint)
{
    /// <summary>A successful answer under the request's own command.</summary>
    public GameMessage Answer(TavValue? data) => new(Command, data);
}

/// <summary>An answer or a push. A negative code ends a socket session; a positive one is for the caller to judge.</summary>
public sealed record GameMessage(string Command, TavValue? Data = null, int Code = 0, string? Error = null)
{
    /// <summary>The message under the wire's keys, without those of the socket's sequence.</summary>
    internal TavDocument ToDocument(long time)
    {
        var document = new TavDocument { ["cmd"] = Command, ["code"] = Code, ["time"] = time };
        if (Error is not null)
        {
            document["error"] = Error;
        }

        if (Data is not null)
        {
            document["body"] = TavUtils.T2D(Data);
        }

        return document;
    }
}
