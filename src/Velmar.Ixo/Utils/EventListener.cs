using Velmar.Host;

namespace Velmar.Ixo;

/// <summary>One subscription to an <see cref="EventEmitter"/>.</summary>
public sealed class EventListener(EventEmitter emitter)
{
    public EventEmitter emitter = emitter;
    public string type = "";
    public Action<EventArgs>? listener;

    /// <summary>It is removed just before its first call.</summary>
    public bool once;

    // Its place in its emitter's list, until Off, a clear or the call of a once listener takes it out.
    internal CallList<EventListener>.Entry? place;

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
