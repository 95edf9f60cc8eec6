using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Zorquel.Sandbox.Server.Cdn;

public static class CdnRoutes
{
    /// <summary>Serves a folder that <see cref="Packer"/> made, as it stands at each request. The query is ignored.</summary>
    /// <param name="pathPrefix">The path of the CDN's address, such as "/cdn".</param>
    public static void MapCdn(this WebApplication app, string pathPrefix, string folder) =>
        app.MapGet(pathPrefix + "/{**name}", context => Serve(context, folder));

    private static async Task Serve(HttpContext context, string folder)
    {
        var response = context.Response;
        string name = context.Request.RouteValues["name"] as string ?? "";
        string path = Path.Combine(folder, name);
        if (!(name == ResMgr.verFile || BundleName.IsSafe(name)) || !File.Exists(path))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        // Length and bytes come from one handle, so they agree even when the packer replaces the file meanwhile.
        await using var file = File.OpenRead(path);
        response.ContentType = "application/octet-stream";
        response.ContentLength = file.Length;
        await file.CopyToAsync(response.Body, context.RequestAborted);
    }
}
