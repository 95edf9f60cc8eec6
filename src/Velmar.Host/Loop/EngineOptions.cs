using System.Globalization;

namespace Velmar.Host;

/// <summary>Everything outside the process that the engine touches, handed in at its start.</summary>
public sealed record EngineOptions
{
    private const int LongestScreenSide = 16384;

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The folder whose files outlive the process. It is created at the first write.</summary>
    public string DataPath { get; init; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "Zorquel");

    /// <summary>The read-only folder of the bundles that ship with the program.</summary>
    public string PackagedAssetsPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "PackagedAssets");

    /// <summary>The game server's base address, where the deployment replaces the built-in one.</summary>
    public string? GameServer { get; init; }

    /// <summary>The screen's size in pixels at the start.</summary>
    public (int Width, int Height) ScreenSize { get; init; } = (450, 800);

    /// <summary>The pixels that the notch takes: at the top in portrait, on the left in landscape.</summary>
    public int Notch { get; init; }

    /// <summary>Carries every web request, and must not follow redirects; the network itself when there is none.</summary>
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
    public static EngineOptions FromEnvironment(EngineOptions? defaults = null)
    {
        defaults ??= new EngineOptions();
        var screen = Setting.Read("ZORQUEL_SCREEN", defaults.ScreenSize, "a size in pixels such as 1080x2400", ParseScreen);
        int deepest = Math.Max(screen.Width, screen.Height) / 2;
        return defaults with
        {
            ScreenSize = screen,
            Notch = Setting.Read(
                "ZORQUEL_NOTCH", defaults.Notch, $"from 0 to {deepest} pixels", text => ParsePixels(text, 0, deepest)),
            DataPath = Setting.Read("ZORQUEL_DATA_DIR", defaults.DataPath, "a folder", ParseFolder),
            GameServer = Setting.Read("ZORQUEL_SERVER", defaults.GameServer, "an http or https address", ParseServer),
        };
    }

    private static (int Width, int Height) ParseScreen(string text) => text.Split('x', 'X') is [var width, var height]
        ? (ParsePixels(width, 1, LongestScreenSide), ParsePixels(height, 1, LongestScreenSide))
        : throw new FormatException();

    private static int ParsePixels(string text, int least, int most) =>
        int.Parse(text, CultureInfo.InvariantCulture) is var pixels && pixels >= least && pixels <= most
            ? pixels
            : throw new OverflowException();

    private static string ParseFolder(string text) =>
        File.Exists(text) ? throw new FormatException() : Path.TrimEndingDirectorySeparator(Path.GetFullPath(text));

    private static string ParseServer(string text) =>
        WebAddress.TryParse(text, out _) ? text.TrimEnd('/') : throw new FormatException();
}
