namespace Velmar.Host;

/// <summary>Runs other people's code so that its failure becomes an exception line and the frame goes on.</summary>
internal static class Guarded
{
    public static void Run(Action action) => Run(static run => run(), action);

    public static void Run<T>(Action<T> action, T argument) => CallList<T>.Run(action, argument);
}
