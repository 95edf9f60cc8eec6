/*
 * Builds each message as JSON and hands it to NativeBridge.Deliver behind the name of the class
 * and method that receive it. Success and Failure answer a NativeRequest, and pass it along so
 * that the bridge can ask whether the answer is stale. The other messages belong to no request and
 * never count as stale.
 */
using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>The texts that the native layer sends. Each arrives in the next frame, except an overtaken answer.</summary>
internal static class ToSdk
{
    private const string Dispatcher = "VelmarNative.SDK|NativeSendMsgToVSDK";
    private const int Refused = 1;

    /// <summary>
    /// Leaves characters such as Chinese ones or "&lt;" as they are; quotes, backslashes and
    /// control characters are still escaped.
    /// </summary>
    private static readonly JsonWriterOptions Unescaped = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <param name="writeExtra">Writes the members of the payload.</param>
    public static void Success(NativeRequest request, Action<Utf8JsonWriter>? writeExtra = null) =>
        Send(Dispatcher, Write(request.Action, writeExtra), request);

    /// <param name="reason">Goes into the message, which becomes the text of the caller's failure.</param>
    public static void Failure(NativeRequest request, string reason, Action<Utf8JsonWriter>? writeExtra = null) =>
        Send(Dispatcher, Write(request.Action, writeExtra, reason), request);

    public static void UserId(string id) => Send(Dispatcher, Write("sdk-get-userId", extra => extra.WriteString("userId", id)));

    public static void Foreground() => Send("VelmarNative.DeviceHandler|OnShowResponse", Write("on-show"));

    public static void BackKey() => Send("VelmarNative.DeviceHandler|OnBackBtnTapResponse", Write("back-key"));

    /// <summary>
    /// The staleness is a callback, so IsOvertaken is read when the bridge asks, not when the
    /// message is sent.
    /// </summary>
    private static void Send(string target, string message, NativeRequest? answered = null) => NativeBridge.Deliver(
        "EngineBridge", "CallStaticMethodViaReflection", $"{target}|{message}", isStale: () => answered is { IsOvertaken: true });

    /// <summary>
    /// With no extra and the failure "no", the result ends in
    /// "extra":{},"meta":{"errCode":1,"errMsg":"no"}}. Only null means success: an empty reason
    /// still gives errCode 1.
    /// </summary>
    private static string Write(string action, Action<Utf8JsonWriter>? writeExtra = null, string? failure = null)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, since that flushes its last
        // bytes.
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

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
