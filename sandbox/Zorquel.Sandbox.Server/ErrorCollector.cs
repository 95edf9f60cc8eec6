using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Zorquel.Sandbox.Server;

/// <summary>Stands in for the service that collects the SDK's error reports.</summary>
public static class ErrorCollector
{
    /// <summary>Hands each posted body to <paramref name="onReport"/>, on a server thread, and then answers success.</summary>
    public static void MapErrorCollector(this IEndpointRouteBuilder routes, Action<string> onReport) =>
        routes.MapPost("/apm/api/v1/collect", async context =>
        {
            using var body = new StreamReader(context.Request.Body);
            onReport(await body.ReadToEndAsync(context.RequestAborted));

            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync("""{"meta":{"errCode":0,"errMsg":""}}""", context.RequestAborted);
        });
}
