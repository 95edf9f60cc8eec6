using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using VelmarNative;

namespace Velmar;

/// <summary>
/// The JSON of every message, request and log line: compact, fields in their declared order, nulls written,
/// enumerations as numbers. In reading, keys match in any case, unknown keys are ignored and missing members keep
/// their defaults. Half a surrogate pair, as in a text that was cut inside an emoji, becomes the replacement character.
/// </summary>
public static class SdkJson
{
    private const int EscapeLength = 6;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,

        // The default escapes Chinese and quotes for the sake of HTML, which these texts never become part of.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new TextConverter(), new UntypedValueConverter(), new FunctionConverter() },
    };

    public static string Write(object? value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// Begins, on another thread, what the first writing of the start's records and messages costs, which would otherwise
    /// hold up the main thread's first frame: what the serialiser learns of a type once is kept for every later call.
    /// </summary>
    internal static void Prepare() => Task.Run(() =>
    {
        Write(new InitOption { createUserInfoButtonOption = new() });
        Read<MsgResponse<InitResult>>(Write(new MsgRequest<object> { action = "", extra = new Dictionary<string, object?> { [""] = 0 } }));
    });

    /// <exception cref="JsonException">The text is not JSON, or does not fit the type.</exception>
    public static T? Read<T>(string json) => JsonSerializer.Deserialize<T>(ToReadable(json), Options);

    /// <summary>The text as UTF-8 without the halves of surrogate pairs, plain or escaped, which a reader would refuse.</summary>
    internal static byte[] ToReadable(string json)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(json);
        int position = 0;
        while (position < utf8.Length)
        {
            var rest = utf8.AsSpan(position);
            if (EscapedCharacter(rest) is var half && !char.IsSurrogate(half))
            {
                position += rest[0] == '\\' ? 2 : 1;
            }
            else if (char.IsSurrogatePair(half, EscapedCharacter(rest[EscapeLength..])))
            {
                position += 2 * EscapeLength;
            }
            else
            {
                @"\uFFFD"u8.CopyTo(rest);
                position += EscapeLength;
            }
        }

        return utf8;
    }

    private static char EscapedCharacter(ReadOnlySpan<byte> text) =>
        text is [(byte)'\\', (byte)'u', _, _, _, _, ..]
        && ushort.TryParse(text[2..EscapeLength], NumberStyles.AllowHexSpecifier, null, out ushort code)
            ? (char)code
            : default;
}
