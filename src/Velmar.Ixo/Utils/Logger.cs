using Velmar.Host;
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
            Log.Info(IsZero(color) ? TextOf(msg) : $"<color=#{Hex(color.R)}{Hex(color.G)}{Hex(color.B)}>{TextOf(msg)}</color>");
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

    private static string? TextOf(object? msg) => msg is Exception failure ? FailureText.Full(failure) : msg?.ToString();

    private static bool IsZero(Color color) =>
        (color.R * color.R) + (color.G * color.G) + (color.B * color.B) + (color.A * color.A) < 1e-10;

    private static string Hex(float component) => $"{(int)MathF.Round(Math.Clamp(component, 0, 1) * 255):X2}";
}
