using Velmar.Host;

namespace Zorquel.Desktop.TestScene;

/// <summary>Logs each click of the button on its object.</summary>
internal sealed class TapLog : Component
{
    protected override void OnCreate() => GetComponent<Button>()!.Clicked += () => Log.Info("Tapped");
}
