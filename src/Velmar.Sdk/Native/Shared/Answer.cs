using System.Text.Json;
using Velmar;

namespace VelmarNative;

/// <summary>An inbound message that is known to have a result code, together with the text that it was read from.</summary>
internal sealed class Answer<T>(string text, MsgResponse<T> record, int errCode)
{
    public string Text => text;

    public MsgResponse<T> Record => record;

    public int ErrCode => errCode;

    public bool Succeeded => errCode == 0;

    public T? OptionalExtra => record.extra;

    /// <exception cref="JsonException">The message has no payload.</exception>
    public T Extra => record.extra ?? throw Answer.Lacks("extra");
}

internal static class Answer
{
    /// <exception cref="JsonException">The text is not JSON, does not fit the payload's type, or has no result code.</exception>
    public static Answer<T> Read<T>(string message) => SdkJson.Read<MsgResponse<T>>(message) is { meta: { } meta } record
        ? new Answer<T>(message, record, meta.errCode)
        : throw Lacks("meta");

    /// <summary>Reads a message whose payload does not matter.</summary>
    public static Answer<object> Read(string message) => Read<object>(message);

    public static JsonException Lacks(string member) => new($"The native message has no \"{member}\".");
}
