/*
 * Shows the state of the server link as text and wires the buttons to their actions. The labels
 * and buttons must be assigned before OnCreate runs, since it subscribes to them at once. After
 * that, Refresh polls the link ten times a second, so the link needs no events for its changes.
 */
using System.Globalization;
using Velmar;
using Velmar.Host;
using Velmar.Ixo;

namespace Zorquel.Sandbox.Game;

/// <summary>The game's only screen: what the connection is doing, and a button for each thing worth trying.</summary>
public sealed class HomeScreen : Component
{
    private ServerLink _link = null!;

    public Label Values { get; set; } = null!;

    public Button Turn { get; set; } = null!;

    public Button Interrupt { get; set; } = null!;

    public Button Dialog { get; set; } = null!;

    protected override void OnCreate()
    {
        _link = SceneObject.FindComponent<ServerLink>()!;
        Turn.Clicked += () => UI_AutoAspect.Active!.Landscape = !UI_AutoAspect.IsLandscape;
        Interrupt.Clicked += _link.Interrupt;
        Dialog.Clicked += () => Ask().Forget();
        Repeat(Refresh, delay: 0, interval: 0.1f);
    }

    private static async Task Ask()
    {
        var answer = await Platform.ShowModal(new ShowModalOption
        {
            title = "Zorquel",
            content = "This dialog belongs to the native layer.",
            showCancel = true,
        });
        Log.Info(answer.confirm ? "The dialog was confirmed" : "The dialog was cancelled");
    }

    private void Refresh()
    {
        var serverTime = DateTimeOffset.FromUnixTimeMilliseconds(TimeUtil.ServerTime);
        // The invariant culture keeps the colons, which other cultures may replace with their own
        // time separator.
        string time = serverTime.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        // The dash stands for no answer yet, and also for a latest answer that carried an error
        // code.
        string roundTrip = _link.RoundTrip is { } milliseconds ? $"{milliseconds} ms" : "-";
        Values.Text = $"{_link.State}\n{time} UTC\n{roundTrip}\n{_link.PushCount}";
    }
}
