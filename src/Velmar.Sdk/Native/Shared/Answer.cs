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

    /// <summary>Why the payload could not be read as its type, if it could not. It then counts as absent.</summary>
    public Exception? Misfit { get; init; }

    public T? OptionalExtra => record.extra;

    /// <exception cref="JsonException">The message has no payload, or one that does not fit.</exception>
    public T Extra => record.extra ?? throw Misfit ?? Answer.Lacks("extra");
}

internal static class Answer
{
    /// <exception cref="JsonException">The text is not JSON, or has no result code.</exception>
    public static Answer<T> Read<T>(string message)
    {
        try
        {
            return ReadWhole<T>(message);
        }
        catch (Exception misfit)
        {
            var untyped = Read(message);
            var record = new MsgResponse<T> { action = untyped.Record.action, meta = untyped.Record.meta };
            return new Answer<T>(message, record, untyped.ErrCode) { Misfit = misfit };
        }
    }

    /// <summary>Reads a message whose payload does not matter.</summary>
    public static Answer<object> Read(string message) => ReadWhole<object>(message);

    public static JsonException Lacks(string member) => new($"The native message has no \"{member}\".");

    private static Answer<T> ReadWhole<T>(string message) => SdkJson.Read<MsgResponse<T>>(message) is { meta: { } meta } record
        ? new Answer<T>(message, record, meta.errCode)
        : throw Lacks("meta");
}
