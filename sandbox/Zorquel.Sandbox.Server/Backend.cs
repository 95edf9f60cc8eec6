using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Velmar.Tav;
using Zorquel.Sandbox.Server.Cdn;
using Zorquel.Sandbox.Server.Game;

namespace Zorquel.Sandbox.Server;

/// <summary>All that a game team would run, behind one address: game server, dynamic configuration, CDN and error collector.</summary>
/// <param name="cdnFolder">What <see cref="Packer"/> made.</param>
/// <param name="configurationFile">
/// The dynamic configuration as JSON, read at every request. In it, "{server}" stands for this server's address and
/// "{res_ver}" for the CDN's resource version.
/// </param>
/// <param name="output">Hears of collected errors, and of a configuration that cannot be read.</param>
public sealed class Backend(string cdnFolder, string configurationFile, TextWriter output)
{
    private const int UnreadableConfiguration = 1;

    public void MapRoutes(WebApplication app)
    {
        var game = new GameServer();
        game.Handle("login_getdynamicconfig", request => [AnswerWithConfiguration(request, app.Urls.Single())]);
        game.MapRoutes(app);

        app.MapCdn("/cdn", cdnFolder);
        app.MapErrorCollector(report => output.WriteLine($"Sandbox: the error collector received {report}"));
        app.MapGet("/store", context => context.Response.WriteAsync("The store would offer a newer Zorquel here."));
    }

    private GameMessage AnswerWithConfiguration(GameRequest request, string address)
    {
        try
        {
            uint version = ResMgr.ReadRecord(File.ReadAllBytes(Path.Combine(cdnFolder, ResMgr.verFile))).version;
            string json = File.ReadAllText(configurationFile)
                .Replace("{server}", address)
                .Replace("{res_ver}", version.ToString(CultureInfo.InvariantCulture));
            return request.Answer(new TavDocument { ["data"] = TavUtils.J2T(json) });
        }
        catch (Exception failure) when (failure is IOException or JsonException or FormatException)
        {
            // The launcher asks again every second, so the file can be mended while it waits.
            output.WriteLine($"Sandbox: {configurationFile} cannot be served: {failure.Message}");
            return new GameMessage(request.Command, Code: UnreadableConfiguration, Error: failure.Message);
        }
    }
}
