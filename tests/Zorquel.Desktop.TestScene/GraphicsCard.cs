using System.Runtime.InteropServices;

namespace Zorquel.Desktop.TestScene;

/// <summary>Asks the driver, so that the count does not rest on the program's own bookkeeping. Main thread only.</summary>
internal static class GraphicsCard
{
    private const int HighestTextureName = 5000;

    public static int CountTextures() => Enumerable.Range(1, HighestTextureName).Sum(name => IsTexture(name));

    [DllImport("libGL.so.1", EntryPoint = "glIsTexture")]
    private static extern byte IsTexture(int name);
}
