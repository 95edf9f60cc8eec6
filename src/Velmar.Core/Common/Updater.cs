using Velmar.Host;

namespace Velmar.Common;

/// <summary>The hub on which plain objects hang their work: before and after every frame, every fixed step and the end.</summary>
public sealed class Updater
{
    private const string ObjectName = "updater";

    private static Updater? instance;

    public readonly PriorityEvent OnPreUpdate = new();
    public readonly PriorityEvent OnPostUpdate = new();
    public readonly PriorityEvent OnPreDestroy = new();
    public readonly PriorityEvent OnPostDestroy = new();
    public readonly PriorityEvent OnPreFixedUpdate = new();
    public readonly PriorityEvent OnPostFixedUpdate = new();

    private readonly CallList<Action> actions = new(shared: true);

    /// <summary>The one hub, made at the first use and never again.</summary>
    public static Updater Instance => instance ?? Create();

    /// <summary>
    /// Runs the action at the end of a frame, after <see cref="OnPostUpdate"/>: this one, or the next when the queue is
    /// draining already. Any thread may call this.
    /// </summary>
    public void RunInMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        actions.Add(action);
    }

    public void PreUpdate() => OnPreUpdate.Invoke();

    public void PreFixedUpdate() => OnPreFixedUpdate.Invoke();

    public void PostFixedUpdate() => OnPostFixedUpdate.Invoke();

    /// <summary>
    /// Raises <see cref="OnPostUpdate"/>, then runs the actions that were queued before the drain began. Those queued
    /// meanwhile, by the drained actions or by other threads, run in the next frame, so that an action which queues
    /// itself again, to poll, lets the frame end. A failure is logged, and the others still run.
    /// </summary>
    public void PostUpdate()
    {
        OnPostUpdate.Invoke();
        actions.Drain(static action => action());
    }

    public void PreDestroy()
    {
        OnPreDestroy.Invoke();
        OnPreUpdate.Clear();
        OnPreDestroy.Clear();
    }

    public void PostDestroy()
    {
        OnPostDestroy.Invoke();
        OnPostUpdate.Clear();
        OnPostDestroy.Clear();
    }

    private static Updater Create()
    {
        var hub = new Updater();
        if (Interlocked.CompareExchange(ref instance, hub, null) is { } earlier)
        {
            return earlier;
        }

        // The first use may be another thread's call of RunInMainThread, and that thread must not touch the scene.
        if (Engine.IsRunning && !MainThread.IsCurrent)
        {
            MainThread.Post(hub.Mount);
        }
        else
        {
            hub.Mount();
        }

        return hub;
    }

    private void Mount()
    {
        var host = SceneObject.Find(ObjectName) ?? new SceneObject(ObjectName);
        (host.GetComponent<PreUpdater>() ?? host.AddComponent<PreUpdater>()).updater = this;
        (host.GetComponent<PostUpdater>() ?? host.AddComponent<PostUpdater>()).updater = this;
        host.Persistent = true;
    }
}
