using Velmar.Host;

namespace Zorquel.Testing;

/// <summary>A component whose callbacks a test hands in.</summary>
public sealed class Probe : Component
{
    public Action? FirstFrame { get; set; }

    public Action? Frame { get; set; }

    public Action? FixedStep { get; set; }

    public Action? Destroyed { get; set; }

    /// <summary>A probe on a new object.</summary>
    public static Probe On(string name = "probe", SceneObject? parent = null) => new SceneObject(name, parent).AddComponent<Probe>();

    protected override void OnFirstFrame() => FirstFrame?.Invoke();

    protected override void OnFrame() => Frame?.Invoke();

    protected override void OnFixedStep() => FixedStep?.Invoke();

    protected override void OnDestroy() => Destroyed?.Invoke();
}
