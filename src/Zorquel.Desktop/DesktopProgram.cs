using System.Runtime.InteropServices;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>The engine in a native window, from the first scene until it quits.</summary>
public static class DesktopProgram
{
    private const string FirstScene = "Launch.scene.json";

    private static int _signals;

    /// <summary>
    /// Runs on the calling thread, which some systems require to be the process's first. Closing the window, Ctrl+C, SIGTERM
    /// and SIGHUP (the terminal closed) each end the engine in order. A second signal ends the process at once.
    /// </summary>
    /// <returns>The exit code: 0, or 1 after a line on standard error that says why it could not start.</returns>
    /// <exception cref="SettingException">ZORQUEL_SWITCHES does not parse.</exception>
    public static int Run(EngineOptions options)
    {
        if (!TakeDataFolder(options))
        {
            return 1;
        }

        StartProfile.Begin(options.DataPath);

        // The content is read while the display is checked and the window opens.
        var content = Task.Run(BuiltInContent.Load);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitInOrder);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitInOrder);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, QuitInOrder);

        var native = new DesktopNativeLayer(new WindowClipboard(), () => content.GetAwaiter().GetResult().OverlayArt);
        using var display = new DisplayCheck();
        if (display.Problem is { } problem)
        {
            Console.Error.WriteLine($"Zorquel cannot open its window: {problem}");
            return 1;
        }

        RaylibLog.Install();
        using var window = new DesktopWindow(options.ScreenSize, native, display.Hints);
        options = options with { Browser = SystemBrowser.Open, NativeLayer = native, Window = window };

        // Opening the window takes half of the start and must happen on this thread, so another one runs the engine meanwhile.
        var firstFrame = Task.Factory.StartNew(
            () => RunFirstFrame(options, content.GetAwaiter().GetResult()), TaskCreationOptions.LongRunning);
        window.Open();
        window.Prepare(content.GetAwaiter().GetResult());
        firstFrame.GetAwaiter().GetResult();
        MainThread.Claim();
        window.Show();

        while (Engine.IsRunning)
        {
            Engine.Step();
        }

        return 0;
    }

    /// <summary>
    /// False, after a line on standard error, when another copy is running on the same data folder or the folder's lock
    /// cannot be taken, since then nothing tells whether one is. A caller that has files of its own to write before
    /// <see cref="Run"/> asks first.
    /// </summary>
    public static bool TakeDataFolder(EngineOptions options)
    {
        if (DataFolderLock.TryTake(options.DataPath, out string? refusal))
        {
            return true;
        }

        Console.Error.WriteLine(refusal == DataFolderLock.AlreadyRunning
            ? $"Zorquel is already running on the data folder {options.DataPath}."
            : $"Zorquel cannot take the data folder {options.DataPath}, and leaves it alone : {refusal}");
        return false;
    }

    private static void RunFirstFrame(EngineOptions options, BuiltInContent content)
    {
        // Only scene data names the shell's components, and the engine looks for them in what has been loaded.
        GC.KeepAlive(typeof(UI_AutoAspect));

        content.DecodePictures();
        Engine.Start(options);
        Scene.LoadAsync(FirstScene);
        Engine.Step();
    }

    private static void QuitInOrder(PosixSignalContext signal)
    {
        signal.Cancel = Interlocked.Increment(ref _signals) == 1;
        MainThread.Post(Engine.Quit);
    }
}
