using Velmar.Host;

[assembly: EngineStart(typeof(StartupHook), nameof(StartupHook.OpenScene))]

/// <summary>
/// Gives the unchanged desktop program a first scene of known shapes and colours in place of its art. The runtime loads
/// this library into the program when DOTNET_STARTUP_HOOKS names it, and requires this class and its Initialize.
/// </summary>
internal static class StartupHook
{
    public static Bundle? Content { get; private set; }

    public static void Initialize()
    {
    }

    // Of two scenes with one name, that of the bundle opened last is loaded.
    public static void OpenScene() =>
        Content = Bundle.FromFolder(Path.Combine(Path.GetDirectoryName(typeof(StartupHook).Assembly.Location)!, "TestScene"));
}
