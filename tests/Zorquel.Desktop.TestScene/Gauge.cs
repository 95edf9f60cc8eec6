using System.Collections;
using System.Runtime.InteropServices;
using Velmar.Host;

namespace Zorquel.Desktop.TestScene;

/// <summary>
/// On the scene's button. A click turns the screen, Enter logs what the program uses, Escape unloads the scene's assets.
/// </summary>
internal sealed class Gauge : Component
{
    private const int MeasuredFrames = 30;
    private const int HighestTextureName = 5000;

    protected override void OnCreate()
    {
        GetComponent<Button>()!.Clicked += () => UI_AutoAspect.Active!.Landscape = !UI_AutoAspect.IsLandscape;
        Input.KeyPressed += OnKey;
    }

    [DllImport("libGL.so.1", EntryPoint = "glIsTexture")]
    private static extern byte IsTexture(int name);

    private static IEnumerator Measure()
    {
        int allocating = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            yield return null;
            allocating += GC.GetAllocatedBytesForCurrentThread() > before ? 1 : 0;
        }

        Log.Info($"Frames that allocated: {allocating}");
        Log.Info($"Textures: {Enumerable.Range(1, HighestTextureName).Sum(name => IsTexture(name))}");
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
