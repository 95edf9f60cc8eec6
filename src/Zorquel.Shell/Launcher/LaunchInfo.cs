using System.Text.Json;
using Velmar.Host;

/// <summary>One launch configuration. The fields' names are its keys on the wire.</summary>
public sealed class LaunchInfo
{
    /// <summary>The resource version to update to; "0" for no update.</summary>
    public string? res_ver;

    /// <summary>The newest version of the application, as integers with dots between them.</summary>
    public string? app_ver;

    public string? game_url;

    /// <summary>The game's page in the store.</summary>
    public string? app_url;

    /// <summary>Without a trailing slash.</summary>
    public string? cdn_url;

    public bool show_server_msg;

    private static readonly JsonSerializerOptions Compact = new() { IncludeFields = true };

    /// <summary>The record as compact JSON, every field written, with the secrets in its addresses hidden.</summary>
    public override string ToString() => JsonSerializer.Serialize(
        new LaunchInfo
        {
            res_ver = res_ver,
            app_ver = app_ver,
            game_url = Shown(game_url),
            app_url = Shown(app_url),
            cdn_url = Shown(cdn_url),
            show_server_msg = show_server_msg,
        },
        Compact);

    /// <summary>What the build itself would choose: a new record on every call.</summary>
    public static LaunchInfo Default() => new()
    {
        res_ver = "0",
        app_ver = RuntimeEnv.APP_VERSION,
        game_url = RuntimeEnv.APP_SERVER,
        app_url = "https://store.example/zorquel",
        cdn_url = RuntimeEnv.APP_CDN_DIR.Length == 0 ? RuntimeEnv.APP_CDN : $"{RuntimeEnv.APP_CDN}/{RuntimeEnv.APP_CDN_DIR}",
        show_server_msg = RuntimeEnv.GAME_SERVER_DEBUG,
    };

    private static string? Shown(string? address) => address is null ? null : LoggedAddress.Of(address);
}

/// <summary>The game server's configurations: for players, for testers and for a store's reviewers.</summary>
public sealed class DynamicData
{
    public LaunchInfo? release;
    public LaunchInfo? debug;
    public LaunchInfo? audit;
}
