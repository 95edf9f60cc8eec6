using Velmar.Host;

/// <summary>The component that the SDK's routines run on. It outlives scene loads.</summary>
public sealed class RoutineRunner : Component
{
    private static RoutineRunner? _instance;

    public static RoutineRunner Instance => _instance is { IsAlive: true }
        ? _instance
        : _instance = new SceneObject(nameof(RoutineRunner)) { Persistent = true }.AddComponent<RoutineRunner>();
}
