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

/// <summary>
/// The log: one entry per line, with time and level in front of the text, written at once by the thread that logs. Any
/// thread may write to it. On the console, line breaks and other control characters are escaped, so that no text can
/// move the cursor or rewrite the terminal; listeners hear the text and trace as they were written.
/// </summary>
/// <remarks>
/// Listeners hear the entries in the order of the console, once the call that wrote them is back in the frame loop.
/// Each hears those written while it listens: none from before it was added, and none once it has been removed. While
/// the engine runs, the engine tells them on the main thread whenever it has control again: after the posted actions,
/// after each fixed step, after the components' frames, after the routines, after the destroyed objects have gone,
/// after the start, when a headless run returns and at the end, where what they make on hearing the destruction goes
/// too. So a listener that calls back into the system never runs inside the call that logged, and an entry written
/// between frames or on another thread is heard in the next frame. While no engine runs, there is no loop to return to,
/// and the writing thread tells the listeners before the write returns. What a listener logs is heard at the next
/// telling, never in the one under way; its failure is written as an exception line that no listener hears.
/// </remarks>
public static class Log
{
    // Guards the output and the entries not yet heard, so that the listeners hear the console's order.
    private static readonly Lock OutputLock = new();

    // Held by the one thread that tells: two that write at once must not tell at once, nor out of order.
    private static readonly Lock TellerLock = new();
    private static readonly Queue<Entry> Unheard = new();
    private static readonly CallList<Listener> Listeners = new(shared: true);
    private static long _written;

    // Set while a listener's failure is written: heard, it could fail the same listener again, at every telling for ever.
    [ThreadStatic]
    private static bool _unheard;

    // Set while the mask runs: a line that it writes would go through it again, and so on for ever.
    [ThreadStatic]
    private static bool _masking;

    /// <summary>
    /// Raised for every entry written while the handler listens; while the engine runs, on its main thread once the call
    /// that wrote the entry is back in the frame loop. <see cref="Log"/> says when exactly.
    /// </summary>
    public static event LogCallback? LineWritten
    {
        add
        {
            if (value is not null)
            {
                lock (OutputLock)
                {
                    Listeners.Add(new Listener(value, _written));
                }
            }
        }

        remove
        {
            lock (OutputLock)
            {
                Listeners.Entries.LastOrDefault(entry => entry.Item.Handler == value)?.Remove();
            }
        }
    }

    /// <summary>
    /// Takes secrets out of every text and trace before it is written or raised. It runs on the writing thread. When it
    /// fails or gives null, the line is written as a fixed one that holds none of its text, and so is a line that the mask
    /// itself writes, since no mask has seen it.
    /// </summary>
    public static Func<string, string>? Mask { get; set; }

    public static void Info(string? text) => Write(LogKind.Info, text ?? "", "");

    public static void Warning(string? text) => Write(LogKind.Warning, text ?? "", "");

    public static void Error(string? text) => Write(LogKind.Error, text ?? "", "");

    /// <summary>Writes an exception line: the failure's kind and message, with its trace and its causes.</summary>
    /// <remarks>Whatever the failure's own members do, this writes the line and does not throw.</remarks>
    public static void Exception(Exception failure) =>
        Write(LogKind.Exception, $"{failure.GetType().Name}: {FailureText.Message(failure)}", FailureText.Trace(failure));

    /// <summary>
    /// Tells the listeners the entries written so far. It does nothing in a listener, or off the running engine's thread;
    /// elsewhere it waits while another thread tells.
    /// </summary>
    internal static void Tell()
    {
        if (TellerLock.IsHeldByCurrentThread || (Engine.IsRunning && !MainThread.IsCurrent))
        {
            return;
        }

        lock (TellerLock)
        {
            // Only those written so far: what the listeners write now waits for the next time.
            int count;
            lock (OutputLock)
            {
                count = Unheard.Count;
            }

            for (; count > 0 && Next() is { } entry; count--)
            {
                TellOne(entry);
            }
        }
    }

    // Each hears what was written while it listens, and nothing once it has been removed.
    private static void TellOne(Entry entry) => Listeners.Walk(
        listener =>
        {
            if (listener.From <= entry.Number)
            {
                listener.Handler(entry.Text, entry.Trace, entry.Kind);
            }
        },
        WriteUnheard);

    private static Entry? Next()
    {
        lock (OutputLock)
        {
            return Unheard.TryDequeue(out var entry) ? entry : null;
        }
    }

    private static void WriteUnheard(Exception failure)
    {
        _unheard = true;
        try
        {
            Exception(failure);
        }
        finally
        {
            _unheard = false;
        }
    }

    private static void Write(LogKind kind, string text, string trace)
    {
        (text, trace) = Masked(text, trace);
        var options = Engine.Options;
        string time = options.Clock.GetLocalNow().ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        string entry = trace.Length == 0 ? text : $"{text}\n{trace}";
        string line = $"{time} {Level(kind)} {ConsoleText.Escape(entry)}";
        lock (OutputLock)
        {
            Print(options.LogOutput ?? Console.Out, line);
            if (_unheard || Listeners.Count == 0)
            {
                return;
            }

            Unheard.Enqueue(new Entry(text, trace, kind, _written++));
        }

        if (!Engine.IsRunning)
        {
            Tell();
        }
    }

    // A mask may be the game's. Its failure costs the line, which gives way to a fixed one: the failure is not logged,
    // since its text may hold the line's and would go through the same mask.
    private static (string Text, string Trace) Masked(string text, string trace)
    {
        if (Mask is not { } mask)
        {
            return (text, trace);
        }

        if (_masking)
        {
            return ("A line that the log's mask wrote was left out of the log.", "");
        }

        _masking = true;
        try
        {
            return (mask(text) ?? throw new NullReferenceException(),
                trace.Length == 0 ? "" : mask(trace) ?? throw new NullReferenceException());
        }
        catch (Exception failure)
        {
            return ($"A line was left out of the log: its mask failed with {failure.GetType().Name}.", "");
        }
        finally
        {
            _masking = false;
        }
    }

    private static void Print(TextWriter output, string line)
    {
        try
        {
            output.WriteLine(line);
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

    // The number counts the entries that had listeners, in the order of the console.
    private readonly record struct Entry(string Text, string Trace, LogKind Kind, long Number);

    // From: the number of the first entry that it hears.
    private sealed record Listener(LogCallback Handler, long From);
}
