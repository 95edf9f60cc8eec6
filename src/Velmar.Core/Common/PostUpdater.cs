using Velmar.Host;

namespace Velmar.Common;

/// <summary>Raises the hub's lists that come after every ordinary component.</summary>
internal sealed class PostUpdater : Component
{
    public Updater? updater;

    public override int ExecutionOrder => 1073741823;

    protected override void OnFrame() => updater?.PostUpdate();

    protected override void OnFixedStep() => updater?.PostFixedUpdate();

    protected override void OnDestroy() => updater?.PostDestroy();
}
