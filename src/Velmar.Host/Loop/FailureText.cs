namespace Velmar.Host;

/// <summary>
/// What a failure tells of itself, read so that the reading never throws: a failure may be anyone's, and any of its
/// members may fail in turn. A member that fails is replaced by a note that names the kind of its failure.
/// </summary>
public static class FailureText
{
    /// <summary>The failure's message, never null.</summary>
    public static string Message(Exception failure) => Read(failure, static failure => failure.Message, "message");

    /// <summary>
    /// The failure's stack trace, followed by the full text of its cause when it has one: of each of them, for an
    /// <see cref="AggregateException"/>, whose message fails with any one of them.
    /// </summary>
    public static string Trace(Exception failure)
    {
        string trace = Read(failure, static failure => failure.StackTrace, "stack trace");
        IEnumerable<Exception> causes = failure is AggregateException aggregate
            ? aggregate.InnerExceptions
            : failure.InnerException is { } cause ? [cause] : [];
        return string.Concat([trace, .. causes.Select(static cause => $"\nCaused by {Full(cause)}")]);
    }

    /// <summary>The failure's full text, as <see cref="Exception.ToString"/> gives it: kind, message, causes and trace.</summary>
    public static string Full(Exception failure)
    {
        try
        {
            if (failure.ToString() is { } text)
            {
                return text;
            }
        }
        catch (Exception)
        {
            // Made of the parts below, each of which is read on its own.
        }

        return $"{failure.GetType().FullName}: {Message(failure)}\n{Trace(failure)}";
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
