using Velmar.Host;

namespace Velmar.Common;

/// <summary>Raises the hub's lists that come before every ordinary component.</summary>
internal sealed class PreUpdater : Component
{
    public Updater? updater;

    public override int ExecutionOrder => -1073741824;

    protected override void OnFrame() => updater?.PreUpdate();

    protected override void OnFixedStep() => updater?.PreFixedUpdate();

    protected override void OnDestroy() => updater?.PreDestroy();
}
