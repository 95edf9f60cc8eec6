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

    // An aggregate's message holds the messages of its causes, each time it holds one: an aggregate that holds the same
    // failure twice, nested twenty deep, would hold a million of them.
    private const int MostMessages = 10_000;

    /// <summary>
    /// The failure's message, never null. That of an aggregate made of more than 10,000 messages of its causes is left out.
    /// </summary>
    public static string Message(Exception failure) => failure is AggregateException aggregate && !HoldsFewMessages(aggregate)
        ? $"(message left out: it holds more than {MostMessages} messages)"
        : Read(failure, static failure => failure.Message, "message");

    /// <summary>
    /// The failure's stack trace, followed by each of its causes, nearest first, with its kind, message and trace: the
    /// cause, and its cause in turn, or each of them for an <see cref="AggregateException"/>, whose message fails with
    /// any one of them. Each failure is told once, however often aggregates hold it. After the first 16 causes, one line says
    /// how many more were left out.
    /// </summary>
    public static string Trace(Exception failure)
    {
        var text = new StringBuilder(StackTrace(failure));
        var causes = new Stack<Exception>();
        var told = new HashSet<Exception>(ReferenceEqualityComparer.Instance) { failure };
        PushCausesOf(failure, causes);
        int written = 0, left = 0;
        while (causes.TryPop(out var cause))
        {
            // Walked once each, or the same failure held twice at each of many levels would be walked exponentially often.
            if (!told.Add(cause))
            {
                continue;
            }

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

    private static bool HoldsFewMessages(AggregateException aggregate)
    {
        var inside = new Stack<AggregateException>([aggregate]);
        int messages = 0;
        while (inside.TryPop(out var next))
        {
            messages += next.InnerExceptions.Count;
            if (messages > MostMessages)
            {
                return false;
            }

            foreach (var cause in next.InnerExceptions)
            {
                if (cause is AggregateException nested)
                {
                    inside.Push(nested);
                }
            }
        }

        return true;
    }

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
