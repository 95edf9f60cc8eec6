using System.Collections;
using Velmar.Host;

namespace Zorquel.Desktop.TestScene;

/// <summary>
/// On the scene's button. A click turns the screen, Enter logs what the program uses and draws, Escape unloads the scene's
/// assets. With TEST_SCENE_STUCK set, its destruction never ends.
/// </summary>
internal sealed class Gauge : Component
{
    private const int MeasuredFrames = 30;

    protected override void OnCreate()
    {
        GetComponent<Button>()!.Clicked += () => UI_AutoAspect.Active!.Landscape = !UI_AutoAspect.IsLandscape;
        Input.KeyPressed += OnKey;
    }

    protected override void OnDestroy()
    {
        if (Environment.GetEnvironmentVariable("TEST_SCENE_STUCK") is not null)
        {
            Log.Info("Stuck");
            Thread.Sleep(Timeout.Infinite);
        }
    }

    private static IEnumerator Measure()
    {
        int allocating = 0;
        int drawing = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            GraphicsCard.BeginCountingPrimitives();
            yield return null;
            drawing += GraphicsCard.EndCountingPrimitives() > 0 ? 1 : 0;
            allocating += GC.GetAllocatedBytesForCurrentThread() > before ? 1 : 0;
        }

        Log.Info($"Frames that allocated: {allocating}");
        Log.Info($"Frames that drew: {drawing}");
        Log.Info($"Textures: {GraphicsCard.CountTextures()}");
    }

    private void OnKey(Key key)
    {
        if (key == Key.Enter)
        {
            StartRoutine(Measure());
        }
        else
        {
            StartupHook.Content!.Unload(withAssets: true);
        }
    }
}
