using System.Globalization;

namespace Velmar.Host;

public enum LogKind
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>Hears one entry of the log. The trace is empty for all but exception lines.</summary>
public delegate void LogCallback(string text, string trace, LogKind kind);

/// <summary>The log: one entry per line, with time and level in front of the text. Any thread may write to it.</summary>
public static class Log
{
    private static readonly Lock OutputLock = new();

    [ThreadStatic]
    private static bool _notifying;

    /// <summary>
    /// Raised for every entry, on the thread that wrote it. What a handler logs is written but not raised again.
    /// </summary>
    public static event LogCallback? LineWritten;

    /// <summary>Takes secrets out of every text and trace before it is written or raised. It runs on the writing thread.</summary>
    public static Func<string, string>? Mask { get; set; }

    public static void Info(string? text) => Write(LogKind.Info, text ?? "", "");

    public static void Warning(string? text) => Write(LogKind.Warning, text ?? "", "");

    public static void Error(string? text) => Write(LogKind.Error, text ?? "", "");

    /// <summary>Writes an exception line: the failure's kind and message, with its trace and its causes.</summary>
    /// <remarks>Whatever the failure's own members do, this writes the line and does not throw.</remarks>
    public static void Exception(Exception failure) =>
        Write(LogKind.Exception, $"{failure.GetType().Name}: {FailureText.Message(failure)}", FailureText.Trace(failure));

    private static void Write(LogKind kind, string text, string trace)
    {
        if (Mask is { } mask)
        {
            (text, trace) = (mask(text), mask(trace));
        }

        Print(kind, trace.Length == 0 ? text : $"{text}\n{trace}");
        if (_notifying)
        {
            return;
        }

        _notifying = true;
        foreach (var handler in Delegate.EnumerateInvocationList(LineWritten))
        {
            Guarded.Run(() => handler(text, trace, kind));
        }

        _notifying = false;
    }

    private static void Print(LogKind kind, string entry)
    {
        var options = Engine.Options;
        string time = options.Clock.GetLocalNow().ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        string line = $"{time} {Level(kind)} {entry.ReplaceLineEndings("\\n")}";
        try
        {
            lock (OutputLock)
            {
                (options.LogOutput ?? Console.Out).WriteLine(line);
            }
        }
        catch (Exception)
        {
            // A full disk or a closed terminal costs the line and no more. There is nowhere left to say so.
        }
    }

    private static string Level(LogKind kind) => kind switch
    {
        LogKind.Info => "INFO ",
        LogKind.Warning => "WARN ",
        LogKind.Error => "ERROR",
        _ => "EXCEPTION",
    };
}
