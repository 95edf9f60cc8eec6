namespace Velmar.Ixo;

/// <summary>One subscription to an <see cref="EventEmitter"/>.</summary>
public sealed class EventListener(EventEmitter emitter)
{
    public EventEmitter emitter = emitter;
    public string type = "";
    public Action<EventArgs>? listener;

    /// <summary>It is removed just before its first call.</summary>
    public bool once;

    // Whether its emitter still calls it: set by On, cleared by Off, by a clear and by the call of a once listener.
    internal bool subscribed;

    public void Off() => emitter.Off(this);
}

/// <summary>One emit. All its listeners get the same instance.</summary>
public sealed class EventArgs
{
    public string type = "";
    public object? data;

    /// <summary>A listener sets this to keep the event from the listeners after it.</summary>
    public bool cancel;
}
