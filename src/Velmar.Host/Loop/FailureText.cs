using System.Text;

namespace Velmar.Host;

/// <summary>
/// What a failure tells of itself, read so that the reading never throws: a failure may be anyone's, and any of its
/// members may fail in turn. A member that fails is replaced by a note that names the kind of its failure.
/// </summary>
public static class FailureText
{
    // A loop that wraps its last failure makes chains thousands deep, and the far end of one tells nothing new.
    private const int MostCauses = 16;

    /// <summary>The failure's message, never null.</summary>
    public static string Message(Exception failure) => Read(failure, static failure => failure.Message, "message");

    /// <summary>
    /// The failure's stack trace, followed by each of its causes, nearest first, with its kind, message and trace: the
    /// cause, and its cause in turn, or each of them for an <see cref="AggregateException"/>, whose message fails with
    /// any one of them. After the first 16 causes, one line says how many more were left out.
    /// </summary>
    public static string Trace(Exception failure)
    {
        var text = new StringBuilder(StackTrace(failure));
        var causes = new Stack<Exception>();
        PushCausesOf(failure, causes);
        int written = 0, left = 0;
        while (causes.TryPop(out var cause))
        {
            if (written++ < MostCauses)
            {
                text.Append("\nCaused by ").Append(Head(cause)).Append(Separated(StackTrace(cause)));
            }
            else
            {
                left++;
            }

            PushCausesOf(cause, causes);
        }

        return left == 0 ? text.ToString() : text.Append($"\n({left} more {(left == 1 ? "cause" : "causes")} left out)").ToString();
    }

    /// <summary>The failure's full text: its kind and message, then its <see cref="Trace"/>.</summary>
    public static string Full(Exception failure) => Head(failure) + Separated(Trace(failure));

    private static string Head(Exception failure) => $"{failure.GetType().FullName}: {Message(failure)}";

    private static string StackTrace(Exception failure) => Read(failure, static failure => failure.StackTrace, "stack trace");

    private static string Separated(string text) => text.Length == 0 ? "" : "\n" + text;

    // In reverse, so that they come off the stack in their own order.
    private static void PushCausesOf(Exception failure, Stack<Exception> causes)
    {
        if (failure is AggregateException aggregate)
        {
            for (int i = aggregate.InnerExceptions.Count - 1; i >= 0; i--)
            {
                causes.Push(aggregate.InnerExceptions[i]);
            }
        }
        else if (failure.InnerException is { } cause)
        {
            causes.Push(cause);
        }
    }

    private static string Read(Exception failure, Func<Exception, string?> member, string what)
    {
        try
        {
            return member(failure) ?? "";
        }
        catch (Exception unreadable)
        {
            // Only the kind: the message of a failure that came out of a failing member may fail as well.
            return $"({what} unreadable: {unreadable.GetType().Name})";
        }
    }
}
