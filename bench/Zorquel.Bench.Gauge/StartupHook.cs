using System.Diagnostics;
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
            Log.Info($"Frames: {FrameTime.FrameCount}");
            OpenSymbolFiles();
            Log.Info($"Textures: {GraphicsCard.CountTextures()}");
            Log.Info($"Live bytes: {GC.GetTotalMemory(forceFullCollection: true)}");
        }
    };

    // The runtime opens a library's symbol file the first time it writes a stack trace through that library, and keeps it
    // open for good. The socket layer writes one, with the host's frames in it, whenever a send fails at once: at any
    // minute or never. One written here, on the host's frames, puts that file in the first count instead.
    private static void OpenSymbolFiles() => _ = new StackTrace(fNeedFileInfo: true);
}
