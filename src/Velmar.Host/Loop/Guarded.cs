namespace Velmar.Host;

/// <summary>Runs other people's code so that its failure becomes an exception line and the frame goes on.</summary>
internal static class Guarded
{
    public static void Run(Action action) => Run(static run => run(), action);

    public static void Run<T>(Action<T> action, T argument) => CallList<T>.Run(action, argument);

    /// <summary>Calls the handlers of an event one by one: see <see cref="CallList{T}.Raise"/>.</summary>
    public static void Raise(Action? handlers)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            Run(handler);
        }
    }
}
