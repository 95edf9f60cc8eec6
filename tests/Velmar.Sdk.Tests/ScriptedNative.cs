using Velmar.Host;

namespace Velmar.Sdk.Tests;

/// <summary>A native layer that records what it is sent and says what the test tells it to, through the real bridge.</summary>
internal sealed class ScriptedNative(TestHost host) : INativeLayer
{
    public const string Dispatcher = "VelmarNative.SDK|NativeSendMsgToVSDK|";

    private readonly List<string> _sent = [];

    /// <summary>Starts the engine on a new scripted layer, with the start's own lines cleared from the log.</summary>
    public static ScriptedNative Start(TestHost host)
    {
        var native = new ScriptedNative(host);
        host.Options = host.Options with { NativeLayer = native };
        host.Start();
        host.Log.Clear();
        return native;
    }

    public static string Text(string action, string extra = "null", int errCode = 0) =>
        $$$"""{"action":"{{{action}}}","extra":{{{extra}}},"meta":{"errCode":{{{errCode}}}}}""";

    public void Call(string method, string argument)
    {
        Assert.Equal("_vsdkSendMsgToNative", method);
        _sent.Add(argument);
    }

    /// <summary>The messages that were sent since the last look.</summary>
    public string[] TakeSent()
    {
        string[] sent = [.. _sent];
        _sent.Clear();
        return sent;
    }

    /// <summary>Delivers an answer and returns its text.</summary>
    public string Answer(string action, string extra = "null", int errCode = 0)
    {
        string text = Text(action, extra, errCode);
        Deliver(Dispatcher + text);
        return text;
    }

    /// <summary>Delivers a whole bridge text and runs the frame in which it arrives.</summary>
    public void Deliver(string bridgeText)
    {
        NativeBridge.Deliver("EngineBridge", "CallStaticMethodViaReflection", bridgeText);
        host.Step();
    }
}
