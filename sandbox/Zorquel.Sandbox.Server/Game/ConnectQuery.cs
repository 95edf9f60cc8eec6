using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Zorquel.Sandbox.Server.Game;

/// <summary>What a client says of itself in the socket's address.</summary>
internal sealed record ConnectQuery(string? RoleToken, long SessId, long ConnId, int IsRestore)
{
    public string? Encoding { get; private init; }

    /// <summary>The last message that the client accepted.</summary>
    public int Ack { get; private init; }

    public int Version { get; private init; }

    /// <summary>Null when the connection parameter is missing or malformed.</summary>
    public static ConnectQuery? Parse(IQueryCollection query)
    {
        try
        {
            return JsonSerializer.Deserialize<ConnectQuery>($"{query["p"]}", JsonSerializerOptions.Web) is { } parameter
                ? parameter with { Encoding = query["e"], Ack = Number("ack"), Version = Number("cv") }
                : null;
        }
        catch (JsonException)
        {
            return null;
        }

        int Number(string name) => int.TryParse(query[name], out int number) ? number : 0;
    }
}
