using Velmar.Host;

namespace Velmar.Ixo.Rpc;

/// <summary>How the RPC client calls the game's handlers of its events, and other code that may fail as theirs may.</summary>
internal static class Handlers
{
    /// <summary>Calls them one by one. A failing one is written as an error line, and the others still hear.</summary>
    public static void Raise<T>(Action<T>? handlers, T args) =>
        CallList<T>.Raise(handlers, args, static failure => Logger.Error(failure));

    /// <summary>As <see cref="Raise{T}"/>. The address that a failing handler leaves is not used: the one it was given is.</summary>
    public static void Raise(Action<EventPreconnectArgs>? handlers, EventPreconnectArgs args)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            string given = args.url;
            CallList<EventPreconnectArgs>.Run(handler, args, failure =>
            {
                Logger.Error(failure);
                args.url = given;
            });
        }
    }
}
