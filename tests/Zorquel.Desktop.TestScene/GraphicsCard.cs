using System.Runtime.InteropServices;

namespace Zorquel.Desktop.TestScene;

/// <summary>Asks the driver, so that the count does not rest on the program's own bookkeeping. Main thread only.</summary>
internal static class GraphicsCard
{
    private const int HighestName = 5000;
    private const int Framebuffer = 0x8D40;
    private const int ColorAttachment = 0x8CE0;
    private const int AttachedName = 0x8CD1;
    private const int PrimitivesGenerated = 0x8C87;
    private const int QueryResult = 0x8866;

    private static int _query;

    /// <summary>The textures that hold pictures: those that a framebuffer draws into are the program's own.</summary>
    public static int CountTextures()
    {
        var drawnInto = new HashSet<int>();
        for (int name = 1; name <= HighestName; name++)
        {
            if (IsFramebuffer(name) != 0)
            {
                BindFramebuffer(Framebuffer, name);
                GetAttachment(Framebuffer, ColorAttachment, AttachedName, out int texture);
                drawnInto.Add(texture);
            }
        }

        BindFramebuffer(Framebuffer, 0);
        return Enumerable.Range(1, HighestName).Count(name => IsTexture(name) != 0 && !drawnInto.Contains(name));
    }

    /// <summary>Counts, until <see cref="EndCountingPrimitives"/>, the points, lines and triangles that reach the driver.</summary>
    public static void BeginCountingPrimitives()
    {
        if (_query == 0)
        {
            GenQueries(1, out _query);
        }

        BeginQuery(PrimitivesGenerated, _query);
    }

    /// <summary>The primitives drawn since <see cref="BeginCountingPrimitives"/>, once the driver has drawn them.</summary>
    public static int EndCountingPrimitives()
    {
        EndQuery(PrimitivesGenerated);
        GetQueryObject(_query, QueryResult, out int count);
        return count;
    }

    [DllImport("libGL.so.1", EntryPoint = "glGenQueries")]
    private static extern void GenQueries(int count, out int name);

    [DllImport("libGL.so.1", EntryPoint = "glBeginQuery")]
    private static extern void BeginQuery(int target, int name);

    [DllImport("libGL.so.1", EntryPoint = "glEndQuery")]
    private static extern void EndQuery(int target);

    [DllImport("libGL.so.1", EntryPoint = "glGetQueryObjectiv")]
    private static extern void GetQueryObject(int name, int parameter, out int value);

    [DllImport("libGL.so.1", EntryPoint = "glIsTexture")]
    private static extern byte IsTexture(int name);

    [DllImport("libGL.so.1", EntryPoint = "glIsFramebuffer")]
    private static extern byte IsFramebuffer(int name);

    [DllImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    private static extern void BindFramebuffer(int target, int name);

    [DllImport("libGL.so.1", EntryPoint = "glGetFramebufferAttachmentParameteriv")]
    private static extern void GetAttachment(int target, int attachment, int parameter, out int value);
}
