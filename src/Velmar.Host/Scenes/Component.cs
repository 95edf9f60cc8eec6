using System.Collections;

namespace Velmar.Host;

/// <summary>
/// Behaviour or data on a scene object. Components are made by <see cref="SceneObject.AddComponent{T}"/> or by a template.
/// </summary>
public abstract class Component
{
    private bool _created;
    private bool _doomed;
    private Lineage _lineage;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>A disabled component gets no frames and no fixed steps. Its routines go on.</summary>
    public bool Enabled
    {
        get;
        set
        {
            MainThread.Require("A component");
            bool wasRunning = IsRunning;
            field = value;
            if (!wasRunning && IsRunning)
            {
                StartedRunning();
            }
        }
    } = true;

    /// <summary>True from the moment it is on an object until its <see cref="OnDestroy"/> has run.</summary>
    public bool IsAlive { get; private set; }

    /// <summary>Alive, enabled, and on an object that is active all the way up.</summary>
    public bool IsRunning => IsAlive && Enabled && SceneObject.IsActiveInHierarchy;

    /// <summary>Lower runs earlier, in frames and in fixed steps. It must not change.</summary>
    public virtual int ExecutionOrder => 0;

    /// <summary>Its place among the components that wait for their first frame, and then among those that have had it.</summary>
    internal CallList<Component>.Entry? Schedule { get; set; }

    /// <summary>It goes at the end of this frame, alone or with its object.</summary>
    internal bool IsDoomed => _doomed || SceneObject.IsDoomed;

    /// <inheritdoc cref="SceneObject.GetComponent{T}"/>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>
    /// Runs the iterator up to its first wait now, and from there once per frame for as long as this component lives.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps) => RoutineSchedule.Start(this, steps);

    /// <summary>
    /// Calls after <paramref name="delay"/> seconds of game time, or of real time when <paramref name="unscaled"/>, in the
    /// next frame at the earliest, and then every <paramref name="interval"/> seconds for as long as this component lives.
    /// A call that fails does not end the series.
    /// </summary>
    public Routine Repeat(Action call, float delay, float interval, bool unscaled = false) =>
        RoutineSchedule.Repeat(this, call, delay, interval, unscaled);

    /// <summary>Takes this component off its object at the end of the frame.</summary>
    /// <exception cref="InvalidOperationException">It is the object's transform.</exception>
    public void Destroy()
    {
        MainThread.Require("A component");
        if (this is Transform)
        {
            throw new InvalidOperationException("A transform goes only with its object.");
        }

        _doomed = true;
        Scene.RemoveLater(() =>
        {
            End();
            SceneObject.Detach(this);
        });
    }

    /// <summary>Runs as the component is added; in a template, once the whole tree stands and its references are set.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Runs once, before the first <see cref="OnFrame"/>.</summary>
    protected virtual void OnFirstFrame()
    {
    }

    protected virtual void OnFrame()
    {
    }

    /// <summary>Runs for every 0.02 s of game time after the first frame, ahead of that frame's <see cref="OnFrame"/>.</summary>
    protected virtual void OnFixedStep()
    {
    }

    /// <summary>
    /// Runs as the component goes. It is left out only to cut a chain of components that, within one frame or while
    /// quitting, are each made by the <see cref="OnDestroy"/> of the one before.
    /// </summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Runs as a live component becomes enabled and active again, at once, also within one frame.</summary>
    internal virtual void StartedRunning()
    {
    }

    internal void AttachTo(SceneObject owner)
    {
        SceneObject = owner;
        IsAlive = true;
    }

    internal void Create()
    {
        if (IsAlive && !_created)
        {
            _created = true;
            _lineage = Lineage.OfNewComponent;
            Schedule = ComponentSchedule.Add(this);
            Guarded.Run(OnCreate);
        }
    }

    internal void RunFirstFrame() => OnFirstFrame();

    internal void RunFrame() => OnFrame();

    internal void RunFixedStep() => OnFixedStep();

    internal void End()
    {
        if (IsAlive && _created)
        {
            _lineage.RunDestruction(this, OnDestroy);
        }

        IsAlive = false;
        Schedule?.Remove();
    }
}
