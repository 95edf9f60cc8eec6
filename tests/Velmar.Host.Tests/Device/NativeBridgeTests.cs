/*
 * Checks that a native layer's answer finds its component by scene object name and method name,
 * and only once a frame runs. Echo answers from inside the call itself, so a direct delivery would
 * already show before the step.
 */
namespace Velmar.Host.Tests.Device;

public sealed class NativeBridgeTests
{
    [Fact]
    public void An_answer_arrives_in_the_next_frame_and_one_without_a_receiver_is_reported() => TestHost.RunUnstarted(host =>
    {
        host.Options = host.Options with { NativeLayer = new Echo() };
        host.Start();
        var receiver = new SceneObject("receiver").AddComponent<Receiver>();

        NativeBridge.Call("Missing", "lost");
        NativeBridge.Call(nameof(Receiver.Take), "hello");
        Assert.Null(receiver.Text);
        // Both answers are handled in this frame; the one for "Missing" finds no method and leaves
        // the single error.
        host.Step();

        Assert.Equal("hello", receiver.Text);
        Assert.Contains("Missing", Assert.Single(host.Log.Errors));
    });

    private sealed class Echo : INativeLayer
    {
        public void Call(string method, string argument) => NativeBridge.Deliver("receiver", method, argument);
    }

    private sealed class Receiver : Component
    {
        public string? Text { get; private set; }

        public void Take(string text) => Text = text;
    }
}
