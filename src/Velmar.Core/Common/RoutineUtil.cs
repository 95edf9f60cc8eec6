using System.Collections;
using Velmar.Host;

namespace Velmar.Common;

/// <summary>Runs routines for code that has no component of its own.</summary>
public static class RoutineUtil
{
    private const string ObjectName = "__async__";

    private static RoutineProxy? _proxy;

    /// <summary>Starts the routine on an object that outlives scene loads.</summary>
    public static Routine Do(IEnumerator routine)
    {
        if (_proxy is not { IsAlive: true })
        {
            var host = SceneObject.Find(ObjectName) ?? new SceneObject(ObjectName) { Persistent = true };
            _proxy = host.AddComponent<RoutineProxy>();
        }

        return _proxy.StartRoutine(routine);
    }

    private sealed class RoutineProxy : Component;
}
