using Velmar.Host;
using Zorquel.Desktop.TestScene;

/// <summary>
/// Makes the unchanged desktop program log, on Enter, what can be seen only from inside it. The runtime loads this library
/// into the program when DOTNET_STARTUP_HOOKS names it, and requires this class and its Initialize.
/// </summary>
internal static class StartupHook
{
    public static void Initialize() => Input.KeyPressed += key =>
    {
        if (key == Key.Enter)
        {
            Log.Info($"Textures: {GraphicsCard.CountTextures()}");
            Log.Info($"Live bytes: {GC.GetTotalMemory(forceFullCollection: true)}");
        }
    };
}
