using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>The texts that the native layer sends. Each arrives in the next frame.</summary>
internal static class ToSdk
{
    private const string Dispatcher = "VelmarNative.SDK|NativeSendMsgToVSDK";
    private const int Refused = 1;

    private static readonly JsonWriterOptions Unescaped = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <param name="writeExtra">Writes the members of the payload.</param>
    public static void Success(string action, Action<Utf8JsonWriter>? writeExtra = null) =>
        Send(Dispatcher, action, writeExtra, null);

    /// <param name="reason">Goes into the message, which becomes the text of the caller's failure.</param>
    public static void Failure(string action, string reason, Action<Utf8JsonWriter>? writeExtra = null) =>
        Send(Dispatcher, action, writeExtra, reason);

    public static void Foreground() => Send("VelmarNative.DeviceHandler|OnShowResponse", "on-show", null, null);

    public static void BackKey() => Send("VelmarNative.DeviceHandler|OnBackBtnTapResponse", "back-key", null, null);

    private static void Send(string target, string action, Action<Utf8JsonWriter>? writeExtra, string? failure)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, Unescaped))
        {
            json.WriteStartObject();
            json.WriteString("action", action);
            json.WriteStartObject("extra");
            writeExtra?.Invoke(json);
            json.WriteEndObject();
            json.WriteStartObject("meta");
            json.WriteNumber("errCode", failure is null ? 0 : Refused);
            if (failure is not null)
            {
                json.WriteString("errMsg", failure);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        string message = Encoding.UTF8.GetString(buffer.WrittenSpan);
        NativeBridge.Deliver("EngineBridge", "CallStaticMethodViaReflection", $"{target}|{message}");
    }
}
