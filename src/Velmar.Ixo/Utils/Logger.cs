using Velmar.Host;
using Velmar.Ixo.Rpc;
using Velmar.Tav;

namespace Velmar.Ixo;

/// <summary>The RPC client's lines in the host's log.</summary>
public static class Logger
{
    internal static readonly Color Sent = new(0, 1, 0, 1);
    internal static readonly Color Received = new(0, 1, 1, 1);

    private static readonly O2JConfig Compact = new() { omitempty = true, simpleBinary = true };

    /// <summary>Written only with the start-up option <c>debug</c>, in colour tags unless the colour is all zero.</summary>
    public static void Debug(object? msg, Color color = default)
    {
        if (Ixo.options.debug)
        {
            var (open, close) = TagsOf(color);
            Log.Info($"{open}{TextOf(msg)}{close}");
        }
    }

    /// <summary>A debug line whose message is made only when it will be written.</summary>
    public static void Debug(Func<object?> factory, Color color = default)
    {
        if (Ixo.options.debug)
        {
            Debug(factory(), color);
        }
    }

    public static void Warning(object? msg) => Log.Warning(TextOf(msg));

    /// <summary>An error line; a failure is written in full, also when its own members throw.</summary>
    public static void Error(object? msg) => Log.Error(TextOf(msg));

    /// <summary>Compact JSON without the members that hold nothing, and with byte strings shown by their length.</summary>
    public static string ToLogString(object? obj) => TavUtils.O2J(obj, Compact);

    /// <summary>The same, paid for by the budget of the message that it shows.</summary>
    internal static string ToLogString(object? obj, Budget budget) => TavUtils.O2J(obj, Compact, budget);

    /// <summary>
    /// A debug line of a received message, made only when it will be written: the message makes it whole, colour tags
    /// included, since it may be long and each copy counts.
    /// </summary>
    internal static void Debug(ReceiveMsg msg, string prefix, Color color)
    {
        if (Ixo.options.debug)
        {
            var (open, close) = TagsOf(color);
            Log.Info(msg.LogLine(open + prefix, close));
        }
    }

    private static (string Open, string Close) TagsOf(Color color) =>
        IsZero(color) ? ("", "") : ($"<color=#{Hex(color.R)}{Hex(color.G)}{Hex(color.B)}>", "</color>");

    private static string? TextOf(object? msg) => msg is Exception failure ? FailureText.Full(failure) : msg?.ToString();

    private static bool IsZero(Color color) =>
        (color.R * color.R) + (color.G * color.G) + (color.B * color.B) + (color.A * color.A) < 1e-10;

    private static string Hex(float component) => $"{(int)MathF.Round(Math.Clamp(component, 0, 1) * 255):X2}";
}
