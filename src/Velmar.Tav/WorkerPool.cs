using Microsoft.Extensions.ObjectPool;

namespace Velmar.Tav;

/// <summary>Makes the pools of encoders and decoders. Each keeps at most four idle workers and is safe on any thread.</summary>
internal static class WorkerPool
{
    private const int MostKept = 4;

    // Not from a pool provider: its pools dispose a surplus worker, and disposing is how a worker asks to come back.
    public static ObjectPool<T> Of<T>()
        where T : class, new() => new DefaultObjectPool<T>(new DefaultPooledObjectPolicy<T>(), MostKept);
}
