namespace Velmar.Host;

/// <summary>Everything outside the process that the engine touches, handed in at its start.</summary>
public sealed record EngineOptions
{
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The folder whose files outlive the process. It is created at the first write.</summary>
    public string DataPath { get; init; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "Zorquel");

    /// <summary>The read-only folder of the bundles that ship with the program.</summary>
    public string PackagedAssetsPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "PackagedAssets");

    /// <summary>The game server's base address, where the deployment replaces the built-in one.</summary>
    public string? GameServer { get; init; }

    /// <summary>Carries every web request; the network itself when there is none.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }

    /// <summary>Takes the messages of <see cref="NativeBridge"/>, which go nowhere when there is none.</summary>
    public INativeLayer? NativeLayer { get; init; }

    /// <summary>Shows the pages that <see cref="Links"/> has let through.</summary>
    public Action<Uri>? Browser { get; init; }

    public IWindow? Window { get; init; }

    /// <summary>Where the log's lines go; the console when there is none.</summary>
    public TextWriter? LogOutput { get; init; }

    /// <summary>The defaults, changed by what the environment says of the device and the deployment.</summary>
    /// <exception cref="SettingException">A variable's value does not parse.</exception>
    public static EngineOptions FromEnvironment()
    {
        var defaults = new EngineOptions();
        return defaults with
        {
            DataPath = Setting.Read("ZORQUEL_DATA_DIR", defaults.DataPath, "a folder", ParseFolder),
            GameServer = Setting.Read("ZORQUEL_SERVER", defaults.GameServer, "an http or https address", ParseServer),
        };
    }

    private static string ParseFolder(string text) =>
        File.Exists(text) ? throw new FormatException() : Path.TrimEndingDirectorySeparator(Path.GetFullPath(text));

    private static string ParseServer(string text) =>
        WebAddress.TryParse(text, out _) ? text.TrimEnd('/') : throw new FormatException();
}
