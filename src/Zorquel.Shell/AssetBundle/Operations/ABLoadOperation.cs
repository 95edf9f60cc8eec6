using System.Collections;

/// <summary>A load that the bundle manager drives. Poll it, or yield it from a routine to wait until it is done.</summary>
/// <remarks>
/// It is not <see cref="IDisposable"/>: a routine that is stopped would then end the load for all who wait on it.
/// </remarks>
public abstract class ABLoadOperation : IEnumerator
{
    protected ABLoadOperation()
    {
    }

    public virtual object? Current => null;

    public bool isDone => IsDone();

    /// <summary>The bundle that the manager loads for this operation.</summary>
    internal string m_AssetBundleName { get; private protected init; } = "";

    public virtual bool MoveNext() => !IsDone();

    public virtual void Reset()
    {
    }

    /// <summary>The manager calls this once per frame, until it returns false.</summary>
    public abstract bool Update();

    public abstract bool IsDone();

    /// <summary>Forces the operation done.</summary>
    public abstract void Dispose();

    /// <summary>From 0 to 1.</summary>
    public virtual float Progress() => 0;
}
